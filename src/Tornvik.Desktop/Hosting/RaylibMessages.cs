using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tornvik.Desktop.Hosting;

/// <summary>
/// raylib's own messages, printed as raylib prints them; and the one message after which raylib
/// cannot go on: its window system failed to start.
/// </summary>
/// <remarks>
/// raylib reports a failed GLFW start-up and then carries on into OpenGL calls that crash the
/// process. The start-up check finds a missing display beforehand, but a display can go away
/// between that check and the window (an X server that refuses connections under load). So the
/// failure is caught where raylib reports it, and the program ends there as for a missing display.
/// </remarks>
internal static unsafe class RaylibMessages
{
    /// <summary>The exit code for a window that cannot be opened, as for a missing display.</summary>
    public const int NoDisplayExitCode = 3;

    private static Action? _beforeExit;

    /// <summary>Routes raylib's messages here; <paramref name="beforeExit"/> runs (say, to log) before a failed start-up ends the program.</summary>
    public static void Install(Action? beforeExit)
    {
        _beforeExit = beforeExit;
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Whether raylib's message says its window system could not start.</summary>
    public static bool IsStartFailure(string message) =>
        message.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        Console.Out.WriteLine(Prefix(level) + message);
        if (!IsStartFailure(message))
        {
            return;
        }

        Console.Out.Flush();
        try
        {
            _beforeExit?.Invoke();
        }
        finally
        {
            Console.Error.WriteLine("tornvik: " + DisplayCheck.CannotOpen(Environment.GetEnvironmentVariable("DISPLAY") ?? ""));
            Console.Error.Flush();
            // Returning would let raylib go on into the crash.
            Environment.Exit(NoDisplayExitCode);
        }
    }

    private static string Prefix(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Trace => "TRACE: ",
        TraceLogLevel.Debug => "DEBUG: ",
        TraceLogLevel.Info => "INFO: ",
        TraceLogLevel.Warning => "WARNING: ",
        TraceLogLevel.Error => "ERROR: ",
        TraceLogLevel.Fatal => "FATAL: ",
        _ => "",
    };
}
