using System.Globalization;
using System.Numerics;
using System.Text;
using Tornvik.Engine;
using Tornvik.Platform.Input;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.SceneContent;
using Tornvik.Simulation.Rig;
using static Tornvik.SceneContent.UiKit;

namespace Tornvik.Desktop.ProgramWindow;

/// <summary>
/// The simulated rig's controls in the program's window: keys that no text entry uses (function
/// keys and arrows, so they never act while the machine name is typed), a small panel of the same
/// actions, and a help overlay that lists the keys. They exist only on the simulated kit.
/// </summary>
public sealed class RigControls : Component
{
    /// <summary>Degrees the arrow keys turn the shafts; with Shift, one degree.</summary>
    public const double ShaftStep = 5;

    /// <summary>Millimetres the up and down keys push the movable machine sideways; with Shift, ten times as far.</summary>
    public const double PushStep = 0.05;

    /// <summary>The gap under a foot loosened here when the scenario gave that foot none, in millimetres.</summary>
    public const double DefaultGap = 0.3;

    public const int Depth = 90;

    /// <summary>The texts of the two turn buttons; each draws its arrow beside it.</summary>
    public const string TurnLeftText = "5\u00b0 ", TurnRightText = "5\u00b0";

    /// <summary>Where the panel stands: at the right, clear of the cards on the left; at the left where the screen has its keypad or nothing there.</summary>
    public static readonly Vector2 PanelRight = new(-24f - 170f, -10f), PanelLeft = new(24f + 170f, -10f);

    /// <summary>Said when there are no shims to apply.</summary>
    public const string NoShimsText = "No result to shim yet";

    // The soft-foot check numbers the feet 1 rear and 2 front on the operator's side, 3 front and 4 rear on the far side.
    private static readonly FootPosition[] CheckOrder = [FootPosition.RearNear, FootPosition.FrontNear, FootPosition.FrontFar, FootPosition.RearFar];

    private readonly MachineRig _rig;
    private readonly Orvanta _engine;
    private readonly StringBuilder _text = new();
    private Label? _status;
    private string _event = string.Empty;
    private double _shownAngle = double.NaN;
    private int _shownLoose = -1;
    private string _shownEvent = string.Empty;

    private RigControls(MachineRig rig, Orvanta engine)
    {
        _rig = rig;
        _engine = engine;
    }

    private ScreenAnchor? _panelAnchor;

    /// <summary>Whether the panel stands at the left now (the active screen has nothing there); at the right when null or false.</summary>
    public Func<bool>? PanelOnLeft { get; set; }

    /// <summary>The small panel (F2 shows and hides it).</summary>
    public SceneObject Panel { get; private set; } = null!;

    /// <summary>The list of keys (F1 shows and hides it).</summary>
    public SceneObject Help { get; private set; } = null!;

    /// <summary>The foot (1 to 4, in the check's numbering) whose bolt is loose, or 0.</summary>
    public int LooseFoot
    {
        get
        {
            for (var i = 0; i < CheckOrder.Length; i++)
            {
                if (_rig.GetFoot(CheckOrder[i]).IsLoose)
                {
                    return i + 1;
                }
            }

            return 0;
        }
    }

    /// <summary>Adds the controls for <paramref name="rig"/> to the scene, their widgets under <paramref name="ui"/>.</summary>
    public static RigControls Build(Scene scene, SceneObject ui, MachineRig rig, Orvanta engine, Action screenshot)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(screenshot);
        var o = scene.CreateObject("Simulated Kit Controls");
        var controls = new RigControls(rig, engine);
        o.AddComponent(controls);
        var keys = o.AddComponent<KeyBindings>()
            .Bind(Key.F1, "Show or hide this list of keys", controls.ToggleHelp)
            .Bind(Key.F2, "Show or hide the rig panel", controls.TogglePanel)
            .Bind(Key.F9, "Shafts to 9 o'clock", () => controls.Snap(ClockPosition.Nine))
            .Bind(Key.F12, "Shafts to 12 o'clock", () => controls.Snap(ClockPosition.Twelve))
            .Bind(Key.F3, "Shafts to 3 o'clock", () => controls.Snap(ClockPosition.Three))
            .Bind(Key.Left, "Turn the shafts 5\u00b0 towards 9 o'clock (Shift: 1\u00b0)", () => controls.Turn(-ShaftStep))
            .Bind(Key.Right, "Turn the shafts 5\u00b0 towards 3 o'clock (Shift: 1\u00b0)", () => controls.Turn(ShaftStep))
            .Bind(Key.Left, "", () => controls.Turn(-1), KeyModifiers.Shift)
            .Bind(Key.Right, "", () => controls.Turn(1), KeyModifiers.Shift)
            .Bind(Key.Up, "Push the motor 0.05 mm away from you (Shift: 0.5 mm)", () => controls.Push(-PushStep))
            .Bind(Key.Down, "Push the motor 0.05 mm towards you (Shift: 0.5 mm)", () => controls.Push(PushStep))
            .Bind(Key.Up, "", () => controls.Push(-10 * PushStep), KeyModifiers.Shift)
            .Bind(Key.Down, "", () => controls.Push(10 * PushStep), KeyModifiers.Shift)
            .Bind(Key.F5, "Put in the shims the result suggests", controls.ApplyShims)
            .Bind(Key.F6, "Loosen the next foot's bolt (1, 2, 3, 4, none)", controls.LoosenNextFoot)
            .Bind(Key.F10, "Save a picture of the window into the data folder", screenshot);
        controls.BuildWidgets(ui, keys);
        return controls;
    }

    public void Snap(ClockPosition position)
    {
        _event = _rig.SnapTo(position) ? string.Empty : Capital(_rig.LimitStop!);
    }

    public void Turn(double degrees)
    {
        _event = _rig.StepShafts(degrees) ? string.Empty : Capital(_rig.LimitStop!);
    }

    /// <summary>Pushes both feet sideways by <paramref name="millimetres"/> (positive towards the operator, the side 3 o'clock faces).</summary>
    public void Push(double millimetres)
    {
        _rig.MoveFeetSideways(millimetres, millimetres);
        _event = string.Create(CultureInfo.InvariantCulture, $"Motor pushed {Math.Abs(millimetres):0.00} mm {(millimetres > 0 ? "towards you" : "away")}");
    }

    /// <summary>Puts in the shims the engine suggests for the last result, as a technician reads them off the shims screen.</summary>
    public void ApplyShims()
    {
        var inch = _engine.inch;
        if (!TryThickness(_engine.getShim1(), out var front) || !TryThickness(_engine.getShim2(), out var rear))
        {
            _event = NoShimsText;
            return;
        }

        _rig.ApplySuggestedShims(front, _engine.getShimArrow1(), rear, _engine.getShimArrow2(), thicknessInMils: inch);
        _event = "Shims put in: front " + _engine.getShim1() + ", rear " + _engine.getShim2() + (inch ? " mils" : " mm");
    }

    /// <summary>Loosens foot <paramref name="foot"/> (1 to 4) alone, or tightens every bolt for 0.</summary>
    public void Loosen(int foot)
    {
        for (var i = 0; i < CheckOrder.Length; i++)
        {
            var position = CheckOrder[i];
            if (i + 1 == foot)
            {
                if (_rig.GetFoot(position).Gap == 0)
                {
                    _rig.SetSoftFootGap(position, DefaultGap);
                }

                _rig.LoosenFoot(position);
            }
            else
            {
                _rig.TightenFoot(position);
            }
        }

        _event = string.Empty;
    }

    private static string Capital(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];

    public void LoosenNextFoot() => Loosen((LooseFoot + 1) % 5);

    public void ToggleHelp() => Help.SetActive(!Help.ActiveSelf);

    public void TogglePanel() => Panel.SetActive(!Panel.ActiveSelf);

    /// <summary>Rewrites the panel's status line when the rig changed.</summary>
    protected override void Update()
    {
        if (_panelAnchor is not null)
        {
            var left = PanelOnLeft?.Invoke() == true;
            (_panelAnchor.Side, _panelAnchor.PixelOffset) = left ? (RectPoint.Left, PanelLeft) : (RectPoint.Right, PanelRight);
        }

        var angle = _rig.ShaftAngle;
        var loose = LooseFoot;
        if (_status is null || (angle == _shownAngle && loose == _shownLoose && ReferenceEquals(_event, _shownEvent)))
        {
            return;
        }

        (_shownAngle, _shownLoose, _shownEvent) = (angle, loose, _event);
        _text.Clear();
        _text.Append(CultureInfo.InvariantCulture, $"Shafts at {angle:+0.0;-0.0;0.0}\u00b0   ");
        _text.Append(loose == 0 ? "all bolts tight" : string.Create(CultureInfo.InvariantCulture, $"foot {loose} loose"));
        if (_event.Length > 0)
        {
            _text.Append('\n').Append(_event);
        }

        _status.Text = _text.ToString();
    }

    private static bool TryThickness(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    private void BuildWidgets(SceneObject ui, KeyBindings keys)
    {
        var panel = Card(ui, "Rig Panel", 340, 330, Depth);
        _panelAnchor = Anchor(panel.SceneObject, RectPoint.Right, PanelRight);
        var p = panel.SceneObject;
        Text(p, "Rig Title", "Simulated rig", 22f, UiColors.Ink, Depth + 1, 0f, 140f, 300, bold: true, align: TextAlignment.Left);
        _status = Text(p, "Rig Status", "", 16f, UiColors.Muted, Depth + 1, 0f, 104f, 300, align: TextAlignment.Left);
        Row(p, 56f, ("9", () => Snap(ClockPosition.Nine)), ("12", () => Snap(ClockPosition.Twelve)), ("3", () => Snap(ClockPosition.Three)), (TurnLeftText, () => Turn(-ShaftStep)), (TurnRightText, () => Turn(ShaftStep)));
        // The font has no arrow glyphs: the turn buttons draw theirs.
        TurnArrow(p, TurnLeftText, "arrow-left", -1f);
        TurnArrow(p, TurnRightText, "arrow-right", 1f);
        Row(p, -4f, ("Push away", () => Push(-PushStep)), ("Push near", () => Push(PushStep)));
        Row(p, -64f, ("Put in the shims", ApplyShims));
        Text(p, "Rig Feet Caption", "Loosen a bolt:", 16f, UiColors.Muted, Depth + 1, 0f, -106f, 300, align: TextAlignment.Left);
        Row(p, -138f, ("Foot 1", () => Loosen(1)), ("Foot 2", () => Loosen(2)), ("Foot 3", () => Loosen(3)), ("Foot 4", () => Loosen(4)), ("None", () => Loosen(0)));
        p.SetActive(false);
        Panel = p;

        var help = new StringBuilder();
        foreach (var b in keys.Bindings)
        {
            if (b.Description.Length > 0)
            {
                help.Append(KeyName(b.Key)).Append('\t').Append(b.Description).Append('\n');
            }
        }

        var lines = keys.Bindings.Count(b => b.Description.Length > 0);
        var card = Card(ui, "Rig Help", 620, 80 + (lines * 26), Depth + 4);
        Anchor(card.SceneObject, RectPoint.Center, Vector2.Zero);
        Text(card.SceneObject, "Rig Help Title", "Keys of the simulated kit", 24f, UiColors.Ink, Depth + 5, 0f, (card.Height / 2f) - 30f, 560, bold: true, align: TextAlignment.Left);
        var list = Text(card.SceneObject, "Rig Help Keys", help.ToString().TrimEnd('\n').Replace("\t", "   ", StringComparison.Ordinal), 17f, UiColors.Ink, Depth + 5, 0f, -16f, 560, align: TextAlignment.Left);
        list.Height = lines * 26;
        card.SceneObject.SetActive(false);
        Help = card.SceneObject;
    }

    // Beside its button's text, on the side it turns to.
    private static void TurnArrow(SceneObject panel, string button, string sprite, float side)
    {
        var b = panel.FindDescendant("Rig " + button)!;
        var label = b.Children[0];
        label.LocalPosition = new Vector3(side * -7f, 0f, 0f);
        Picture(b, "Rig " + button + " Arrow", sprite, 14, Depth + 2, side * 17f, 0f, UiColors.Ink);
    }

    private static void Row(SceneObject panel, float y, params (string Text, Action Action)[] buttons)
    {
        const float width = 300f, gap = 6f;
        var w = (int)((width - (gap * (buttons.Length - 1))) / buttons.Length);
        for (var i = 0; i < buttons.Length; i++)
        {
            var x = (-width / 2f) + (w / 2f) + (i * (w + gap));
            var b = SecondaryButton(panel, "Rig " + buttons[i].Text, buttons[i].Text, w, 48, Depth + 1, x, y);
            b.Children[0].GetComponent<Label>()!.FontSize = 17f;
            b.OnTap(buttons[i].Action);
        }
    }

    private static string KeyName(Key key) => key switch
    {
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        _ => key.ToString(),
    };
}
