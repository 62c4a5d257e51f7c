using System.Globalization;
using System.Numerics;
using Tornvik.Desktop.Scenery;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Services;
using Tornvik.Platform.Widgets;
using Tornvik.SceneContent;

namespace Tornvik.Desktop.Demo;

/// <summary>Behaviour of the demo scene: the buttons, the pop-up, the text field, the turning coupling.</summary>
public sealed class DemoController : Component
{
    /// <summary>What the name field shows while empty.</summary>
    public const string NamePrompt = "Tap to type a machine name";

    /// <summary>Logged when the text field's entry is confirmed, followed by the text.</summary>
    public const string NameEnteredLine = "Machine name entered: ";

    /// <summary>Logged when the name field starts taking keys.</summary>
    public const string NameEntryOpenedLine = "Machine name entry opened";

    /// <summary>Logged when a screenshot file is written, followed by its path.</summary>
    public const string ScreenshotSavedLine = Screenshots.SavedLine;

    private static readonly Rgba FieldBorder = new(0.70f, 0.74f, 0.80f);

    private KeyboardEntry? _entry;
    private string? _shownText;
    private string _name = string.Empty;
    private bool _spinning = true;
    private float _angle;

    public DemoController(DemoPanel panel, DemoPopup popup, MachineScene machine)
    {
        Panel = panel;
        Popup = popup;
        Machine = machine;
    }

    public DemoPanel Panel { get; }

    public DemoPopup Popup { get; }

    public MachineScene Machine { get; }

    /// <summary>Taps counted on the tap button.</summary>
    public int Taps { get; private set; }

    /// <summary>True from showing the pop-up until it starts to close.</summary>
    public bool PopupShowing { get; private set; }

    /// <summary>The confirmed machine name.</summary>
    public string MachineName => _name;

    /// <summary>Shows the pop-up, or closes it when it is up.</summary>
    public void TogglePopup()
    {
        if (PopupShowing)
        {
            ClosePopup();
        }
        else
        {
            ShowPopup();
        }
    }

    public void ShowPopup()
    {
        if (PopupShowing)
        {
            return;
        }

        PopupShowing = true;
        UiTools.SetActive(Popup.Mask.SceneObject, true);
        Popup.MaskFade.PlayForward();
        UiTools.SetActive(Popup.Card.SceneObject, true);
        Popup.CardFade.PlayForward();
    }

    public void ClosePopup()
    {
        if (!PopupShowing)
        {
            return;
        }

        PopupShowing = false;
        Popup.MaskFade.PlayReverse();
        Popup.CardFade.PlayReverse();
    }

    public void ToggleSpin() => _spinning = !_spinning;

    /// <summary>Saves what is drawn into the data folder under the next free demo-NNN.png name.</summary>
    public void SaveScreenshot() => Screenshots.SaveNext(Services, "demo");

    /// <inheritdoc/>
    protected override void Start()
    {
        Panel.Tap.Clicked += _ => CountTap();
        Panel.ShowPopup.Clicked += _ => ShowPopup();
        Panel.Disabled.Clicked += _ => Services.Log.Error("The disabled button was clicked");
        Panel.NameField.SceneObject.GetComponent<Button>()!.Clicked += _ => EditName();
        Popup.Ok.Clicked += _ => ClosePopup();
        Popup.CardFade.Finished += t =>
        {
            if (!t.IsForward)
            {
                Popup.Card.SceneObject.SetActive(false);
                Popup.Mask.SceneObject.SetActive(false);
            }
        };
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (_spinning)
        {
            _angle = (_angle + (Scene.Clock.DeltaTime * 90f)) % 360f;
            Machine.TurnShaftsTo(_angle);
        }

        if (_entry is null)
        {
            return;
        }

        if (!ReferenceEquals(_entry.Text, _shownText))
        {
            _shownText = _entry.Text;
            ShowName(_shownText, editing: true);
        }

        if (!_entry.Active)
        {
            if (_entry.Done)
            {
                _name = _entry.Text;
                Services.Log.Info(NameEnteredLine + _name);
            }

            _entry = null;
            ShowName(_name, editing: false);
        }
    }

    private void CountTap()
    {
        Taps++;
        Panel.Counter.Text = string.Create(CultureInfo.InvariantCulture, $"Taps: {Taps}");
        Services.Log.Info(Panel.Counter.Text);
    }

    private void EditName()
    {
        _entry = Services.Keyboard.Open(_name, new KeyboardOptions(MaxLength: 28));
        Services.Log.Info(NameEntryOpenedLine);
        _shownText = null;
        Panel.NameField.BorderColor = UiColors.Blue;
        Panel.NameField.BorderWidth = 3f;
    }

    private void ShowName(string text, bool editing)
    {
        Panel.Name.Text = text.Length == 0 && !editing ? NamePrompt : text;
        Panel.Name.Color = text.Length == 0 ? UiColors.Muted : UiColors.Ink;
        if (!editing)
        {
            Panel.NameField.BorderColor = FieldBorder;
            Panel.NameField.BorderWidth = 2f;
        }
    }
}
