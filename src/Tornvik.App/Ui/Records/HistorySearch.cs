using Tornvik.Platform.Scenes;
using Tornvik.Platform.Services;
using Tornvik.Platform.Widgets;
using static Tornvik.Ui.Records.PanelTools;

namespace Tornvik.Ui.Records;

/// <summary>
/// The history's search line: what is typed narrows the machines to those whose name or site
/// holds it, as it is typed; Enter keeps the narrowing, an empty line shows every machine. It
/// sits beside <see cref="HistoryPanel"/>, after it.
/// </summary>
public sealed class HistorySearch : Component
{
    /// <summary>The line's text with nothing searched.</summary>
    public const string Prompt = "Search name or site";

    private readonly Widgets _w;
    private KeyboardEntry? _entry;
    private string _shown = "";

    /// <summary>The line's widgets, as the builder made them.</summary>
    public sealed record Widgets(SceneObject Line, Label Text);

    public HistorySearch(Widgets widgets)
    {
        ArgumentNullException.ThrowIfNull(widgets);
        _w = widgets;
        OnTap(widgets.Line, Edit);
    }

    /// <summary>The line's widgets.</summary>
    public Widgets View => _w;

    /// <summary>Every frame: the text typed so far narrows the list.</summary>
    protected override void Update()
    {
        if (_entry is null)
        {
            return;
        }

        if (!string.Equals(_entry.Text, _shown, StringComparison.Ordinal))
        {
            _shown = _entry.Text;
            GetComponent<HistoryPanel>()?.Filter(_shown);
        }

        SetText(_w.Text, _entry.Text + (_entry.Active ? "|" : string.Empty));
        if (!_entry.Active)
        {
            _entry = null;
            SetText(_w.Text, _shown.Length == 0 ? Prompt : _shown);
            GetComponent<Main>()?.ResumeNameEntry();
        }
    }

    private void Edit() =>
        _entry = Services.Keyboard.Open(_shown, new KeyboardOptions(Multiline: false, Secure: false, Autocorrection: false, MaxLength: 40));
}
