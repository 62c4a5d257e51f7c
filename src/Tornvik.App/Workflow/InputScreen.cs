using Tornvik.Platform.Scenes;

namespace Tornvik.Workflow;

/// <summary>A screen on which a number is typed on the keypad; the value is held in millimetres.</summary>
public abstract class InputScreen : DisplayScreen
{
    /// <summary>The entered value in millimetres; 0 before the first entry, not-a-number after a restart.</summary>
    public double distanceMm;

    /// <summary>The text being typed, "." as decimal point; null when empty.</summary>
    public string? distanceString;

    /// <summary>An entry was confirmed with OK.</summary>
    public bool measurementTaken;

    /// <summary>Set by the user interface when it shows the keypad: the next key other than OK replaces the text.</summary>
    public bool willClearEntryIfNumpadButtonIsPressed;

    protected InputScreen(DisplayScreenId id, SceneObject? target)
        : base(id, target)
    {
    }

    public double DistanceMm
    {
        get => distanceMm;
        set => distanceMm = value;
    }

    public string? DistanceString
    {
        get => distanceString;
        set => distanceString = value;
    }

    /// <summary>The largest value, in millimetres, that may be confirmed.</summary>
    public abstract double MaxValue();

    /// <summary>The smallest value, in millimetres, that may be confirmed.</summary>
    public abstract double MinValue();

    /// <summary>True when the entry is typed in mils (thousandths of an inch) in inch mode.</summary>
    public virtual bool DisplayMils() => false;
}
