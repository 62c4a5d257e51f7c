using System.Globalization;
using Tornvik.Corrections;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Services;
using Tornvik.Platform.Settings;
using Tornvik.Platform.Widgets;
using static Tornvik.Ui.Records.PanelTools;

namespace Tornvik.Ui.Corrections;

/// <summary>
/// The shim stock in the settings: whether the shims are planned from it, the precut sizes (one list
/// in mm, one in inches for inch mode), the most shims under one foot, and the shims under each pair
/// of feet now. Stored in the settings; a list that cannot be a stock is refused with the reason and
/// the last good one kept. It sits beside <see cref="Main"/> and keeps <see cref="Main.corrections"/> up to date.
/// </summary>
public sealed class ShimStockSettings : Component
{
    public const string OnKey = "shimStockOn";
    public const string MmKey = "shimStockMm";
    public const string InchKey = "shimStockInch";
    public const string MostKey = "shimsPerFoot";
    public const string UnderFrontKey = "shimsUnderFront";
    public const string UnderRearKey = "shimsUnderRear";

    private const int MaxLength = 120;

    private readonly Widgets _w;
    private KeyboardEntry? _entry;
    private int _line;
    private string? _problem;
    private bool? _inchShown;

    /// <summary>The popup's widgets, as the builder made them.</summary>
    public sealed record Widgets(
        SceneObject Popup, SceneObject OpenButton, SceneObject Close, SceneObject OnLine, SceneObject OnCheck,
        SceneObject SizesLine, Label Sizes, Label SizesCaption, SceneObject Fewer, SceneObject More, Label Most,
        SceneObject FrontLine, Label Front, SceneObject RearLine, Label Rear, Label Problem);

    public ShimStockSettings(Widgets widgets)
    {
        ArgumentNullException.ThrowIfNull(widgets);
        _w = widgets;
        OnTap(widgets.OpenButton, Open);
        OnTap(widgets.Close, Close);
        OnTap(widgets.OnLine, Toggle);
        OnTap(widgets.SizesLine, () => Edit(0));
        OnTap(widgets.FrontLine, () => Edit(1));
        OnTap(widgets.RearLine, () => Edit(2));
        OnTap(widgets.Fewer, () => Step(-1));
        OnTap(widgets.More, () => Step(1));
    }

    public Widgets View => _w;

    private ISettingsStore Store => Services.Settings;

    private bool Inch => GetComponent<Main>()?.orvanta?.Inch ?? false;

    private string SizesKey => Inch ? InchKey : MmKey;

    private string DefaultSizes => ShimStock.Create(Inch ? ShimStock.DefaultInch : ShimStock.DefaultMm, Inch).Stock!.Write();

    /// <summary>Why the last list typed was refused, or null.</summary>
    public string? Problem => _problem;

    /// <summary>Opens the popup over the settings drawer.</summary>
    public void Open()
    {
        SetShown(_w.Popup, true);
        Write();
    }

    public void Close()
    {
        _entry?.Cancel();
        _entry = null;
        SetShown(_w.Popup, false);
        Store.Flush();
    }

    /// <summary>Types <paramref name="text"/> into a line as the keyboard would (0: sizes, 1: under the front feet, 2: under the rear feet).</summary>
    public void Type(int line, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Take(line, text);
        Write();
    }

    /// <summary>Turns planning from the stock on or off.</summary>
    public void Toggle()
    {
        Store.SetInt(OnKey, Store.GetInt(OnKey) == 1 ? 0 : 1);
        Apply();
        Write();
    }

    /// <summary>At start and every frame: the stock follows the unit, and the line being typed.</summary>
    protected override void Update()
    {
        if (_inchShown != Inch)
        {
            _inchShown = Inch;
            Apply();
            if (_w.Popup.ActiveSelf)
            {
                Write();
            }
        }

        if (_entry is not null)
        {
            if (!_entry.Active)
            {
                if (_entry.Status == KeyboardStatus.Done)
                {
                    Take(_line, _entry.Text);
                }

                _entry = null;
            }

            Write();
        }
    }

    private void Edit(int line)
    {
        _line = line;
        var text = line switch
        {
            0 => Store.GetString(SizesKey, DefaultSizes),
            1 => Store.GetString(UnderFrontKey + Unit, string.Empty),
            _ => Store.GetString(UnderRearKey + Unit, string.Empty),
        };
        _entry = Services.Keyboard.Open(text, new KeyboardOptions(MaxLength: MaxLength));
        Write();
    }

    private string Unit => Inch ? ".in" : ".mm";

    private void Take(int line, string text)
    {
        if (line == 0)
        {
            var (stock, refusal) = ShimStock.Parse(text, Inch, Most);
            _problem = refusal;
            if (stock is not null)
            {
                Store.SetString(SizesKey, stock.Write());
            }
        }
        else
        {
            var key = (line == 1 ? UnderFrontKey : UnderRearKey) + Unit;
            if (text.Trim().Length == 0)
            {
                Store.DeleteKey(key);
                _problem = null;
            }
            else
            {
                // What is under a foot is read as a list of sizes, duplicates allowed.
                var (stock, refusal) = ShimStock.Parse(string.Join(' ', text.Split([' ', ',', ';'], StringSplitOptions.RemoveEmptyEntries).Distinct()), Inch, Most);
                _problem = refusal is null ? null : "Under the feet: " + refusal;
                if (stock is not null && Sizes(text) is { } sizes)
                {
                    Store.SetString(key, string.Join(' ', sizes.Select(s => s.ToString("0.###", CultureInfo.InvariantCulture))));
                }
            }
        }

        Apply();
    }

    private int Most => Math.Clamp(Store.GetInt(MostKey, ShimStock.DefaultMostPerFoot), 1, 8);

    private void Step(int by)
    {
        Store.SetInt(MostKey, Math.Clamp(Most + by, 1, 8));
        Apply();
        Write();
    }

    // The stored settings into the controller's corrections.
    private void Apply()
    {
        if (GetComponent<Main>() is not { } main)
        {
            return;
        }

        var on = Store.GetInt(OnKey) == 1;
        main.corrections.Stock = on ? ShimStock.Parse(Store.GetString(SizesKey, DefaultSizes), Inch, Most).Stock : null;
        main.corrections.UnderFront = on ? Sizes(Store.GetString(UnderFrontKey + Unit, string.Empty)) : null;
        main.corrections.UnderRear = on ? Sizes(Store.GetString(UnderRearKey + Unit, string.Empty)) : null;
    }

    private static IReadOnlyList<double>? Sizes(string text)
    {
        var list = new List<double>();
        foreach (var w in text.Split([' ', ',', ';'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (!double.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v > 0))
            {
                return null;
            }

            list.Add(v);
        }

        return list.Count == 0 ? null : list;
    }

    private void Write()
    {
        var unit = Inch ? "in" : "mm";
        var typing = _entry is not null;
        string Shown(int line, string stored) => typing && _line == line ? _entry!.Text + "|" : stored;
        SetShown(_w.OnCheck, Store.GetInt(OnKey) == 1);
        SetText(_w.SizesCaption, "PRECUT SIZES IN " + unit.ToUpperInvariant() + " (TAP TO TYPE)");
        SetText(_w.Sizes, Shown(0, Store.GetString(SizesKey, DefaultSizes)) + " " + unit);
        SetText(_w.Most, "at most " + Most.ToString(CultureInfo.CurrentCulture) + " per foot");
        var front = Store.GetString(UnderFrontKey + Unit, string.Empty);
        var rear = Store.GetString(UnderRearKey + Unit, string.Empty);
        SetText(_w.Front, "Under the front feet: " + Shown(1, front.Length == 0 ? "not known" : front + " " + unit));
        SetText(_w.Rear, "Under the rear feet: " + Shown(2, rear.Length == 0 ? "not known" : rear + " " + unit));
        SetText(_w.Problem, _problem ?? string.Empty);
    }
}
