using Tornvik.Engine;
using Tornvik.Platform.Scenes;

namespace Tornvik.Simulation.Program;

/// <summary>Says in the log when the kit connects, so that a look at the log shows it.</summary>
internal sealed class KitConnectionLog(Orvanta engine) : Component
{
    private bool _connected;

    /// <summary>Every frame: one line when the kit has just connected.</summary>
    protected override void Update()
    {
        var connected = engine.sensorsConnected();
        if (connected && !_connected)
        {
            Services.Log.Info(HeadlessProgram.KitConnectedLine + engine.getConnectedName());
        }

        _connected = connected;
    }
}
