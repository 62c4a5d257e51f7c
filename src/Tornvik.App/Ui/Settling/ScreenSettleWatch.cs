using Tornvik.Platform.Logging;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;

namespace Tornvik.Ui.Settling;

/// <summary>
/// Says in the log when what the window shows starts to change and when it has come to rest:
/// the active screen arrived, no tween or fade playing, taps taken again, and a frame gone by
/// since anything else was logged. So whoever drives the program from outside (a script, the
/// window tests) acts on a screen that is there instead of after a guessed pause: a settled line
/// after a line of the log means that what it told of is on the screen, and the last of these
/// lines says whether the program is at rest now. Every frame it asks only what is cheap to ask:
/// the fades are looked up again only when components came or went.
/// </summary>
public sealed class ScreenSettleWatch : Component
{
    /// <summary>Logged before the active screen's name each time the program comes to rest.</summary>
    public const string SettledLine = "Screen settled: ";

    /// <summary>Logged before the active screen's name when the program, at rest, starts to move.</summary>
    public const string MovingLine = "Screen moving: ";

    private readonly EntryCounter _entries = new();
    private List<Tweener> _fades = [];
    private int _componentsSeen = -1;
    private Main? _main;
    private UiRoot[] _roots = [];
    private bool _settled;
    private int _entriesSeen;
    private Workflow.DisplayScreenId? _screen;

    /// <inheritdoc/>
    protected override void Start()
    {
        _main = GetComponent<Main>();
        _roots = [.. Scene.FindComponents<UiRoot>()];
        Services.Log.AddSink(_entries);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (_main?.ActiveId is not { } screen)
        {
            return;
        }

        // The fades are components that come with pop-ups: looked up again when components came or went.
        if (Scene.ComponentCount != _componentsSeen)
        {
            _fades = Scene.FindComponents<Tweener>();
            _componentsSeen = Scene.ComponentCount;
        }

        var now = Scene.Clock.UnscaledTime;
        var moving = screen != _screen || TapsHeld(now) || Scene.Tweens.AnyPlaying || Fading() || _main.IsScreenChanging;
        _screen = screen;
        var told = _entries.Count != _entriesSeen;
        _entriesSeen = _entries.Count;
        if (moving)
        {
            if (_settled)
            {
                _settled = false;
                Say(MovingLine + screen);
            }

            return;
        }

        // What was logged in the last frame is drawn in this one: at rest again after it.
        if (!_settled || told)
        {
            _settled = true;
            Say(SettledLine + screen);
        }
    }

    private void Say(string line)
    {
        Services.Log.Info(line);
        _entriesSeen = _entries.Count;
    }

    private bool TapsHeld(double now)
    {
        foreach (var root in _roots)
        {
            if (root.Taps.IsHeld(now))
            {
                return true;
            }
        }

        return false;
    }

    private bool Fading()
    {
        foreach (var f in _fades)
        {
            if (f is { IsDestroyed: false, Enabled: true } && f.SceneObject.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    // Counts the log's entries, from whichever thread writes them.
    private sealed class EntryCounter : ILogSink
    {
        private int _count;

        public int Count => Volatile.Read(ref _count);

        public void Write(in LogEntry entry) => Interlocked.Increment(ref _count);
    }
}
