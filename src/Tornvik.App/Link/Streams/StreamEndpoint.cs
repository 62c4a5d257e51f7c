namespace Tornvik.Link.Streams;

/// <summary>
/// Where one sensor's byte stream comes from: a serial port or a TCP connection. Opening blocks
/// (a Bluetooth serial port connects its device on open), so the link opens endpoints off the main
/// thread.
/// </summary>
public abstract class StreamEndpoint
{
    /// <summary>What the user named: "/dev/rfcomm0", "127.0.0.1:5000"; the device's address in the found list.</summary>
    public abstract string Address { get; }

    /// <summary>Opens the stream.</summary>
    /// <exception cref="StreamLinkException">It cannot be opened; the message says why, for the user.</exception>
    public abstract StreamConnection Open();

    public override string ToString() => Address;
}

/// <summary>One open stream and whatever must be closed with it.</summary>
public sealed class StreamConnection(Stream stream, IDisposable? owner = null) : IDisposable
{
    public Stream Stream { get; } = stream;

    /// <summary>Closes the stream; a read blocked on it ends.</summary>
    public void Dispose()
    {
        try
        {
            Stream.Dispose();
            owner?.Dispose();
        }
        catch (IOException)
        {
            // Closing a stream whose device is gone may fail; it is closed either way.
        }
    }
}

/// <summary>An endpoint could not be opened, or a link string is wrong; the message is for the user.</summary>
public sealed class StreamLinkException : Exception
{
    public StreamLinkException()
    {
    }

    public StreamLinkException(string message)
        : base(message)
    {
    }

    public StreamLinkException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>An endpoint that cannot be opened, with what it does in a technician's words (<see cref="Plain"/>).</summary>
    public StreamLinkException(string message, string plain, Exception? innerException = null)
        : base(message, innerException)
    {
        Plain = plain;
    }

    /// <summary>What the endpoint does, to follow its address in a sentence: "refuses the connection"; null when there is no plainer word than the message.</summary>
    public string? Plain { get; }
}
