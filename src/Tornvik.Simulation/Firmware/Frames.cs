namespace Tornvik.Simulation.Firmware;

/// <summary>The framing of commands to and replies from the laser sensors.</summary>
public static class Frames
{
    public const string Start = "<<";
    public const string End = ":1234:>>";

    /// <summary>The address of the application on the link.</summary>
    public const string ApplicationAddress = "0";

    /// <summary>
    /// Splits a command frame "&lt;&lt;receiver:sender:length:command:1234:>>" into the receiver's
    /// address and the command. The length field is not checked: the kit form always sends 11.
    /// </summary>
    public static bool TryParseCommand(string frame, out string receiver, out string command)
    {
        ArgumentNullException.ThrowIfNull(frame);
        receiver = command = "";
        if (!frame.StartsWith(Start, StringComparison.Ordinal) || !frame.EndsWith(End, StringComparison.Ordinal)
            || frame.Length < Start.Length + End.Length)
        {
            return false;
        }

        var fields = frame[Start.Length..^End.Length].Split(':');
        if (fields.Length != 4 || fields[0].Length == 0)
        {
            return false;
        }

        receiver = fields[0];
        command = fields[3];
        return true;
    }

    /// <summary>A reply frame from the unit at <paramref name="address"/>.</summary>
    public static string Reply(string address, string body) => Start + ApplicationAddress + ":" + address + ":11:" + body + End;
}
