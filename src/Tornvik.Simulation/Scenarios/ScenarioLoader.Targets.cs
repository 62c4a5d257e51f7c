/*
 * Builds the alignment target for the corrections from a scenario's "targets" object. ReadTargets
 * reads the horizontal pair first, since both forms of the object may carry it, then takes the
 * vertical pair as entered or has ThermalTarget.Derive work it out from the growth figures
 * ReadGrowth collects for each machine. The rig's distances must be read beforehand, because the
 * derivation needs the movable machine's foot positions.
 */
using Tornvik.Corrections;
using Tornvik.Simulation.Rig;

namespace Tornvik.Simulation.Scenarios;

// "targets": the cold alignment target, given directly (offsets in mm, angles in mm/100 mm, as the
// result shows them) or from thermal growth ("thermal": both machines' figures), with the
// horizontal target beside it.
public static partial class ScenarioLoader
{
    private static AlignmentTarget ReadTargets(JsonFields t, RigDistances d)
    {
        t.Expect("verticalOffset", "verticalAngle", "horizontalOffset", "horizontalAngle", "thermal");
        var ho = t.Number("horizontalOffset", 0, -50, 50);
        // Divided by 100 to turn mm per 100 mm into a slope: an entry of 0.05 becomes 0.0005.
        var ha = t.Number("horizontalAngle", 0, -10, 10) / 100;
        if (t.Object("thermal") is not { } thermal)
        {
            return new AlignmentTarget(t.Number("verticalOffset", 0, -50, 50), t.Number("verticalAngle", 0, -10, 10) / 100, ho, ha, "entered");
        }

        // Refused rather than ranked, so that neither source silently overrides the other; the
        // horizontal fields may still stand beside "thermal".
        if (t.Has("verticalOffset") || t.Has("verticalAngle"))
        {
            throw t.Problem(t.PathOf("thermal"), "the vertical target comes from the thermal figures: give verticalOffset and verticalAngle, or thermal, not both");
        }

        thermal.Expect("movable", "stationary");
        var movable = ReadGrowth(thermal.RequiredObject("movable", "shaftHeight, material or coefficient, frontRise, rearRise"), stationary: false);
        var stationaryFields = thermal.RequiredObject("stationary", "shaftHeight, material or coefficient, frontRise, rearRise, frontFoot, rearFoot");
        var stationary = ReadGrowth(stationaryFields, stationary: true);
        var front = stationaryFields.RequiredNumber("frontFoot", 0, 20000, minExclusive: true, what: "coupling to the stationary machine's front feet, mm");
        var rear = stationaryFields.RequiredNumber("rearFoot", 0, 20000, minExclusive: true, what: "coupling to the stationary machine's rear feet, mm");
        // Derive answers with a target or a refusal; the refusal's text becomes the message,
        // reported against "thermal" as a whole.
        var (target, refusal) = ThermalTarget.Derive(new ThermalSetUp(movable, stationary, front, rear), d.FrontFootZ, d.FrontToRearFoot, ho, ha);
        return target ?? throw t.Problem(t.PathOf("thermal"), refusal!);
    }

    private static MachineGrowth ReadGrowth(JsonFields m, bool stationary)
    {
        // Only the stationary machine gives its foot distances here; the movable machine's come
        // from the rig, so naming them under "movable" is refused.
        if (stationary)
        {
            m.Expect("shaftHeight", "material", "coefficient", "frontRise", "rearRise", "frontFoot", "rearFoot");
        }
        else
        {
            m.Expect("shaftHeight", "material", "coefficient", "frontRise", "rearRise");
        }

        var height = m.RequiredNumber("shaftHeight", 0, MachineGrowth.MaxHeightMm, minExclusive: true, what: "shaft height above the feet, mm");
        var front = m.RequiredNumber("frontRise", MachineGrowth.MinRise, MachineGrowth.MaxRise, what: "temperature rise at the front feet, °C");
        var rear = m.RequiredNumber("rearRise", MachineGrowth.MinRise, MachineGrowth.MaxRise, what: "temperature rise at the rear feet, °C");
        // A coefficient takes the place of a named material. Without one, "material" becomes
        // required, so exactly one of the two settles the growth.
        if (m.OptionalNumber("coefficient", 0, MachineGrowth.MaxCoefficient, minExclusive: true) is { } c)
        {
            if (m.Has("material"))
            {
                throw m.Problem(m.PathOf("coefficient"), "give a material or a coefficient, not both");
            }

            return new MachineGrowth(height, ShaftMaterial.Coefficient, c, front, rear);
        }

        var material = m.RequiredChoice("material", "steel, cast iron, aluminium, or a coefficient per °C", ("steel", ShaftMaterial.Steel), ("cast iron", ShaftMaterial.CastIron), ("aluminium", ShaftMaterial.Aluminium));
        return MachineGrowth.Of(material, height, front, rear);
    }
}
