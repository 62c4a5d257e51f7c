/*
 * Sends input to a program window from outside, through the X server. Pointer, keyboard and resize
 * actions all go through Run, which starts one xdotool process per call and returns its exit code
 * and output; the callers turn a failing action into a failed assertion. RequestClose instead
 * opens its own Xlib connection and builds the event by hand. The methods keep no state between
 * calls: the Window argument carries the display name and the window id.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Tornvik.Desktop.Tests;

/// <summary>Real input for the window tests: xdotool for the pointer and keys, Xlib for a close request.</summary>
internal static partial class Xdo
{
    /// <summary>xdotool on <paramref name="display"/>.</summary>
    public static (int Code, string Output) Run(string display, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = display;
        // The authority file is passed on only for the display this process itself uses; for
        // another server it is set to null.
        info.Environment["XAUTHORITY"] = display == Environment.GetEnvironmentVariable("DISPLAY") ? Environment.GetEnvironmentVariable("XAUTHORITY") : null;
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        // Output is read before the wait, because a child that fills its output pipe would block
        // and never exit.
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    /// <summary>A press at (x, y) of the window: button down, a pause longer than a frame, button up.</summary>
    public static void Press(Window window, int x, int y)
    {
        // One xdotool call runs the whole chain, with coordinates relative to the window.
        var (code, _) = Run(
            window.Display,
            "mousemove", "--window", window.Id, X(x), X(y),
            "mousedown", "1", "sleep", "0.06", "mouseup", "1");
        Assert.Equal(0, code);
    }

    public static void Key(Window window, string key)
    {
        // Keys go to the focused window, so focus is set first, and --sync waits until it has
        // changed.
        Run(window.Display, "windowfocus", "--sync", window.Id);
        Assert.Equal(0, Run(window.Display, "key", "--delay", "40", key).Code);
    }

    public static void Type(Window window, string text)
    {
        Run(window.Display, "windowfocus", "--sync", window.Id);
        Assert.Equal(0, Run(window.Display, "type", "--delay", "40", text).Code);
    }

    /// <summary>
    /// Without --sync the command does not wait for the new size, so a caller must wait before
    /// relying on it.
    /// </summary>
    public static void Resize(Window window, int width, int height) =>
        Assert.Equal(0, Run(window.Display, "windowsize", window.Id, X(width), X(height)).Code);

    /// <summary>
    /// Asks the window to close the way a window manager does (WM_DELETE_WINDOW), rather than
    /// destroying it under the program as <c>xdotool windowclose</c> would.
    /// </summary>
    public static void RequestClose(Window window)
    {
        // Expects a decimal id; hexadecimal text would throw.
        var id = ulong.Parse(window.Id, CultureInfo.InvariantCulture);
        var display = XOpenDisplay(window.Display);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            var protocols = XInternAtom(display, "WM_PROTOCOLS", false);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", false);

            // XClientMessageEvent in the 192-byte XEvent union, x86-64 layout.
            var e = new byte[192];
            // Int values fill 4 bytes, and pointers, ids and atoms fill 8, which gives the gaps
            // between the offsets. The bytes not written, such as the serial at 8, stay zero.
            BitConverter.TryWriteBytes(e.AsSpan(0), 33); // ClientMessage
            BitConverter.TryWriteBytes(e.AsSpan(16), 1); // send_event
            BitConverter.TryWriteBytes(e.AsSpan(24), display.ToInt64());
            BitConverter.TryWriteBytes(e.AsSpan(32), id);
            BitConverter.TryWriteBytes(e.AsSpan(40), protocols);
            BitConverter.TryWriteBytes(e.AsSpan(48), 32); // format
            // The first data item names the protocol, here the request to close.
            BitConverter.TryWriteBytes(e.AsSpan(56), delete);
            // With an empty mask and no propagation, the server delivers the event to the client
            // that created the window. A zero result means failure.
            Assert.NotEqual(0, XSendEvent(display, id, false, 0, e));
            // Xlib queues requests; flushing sends the event to the server.
            _ = XFlush(display);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    private static string X(int v) => v.ToString(CultureInfo.InvariantCulture);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    /// <summary>
    /// Atoms and window ids are unsigned long in Xlib, 64 bits on x86-64 Linux, hence ulong.
    /// </summary>
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, ulong window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long mask, byte[] ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
