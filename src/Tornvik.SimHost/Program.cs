/*
 * Turns the command line into a running simulated kit and an exit code. Run declares the options
 * and an action, parses the arguments, and invokes the action only when they parse. The action
 * loads a scenario, builds a SimServer, whose constructor already opens the ports, prints how to
 * reach it, then blocks in the server's loop until a signal or the library cancels the token. The
 * order matters: the printed ports are known only once the server has been built.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using Tornvik.Simulation.Scenarios;

namespace Tornvik.SimHost;

/// <summary>The <c>tornvik-sim</c> command: the simulated laser kit as a process of its own.</summary>
public static class Program
{
    public const int BadInput = 2;
    public const int CannotListen = 3;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Takes its writers as parameters, so a caller can capture the text; the error writer also
    /// receives the server's log.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var listen = new Option<IPEndPoint>("--listen")
        {
            Description = "Address and base port: the stationary sensor listens on PORT, the movable one on PORT+1, "
                + "and the control port (turn the shafts: \"turn DEGREES\") on PORT+2. PORT 0 picks free ports.",
            HelpName = "HOST:PORT",
            Required = true,
            CustomParser = result =>
            {
                var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
                if (!IPEndPoint.TryParse(text, out var endPoint) || !text.Contains(':', StringComparison.Ordinal) || endPoint.Port > 65533)
                {
                    result.AddError($"--listen takes HOST:PORT with a numeric address and a port from 0 to 65533, not \"{text}\"");
                    return null;
                }

                return endPoint;
            },
        };
        var scenario = new Option<string?>("--scenario")
        {
            Description = "The scenario file of the simulated kit (default: scenarios/basic.json, built in).",
            HelpName = "FILE",
        };
        var root = new RootCommand(
            """
            Serves the simulated laser kit of a scenario over TCP, one port per sensor, speaking exactly what the
            kit inside tornvik speaks, with the scenario's latency and faults. Give tornvik the link string it
            prints: tornvik --link tcp:HOST:PORT,HOST:PORT+1. Stops cleanly on Ctrl+C (SIGINT) or SIGTERM.
            Exit codes: 0 stopped, 2 bad command line or scenario, 3 a port cannot be opened.
            """)
        {
            listen,
            scenario,
        };
        root.SetAction(async (parse, stop) =>
        {
            var scenarioPath = parse.GetValue(scenario);
            Scenario? loaded;
            if (scenarioPath is null)
            {
                loaded = ScenarioLoader.BuiltIn();
            }
            else if (!ScenarioLoader.TryLoad(scenarioPath, out loaded, out var problem))
            {
                error.WriteLine("tornvik-sim: " + problem);
                return BadInput;
            }

            // Not null here: the option is required, and its parser adds an error whenever it
            // returns null, which keeps this action from running.
            var endPoint = parse.GetValue(listen)!;
            SimServer server;
            try
            {
                server = new SimServer(loaded!, endPoint.Address, endPoint.Port, error);
            }
            catch (System.Net.Sockets.SocketException ex)
            {
                error.WriteLine($"tornvik-sim: cannot listen on {endPoint}: {ex.Message}");
                return CannotListen;
            }

            using (server)
            {
                // Shows the ports really bound; with port 0 each is picked separately, so they
                // need not be consecutive.
                output.WriteLine("link: " + server.LinkString);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{SimServer.ReadyLine}: stationary sensor on port {server.SensorPort(1)}, movable sensor on port {server.SensorPort(2)}, control on port {server.ControlPort}"));
                // Without the flush, a program reading this through a buffered writer might not
                // see the ready line until the server stops.
                output.Flush();
                // Our own handlers as well as the command line's: a signal must stop the server
                // even when the library's handler is not the one the runtime calls.
                using var stopping = CancellationTokenSource.CreateLinkedTokenSource(stop);
                void Stop(PosixSignalContext c)
                {
                    // Keeps the runtime from ending the process on the signal, so the loop can
                    // return, the server be disposed and the exit code be 0.
                    c.Cancel = true;
                    stopping.Cancel();
                }

                using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
                using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
                // The loop blocks, so it gets a pool thread. Passing None as the task's own token
                // means an early stop ends in a normal return from the loop, not a cancellation
                // exception at the await.
                await Task.Run(() => server.Run(stopping.Token), CancellationToken.None).ConfigureAwait(false);
            }

            output.WriteLine("tornvik-sim: stopped");
            return 0;
        });

        var result = root.Parse(args);
        // Reports bad arguments in this command's own format and with its own exit code; --help
        // has a different action and goes on to Invoke.
        if (result.Action is ParseErrorAction)
        {
            foreach (var e in result.Errors)
            {
                error.WriteLine("tornvik-sim: " + e.Message);
            }

            error.WriteLine("Try tornvik-sim --help.");
            return BadInput;
        }

        return result.Invoke(new InvocationConfiguration { Output = output, Error = error, ProcessTerminationTimeout = TimeSpan.FromSeconds(5) });
    }
}
