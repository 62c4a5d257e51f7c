using Tornvik.Workflow;

namespace Tornvik.TestSupport;

/// <summary>A <see cref="MainController"/> that records every notification in order, with its screen.</summary>
public sealed class RecordingMainController : MainController
{
    private readonly List<Notification> _calls = [];

    public IReadOnlyList<Notification> Calls => _calls;

    /// <summary>Runs after each notification is recorded, to look at the model at that moment.</summary>
    public Action<Notification>? Observe { get; set; }

    /// <summary>The notifications as short texts: "WillChange(Start)", "DidChange(null)", "ModelDidFinishAwake", "RefreshGUI".</summary>
    public IReadOnlyList<string> Texts => _calls.Select(c => c.ToString()).ToList();

    public void ActiveScreenWillChange(DisplayScreen? screen) => Record(NotificationKind.WillChange, screen);

    public void ActiveScreenDidChange(DisplayScreen? screen) => Record(NotificationKind.DidChange, screen);

    public void ModelDidFinishAwake() => Record(NotificationKind.ModelDidFinishAwake, null);

    public void RefreshGUI() => Record(NotificationKind.RefreshGUI, null);

    public void Clear() => _calls.Clear();

    private void Record(NotificationKind kind, DisplayScreen? screen)
    {
        var call = new Notification(kind, screen);
        _calls.Add(call);
        Observe?.Invoke(call);
    }
}

public enum NotificationKind
{
    WillChange,
    DidChange,
    ModelDidFinishAwake,
    RefreshGUI,
}

/// <summary>One recorded notification; the screen only for the two screen changes.</summary>
public sealed record Notification(NotificationKind Kind, DisplayScreen? Screen)
{
    public override string ToString() => Kind switch
    {
        NotificationKind.WillChange or NotificationKind.DidChange => $"{Kind}({Screen?.Id.ToString() ?? "null"})",
        _ => Kind.ToString(),
    };
}
