using Tornvik.Sensors;

namespace Tornvik.Engine;

// Whether a connected sensor answers at all. A link can be up while the sensor behind it says
// nothing readable (a bridge whose far end is off, a kit that only sends noise); the polling loop
// then resends for ever and the screens would only ever say the lasers do not hit. This tracks,
// per sensor, since when a command has gone unanswered, so the header can say so.
public sealed partial class Orvanta
{
    /// <summary>How long a connected sensor may leave its commands unanswered before it counts as silent: over one resend.</summary>
    public const int SILENT_SECONDS = 20;

    /// <summary>
    /// Monotonic time at which each sensor counts as silent: <see cref="SILENT_SECONDS"/> after the
    /// first command since its last readable reply; 0 while it answers.
    /// </summary>
    public long silentAfterM;

    public long silentAfterS;

    /// <summary>True when the movable sensor is connected but has not answered readably for <see cref="SILENT_SECONDS"/>.</summary>
    public bool sensorSilentM() => silent(TDM, silentAfterM);

    /// <summary>True when the stationary sensor is connected but has not answered readably for <see cref="SILENT_SECONDS"/>.</summary>
    public bool sensorSilentS() => silent(TDS, silentAfterS);

    // Every frame: a command in flight with no answer since starts the count; a lost link ends it.
    private void trackAnswers()
    {
        silentAfterM = track(TDM, silentAfterM);
        silentAfterS = track(TDS, silentAfterS);
    }

    private long track(OrvantaSensor sensor, long after)
    {
        if (sensor.connectStatus != isconnected)
        {
            return 0;
        }

        return after == 0 && sensor.waitingforresponse ? Scene.Clock.TimestampAfter(SILENT_SECONDS) : after;
    }

    // A reply that gave anything readable is an answer; an empty token list (unreadable) is not.
    private void noteAnswer(OrvantaSensor sensor, string tokens)
    {
        if (tokens.Length == 0 || tokens == OrvantaSensor.NOT_WAITING)
        {
            return;
        }

        if (ReferenceEquals(sensor, TDM))
        {
            silentAfterM = 0;
        }
        else
        {
            silentAfterS = 0;
        }
    }

    private bool silent(OrvantaSensor sensor, long after) =>
        sensor.connectStatus == isconnected && after != 0 && Scene.Clock.Timestamp > after;
}
