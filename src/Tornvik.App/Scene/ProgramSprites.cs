/*
 * Fills the sprite registry with the names that the widget builders pass to Picture, each tied to
 * a shape with an optional turn, colour or battery level. ProgramContent calls Register before it
 * builds the widgets. The names are plain strings shared with those builders, so a name changed
 * here must be changed there too.
 */
using Tornvik.Platform.Widgets;
using Tornvik.Ui;

namespace Tornvik.SceneContent;

/// <summary>The sprites the program's widgets name, all drawn from procedural shapes.</summary>
public static class ProgramSprites
{
    public static void Register(SpriteRegistry s)
    {
        ArgumentNullException.ThrowIfNull(s);
        // Arrow and chevron point right when not turned, and a positive angle turns them
        // clockwise: 90 points down, -90 up, 180 left. Entries without a colour can be coloured
        // where they are used, as the turn hints do with their blue chevrons.
        s.Add("arrow-up", new(SpriteShape.Arrow, -90f))
            .Add("arrow-down", new(SpriteShape.Arrow, 90f))
            .Add("arrow-left", new(SpriteShape.Arrow, 180f))
            .Add("arrow-right", new(SpriteShape.Arrow))
            .Add("chevron-back", new(SpriteShape.Chevron, 180f))
            .Add("chevron-cw", new(SpriteShape.Chevron))
            .Add("chevron-ccw", new(SpriteShape.Chevron, 180f))
            .Add("check", new(SpriteShape.CheckMark, Color: UiColors.Green))
            .Add("check-blue", new(SpriteShape.CheckMark, Color: UiColors.Blue))
            .Add("cross", new(SpriteShape.Cross, Color: UiColors.Ink))
            .Add("light-green", new(SpriteShape.TrafficLight, Color: UiColors.Green))
            .Add("light-yellow", new(SpriteShape.TrafficLight, Color: UiColors.Amber))
            .Add("light-red", new(SpriteShape.TrafficLight, Color: UiColors.Red))
            .Add("spinner", new(SpriteShape.Spinner, Color: UiColors.Blue))
            .Add("spinner-light", new(SpriteShape.Spinner))
            .Add("gear", new(SpriteShape.Gear))
            .Add("camera", new(SpriteShape.Camera))
            .Add("bluetooth", new(SpriteShape.Bluetooth, Color: UiColors.Blue))
            .Add("warning", new(SpriteShape.Warning, Color: UiColors.Amber))
            .Add("error", new(SpriteShape.Warning, Color: UiColors.Red))
            .Add("info", new(SpriteShape.Circle, Color: UiColors.Blue))
            .Add("box", new(SpriteShape.Ring, Color: UiColors.Muted))
            .Add("sign-plus", new(SpriteShape.Plus))
            .Add("sign-minus", new(SpriteShape.Minus))
            .Add("disc", new(SpriteShape.Circle))
            .Add("badge-check", new(SpriteShape.CheckMark, Color: UiColors.Green))
            .Add("badge-warning", new(SpriteShape.Warning, Color: UiColors.Amber))
            .Add("badge-cross", new(SpriteShape.Cross, Color: UiColors.Red));
        // Battery names run from 1 to 5, so a level outside that range has no sprite here and must
        // be brought into it before a name is made.
        for (var level = 1; level <= 5; level++)
        {
            // Level 1 is red, 2 is amber, and 3, 4 and 5 are green.
            var color = level == 1 ? UiColors.Red : level == 2 ? UiColors.Amber : UiColors.Green;
            // Rows and pop-ups have separate prefixes but get the same picture for a level.
            s.Add(Main.RowSpritePrefix + level, new(SpriteShape.Battery, Level: level, Color: color));
            s.Add(Main.PopupSpritePrefix + level, new(SpriteShape.Battery, Level: level, Color: color));
        }
    }
}
