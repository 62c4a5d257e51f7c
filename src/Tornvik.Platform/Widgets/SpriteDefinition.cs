using Tornvik.Platform.Mathematics;

namespace Tornvik.Platform.Widgets;

/// <summary>How one named sprite is drawn.</summary>
/// <param name="Shape">The picture.</param>
/// <param name="Rotation">Degrees, clockwise on the screen, added to the widget's own turn.</param>
/// <param name="Level">For a battery, the bars filled (1 to 5); ignored otherwise.</param>
/// <param name="Color">The sprite's own colour, multiplied by the widget's; white when null.</param>
public sealed record SpriteDefinition(SpriteShape Shape, float Rotation = 0f, int Level = 0, Rgba? Color = null);
