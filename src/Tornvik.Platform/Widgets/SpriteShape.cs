namespace Tornvik.Platform.Widgets;

/// <summary>The procedural pictures the renderer can draw. Each fills the sprite's rectangle.</summary>
public enum SpriteShape
{
    /// <summary>A filled rectangle (a sprite that is only a colour).</summary>
    Box,

    /// <summary>A filled rectangle with round corners.</summary>
    RoundedBox,

    /// <summary>A filled circle.</summary>
    Circle,

    /// <summary>A circle outline.</summary>
    Ring,

    /// <summary>A block arrow pointing right at rotation 0; <see cref="SpriteDefinition.Rotation"/> turns it.</summary>
    Arrow,

    /// <summary>A thin chevron pointing right at rotation 0 (back and next marks, turn hints).</summary>
    Chevron,

    /// <summary>A check mark.</summary>
    CheckMark,

    /// <summary>A diagonal cross.</summary>
    Cross,

    /// <summary>A battery with <see cref="SpriteDefinition.Level"/> of five bars filled.</summary>
    Battery,

    /// <summary>A signal lamp: a lit disc in the definition's colour with a dark rim.</summary>
    TrafficLight,

    /// <summary>A busy indicator: a ring of dots that turns with time.</summary>
    Spinner,

    /// <summary>A cog wheel (settings).</summary>
    Gear,

    /// <summary>The wireless link rune.</summary>
    Bluetooth,

    /// <summary>A camera (screenshots).</summary>
    Camera,

    /// <summary>A warning triangle with an exclamation mark.</summary>
    Warning,

    /// <summary>A plus sign.</summary>
    Plus,

    /// <summary>A minus sign.</summary>
    Minus,
}
