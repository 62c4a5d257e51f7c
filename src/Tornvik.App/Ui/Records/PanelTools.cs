using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;

namespace Tornvik.Ui.Records;

// What every records panel does to its widgets.
internal static class PanelTools
{
    /// <summary>Sets a label's text when it differs; a missing label is skipped.</summary>
    public static void SetText(Label? label, string text)
    {
        if (label is not null && !string.Equals(label.Text, text, StringComparison.Ordinal))
        {
            label.Text = text;
        }
    }

    public static void SetShown(SceneObject? o, bool shown) => UiTools.SetActive(o, shown);

    public static bool IsShown(SceneObject? o) => o is not null && o.ActiveSelf;

    /// <summary>Runs <paramref name="handler"/> on each tap of the button on <paramref name="button"/>.</summary>
    public static void OnTap(SceneObject button, Action handler) =>
        (button.GetComponent<Button>() ?? throw new InvalidOperationException(button.Name + " is no button")).Clicked += _ => handler();
}
