using Tornvik.Platform.Mathematics;

namespace Tornvik.SceneContent;

/// <summary>The colours of the 3D set-up: restrained, with enough contrast to read on a projector.</summary>
public static class Palette3D
{
    /// <summary>The motor's paint.</summary>
    public static readonly Rgba MotorBlue = new(0.34f, 0.44f, 0.56f);

    /// <summary>Darker motor parts: fan cowl grille, terminal box lid edge.</summary>
    public static readonly Rgba MotorDark = new(0.20f, 0.26f, 0.34f);

    /// <summary>The pump's red oxide primer.</summary>
    public static readonly Rgba PumpRed = new(0.60f, 0.22f, 0.14f);

    /// <summary>Machined steel: shafts, flanges' faces, bolts.</summary>
    public static readonly Rgba Steel = new(0.72f, 0.74f, 0.77f);

    /// <summary>Dark steel: nuts, chains, the coupling's insert.</summary>
    public static readonly Rgba DarkSteel = new(0.25f, 0.27f, 0.30f);

    /// <summary>The base plate's paint.</summary>
    public static readonly Rgba BasePlate = new(0.30f, 0.33f, 0.35f);

    /// <summary>The grout and concrete under the base plate.</summary>
    public static readonly Rgba Concrete = new(0.74f, 0.72f, 0.68f);

    /// <summary>Stainless shims.</summary>
    public static readonly Rgba Shim = new(0.86f, 0.87f, 0.88f);

    /// <summary>The sensors' housings.</summary>
    public static readonly Rgba SensorYellow = new(0.97f, 0.75f, 0.10f);

    /// <summary>The sensors' detector windows and the nameplate's text.</summary>
    public static readonly Rgba Glass = new(0.08f, 0.09f, 0.11f);

    /// <summary>Laser beams.</summary>
    public static readonly Rgba Laser = new(1f, 0.10f, 0.08f);

    /// <summary>Dimension lines and their arrowheads: the interface's blue.</summary>
    public static readonly Rgba Dimension = new(0.10f, 0.42f, 0.80f);

    /// <summary>The ghost of the sensors, see-through.</summary>
    public static readonly Rgba Ghost = new(0.55f, 0.85f, 1f, 0.45f);

    /// <summary>The nameplate.</summary>
    public static readonly Rgba Nameplate = new(0.85f, 0.86f, 0.84f);

    /// <summary>The arrows at the motor's feet that show which way to move them: nothing else in the set-up is this blue.</summary>
    public static readonly Rgba MoveArrow = new(0.05f, 0.50f, 1f);
}
