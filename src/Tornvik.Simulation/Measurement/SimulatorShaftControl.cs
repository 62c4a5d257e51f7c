using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Tornvik.Simulation.Measurement;

/// <summary>
/// Turns the simulated shafts of a <c>tornvik-sim</c> process through its control port: one line
/// "turn DEGREES", answered "ok DEGREES" (and what stopped them, at a rotation limit). A connection that broke (the process restarted) is
/// opened anew on the next turn.
/// </summary>
public sealed class SimulatorShaftControl(string host, int port) : IShaftControl, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);

    private TcpClient? _client;
    private StreamReader? _reader;

    public bool TurnTo(double degrees, out string? problem)
    {
        problem = null;
        var line = "turn " + degrees.ToString("R", CultureInfo.InvariantCulture) + "\n";
        for (var attempt = 0; attempt < 2; attempt++)
        {
            try
            {
                if (_client is null)
                {
                    Open();
                }

                _client!.GetStream().Write(Encoding.ASCII.GetBytes(line));
                var answer = _reader!.ReadLine();
                if (answer is not null && answer.StartsWith("ok ", StringComparison.Ordinal))
                {
                    // "ok DEGREES" alone: turned as asked; with more after it, a rotation limit stopped the shafts.
                    var rest = answer.AsSpan(3).Trim();
                    var space = rest.IndexOf(' ');
                    if (space < 0)
                    {
                        return true;
                    }

                    problem = rest[(space + 1)..].ToString();
                    return false;
                }

                problem = answer is null ? "the control port closed" : "the simulator said: " + answer;
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                problem = $"control port {host}:{port}: {ex.Message}";
            }

            Close();
        }

        return false;
    }

    public void Dispose() => Close();

    private void Open()
    {
        var client = new TcpClient { NoDelay = true };
        try
        {
            using var cancel = new CancellationTokenSource(Timeout);
            client.ConnectAsync(host, port, cancel.Token).AsTask().GetAwaiter().GetResult();
            client.ReceiveTimeout = (int)Timeout.TotalMilliseconds;
            _reader = new StreamReader(client.GetStream(), Encoding.ASCII);
            _client = client;
        }
        catch
        {
            client.Dispose();
            throw;
        }
    }

    private void Close()
    {
        _reader?.Dispose();
        _client?.Dispose();
        _reader = null;
        _client = null;
    }
}
