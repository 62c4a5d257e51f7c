namespace Tornvik.Engine;

// The unit switch and the four machine distances, each kept as entered (display unit) and in
// millimetres for the formulas.
public sealed partial class Orvanta
{
    public const string resultformatmmcoupl = "+0.00;-0.00";
    public const string resultformatmmfoot = "+0.00;-0.00";
    public const string shimformatmm = "0.00";
    public const string resultformatinchcoupl = "+0.0;-0.0";
    public const string resultformatinchfoot = "+0;-0";
    public const string shimformatinch = "0";

    /// <summary>Millimetres per inch, in single precision.</summary>
    private const float MmPerInch = 25.4f;

    /// <summary>Display in inch units (mils) when true.</summary>
    public bool inch
    {
        get => Inch;
        set => setInchMode(value);
    }

    /// <summary>Sensor to sensor, in the display unit; writing also stores the millimetres.</summary>
    public float s2m
    {
        get => s2mDisp;
        set
        {
            s2mDisp = value;
            s2mCalc = toMillimetres(value);
        }
    }

    /// <summary>Coupling centre to the movable-machine sensor, in the display unit.</summary>
    public float c2m
    {
        get => c2mDisp;
        set
        {
            c2mDisp = value;
            c2mCalc = toMillimetres(value);
        }
    }

    /// <summary>Movable-machine sensor to the front foot, in the display unit.</summary>
    public float m2f
    {
        get => m2fDisp;
        set
        {
            m2fDisp = value;
            m2fCalc = toMillimetres(value);
        }
    }

    /// <summary>Front foot to rear foot, in the display unit.</summary>
    public float f2f
    {
        get => f2fDisp;
        set
        {
            f2fDisp = value;
            f2fCalc = toMillimetres(value);
        }
    }

    /// <summary>Sets the unit, the angle label and the number patterns, then raises <see cref="OnUnitChanged"/>. Stored distances are not converted.</summary>
    public void setInchMode(bool inchIsOn)
    {
        Inch = inchIsOn;
        perdist = Inch ? "/1" : "/100";
        chooseFormats();
        OnUnitChanged?.Invoke(Inch);
    }

    public float mm2inch(float mm) => Inch ? mm / MmPerInch : mm;

    public float mm2mils(float mm) => Inch ? (mm * 1000f) / MmPerInch : mm;

    public float inch2mm(float inchval) => Inch ? inchval * MmPerInch : inchval;

    public float mmR2inchR(float mmR) => Inch ? mmR * 10f : mmR;

    public float inchR2mmR(float inchR) => Inch ? inchR / 10f : inchR;

    public float mils2mm(float mils) => Inch ? (mils * MmPerInch) / 1000f : mils;

    private float toMillimetres(float value) => Inch ? value * MmPerInch : value;
}
