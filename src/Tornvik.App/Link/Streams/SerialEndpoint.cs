using System.Globalization;
using System.IO.Ports;
using System.Runtime.InteropServices;

namespace Tornvik.Link.Streams;

/// <summary>
/// A sensor on a serial port, 8 data bits, no parity, one stop bit: a Bluetooth serial port of a
/// paired kit (/dev/rfcomm0 after <c>rfcomm bind</c>, COM5 on Windows) or a cable.
/// </summary>
/// <remarks>
/// The port is also locked for this process (an advisory lock, which other programs that lock
/// serial ports honour), so a second Tornvik on the same port is refused instead of both reading
/// half the replies.
/// </remarks>
public sealed class SerialEndpoint : StreamEndpoint
{
    public const int DefaultBaudRate = 115200;

    /// <summary>How long one write may block before the connection counts as lost.</summary>
    public const int WriteTimeoutMilliseconds = 2000;

    public SerialEndpoint(string device, int baudRate = DefaultBaudRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(device);
        ArgumentOutOfRangeException.ThrowIfLessThan(baudRate, 50);
        Device = device;
        BaudRate = baudRate;
    }

    public string Device { get; }

    public int BaudRate { get; }

    public override string Address => Device;

    public override StreamConnection Open()
    {
        var unix = !OperatingSystem.IsWindows();
        if (unix && !File.Exists(Device))
        {
            throw new StreamLinkException($"serial port {Device} does not exist (pair the sensor and bind it first, e.g. sudo rfcomm bind 0 <address>)", "does not exist (pair the sensor and bind its port)");
        }

        if (unix && !CanReadAndWrite(Device))
        {
            throw new StreamLinkException(PermissionDenied(), "may not be opened by this user (see tornvik --help on the dialout group)");
        }

        var port = new SerialPort(Device, BaudRate, Parity.None, 8, StopBits.One)
        {
            Handshake = Handshake.None,
            WriteTimeout = WriteTimeoutMilliseconds,
        };
        try
        {
            port.Open();
        }
        catch (UnauthorizedAccessException ex)
        {
            port.Dispose();
            throw new StreamLinkException(unix ? $"serial port {Device} is in use or cannot be opened" : $"serial port {Device} is in use by another program", "is in use by another program", ex);
        }
        catch (IOException ex)
        {
            port.Dispose();
            throw new StreamLinkException($"serial port {Device}: {ex.Message}", ex);
        }
        catch (ArgumentException ex)
        {
            port.Dispose();
            throw new StreamLinkException($"serial port {Device}: not a serial port name", ex);
        }

        FileStream? lockHolder = null;
        if (unix)
        {
            try
            {
                lockHolder = new FileStream(Device, FileMode.Open, FileAccess.ReadWrite, FileShare.None, 1);
            }
            catch (IOException ex)
            {
                port.Dispose();
                throw new StreamLinkException($"serial port {Device} is in use by another program", "is in use by another program", ex);
            }
        }

        return new StreamConnection(port.BaseStream, new Owner(port, lockHolder));
    }

    private string PermissionDenied() => string.Create(
        CultureInfo.InvariantCulture,
        $"no permission to open serial port {Device}: add your user to the dialout group (sudo usermod -aG dialout $USER), then log out and in again");

    private static bool CanReadAndWrite(string path) => access(path, ReadWrite) == 0 || Marshal.GetLastPInvokeError() != EAccess;

    private const int ReadWrite = 4 | 2;
    private const int EAccess = 13;

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
#pragma warning disable CA5392, SYSLIB1054, CA2101 // a plain libc call; the path is the user's own
    private static extern int access(string path, int mode);
#pragma warning restore CA5392, SYSLIB1054, CA2101

    private sealed class Owner(SerialPort port, FileStream? lockHolder) : IDisposable
    {
        public void Dispose()
        {
            port.Dispose();
            lockHolder?.Dispose();
        }
    }
}
