using System.Globalization;

namespace Tornvik.Corrections;

/// <summary>
/// How one machine grows from standstill to running: the height of its shaft above its feet (mm),
/// the linear expansion coefficient of its casing (per °C) and the temperature rise at its front and
/// rear feet (°C). Each foot's end of the shaft rises by ΔL = L·C·ΔT.
/// </summary>
public readonly record struct MachineGrowth(double ShaftHeightMm, ShaftMaterial Material, double Coefficient, double FrontRise, double RearRise)
{
    public const double MaxRise = 500;
    public const double MinRise = -200;
    public const double MaxHeightMm = 5000;
    public const double MaxCoefficient = 1e-4;

    /// <summary>A machine of a listed material, with that material's coefficient.</summary>
    public static MachineGrowth Of(ShaftMaterial material, double shaftHeightMm, double frontRise, double rearRise) =>
        new(shaftHeightMm, material, CoefficientOf(material), frontRise, rearRise);

    /// <summary>The coefficient used for a listed material (per °C); not a number for an entered one.</summary>
    public static double CoefficientOf(ShaftMaterial material) => material switch
    {
        ShaftMaterial.Steel => 11.5e-6,
        ShaftMaterial.CastIron => 10.5e-6,
        ShaftMaterial.Aluminium => 23.0e-6,
        _ => double.NaN,
    };

    /// <summary>How far the shaft rises above the front feet when running (mm).</summary>
    public double FrontGrowth => ShaftHeightMm * Coefficient * FrontRise;

    /// <summary>How far the shaft rises above the rear feet when running (mm).</summary>
    public double RearGrowth => ShaftHeightMm * Coefficient * RearRise;

    /// <summary>Why these figures cannot be a machine's, with the range that holds; null when they can.</summary>
    public string? Problem(string machine)
    {
        if (!(ShaftHeightMm > 0 && ShaftHeightMm <= MaxHeightMm))
        {
            return Say($"{machine}: the shaft height must be more than 0 and at most {MaxHeightMm:0} mm");
        }

        if (!(Coefficient > 0 && Coefficient <= MaxCoefficient))
        {
            return Say($"{machine}: the coefficient must be more than 0 and at most 0.0001 per °C");
        }

        foreach (var (rise, where) in new[] { (FrontRise, "front"), (RearRise, "rear") })
        {
            if (!(rise >= MinRise && rise <= MaxRise))
            {
                return Say($"{machine}: the rise at the {where} feet must be from {MinRise:0} to {MaxRise:0} °C");
            }
        }

        return null;
    }

    /// <summary>How the coefficient was found, for the records and the report ("steel, 11.5e-6/°C").</summary>
    public string CoefficientText()
    {
        var figure = (Coefficient * 1e6).ToString("0.0##", CultureInfo.InvariantCulture) + "e-6/°C";
        return Material switch
        {
            ShaftMaterial.Steel => "steel, " + figure,
            ShaftMaterial.CastIron => "cast iron, " + figure,
            ShaftMaterial.Aluminium => "aluminium, " + figure,
            _ => "entered, " + figure,
        };
    }

    private static string Say(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
