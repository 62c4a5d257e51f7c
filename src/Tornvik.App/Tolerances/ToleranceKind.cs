namespace Tornvik.Tolerances;

/// <summary>What a resolved tolerance is made of; it decides the words for the classes and the verdict.</summary>
public enum ToleranceKind
{
    /// <summary>The fixed class of the engine.</summary>
    Standard = 0,

    /// <summary>The short-flexible coupling table by running speed.</summary>
    ShortFlexible = 1,

    /// <summary>The spacer coupling table by running speed.</summary>
    Spacer = 2,

    /// <summary>The user's own values.</summary>
    Custom = 3,
}
