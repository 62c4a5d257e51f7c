/*
 * Appends one text per lifecycle hook to a list supplied by the caller, so components given the
 * same list leave a single interleaved sequence that shows the order of hooks across them, told
 * apart by tag.
 */
using Tornvik.Platform.Scenes;

namespace Tornvik.TestSupport;

/// <summary>A component that writes each hook it receives into a shared journal.</summary>
public sealed class LifecycleRecorder : Component
{
    public LifecycleRecorder(List<string> journal, string tag)
    {
        // The list is kept by reference, so entries appear in the caller's own list.
        Journal = journal;
        Tag = tag;
    }

    public List<string> Journal { get; }

    public string Tag { get; }

    protected override void Awake() => Journal.Add($"{Tag}.Awake");

    protected override void OnEnable() => Journal.Add($"{Tag}.OnEnable");

    protected override void Start() => Journal.Add($"{Tag}.Start");

    protected override void Update() => Journal.Add($"{Tag}.Update");

    /// <summary>
    /// A bool formats as True or False: tag "A" gives "A.Pause(True)".
    /// </summary>
    protected override void OnApplicationPause(bool paused) => Journal.Add($"{Tag}.Pause({paused})");

    protected override void OnApplicationFocus(bool focused) => Journal.Add($"{Tag}.Focus({focused})");

    protected override void OnApplicationQuit() => Journal.Add($"{Tag}.Quit");

    protected override void OnDisable() => Journal.Add($"{Tag}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Tag}.OnDestroy");
}
