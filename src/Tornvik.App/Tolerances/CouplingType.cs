namespace Tornvik.Tolerances;

/// <summary>How the two shafts are joined; it picks the tolerance table. Stored by value in the records.</summary>
public enum CouplingType
{
    /// <summary>A short flexible coupling: offset and angle at the coupling centre are judged.</summary>
    ShortFlexible = 1,

    /// <summary>A spacer coupling: offset and angle are judged per 100 mm of spacer length.</summary>
    Spacer = 2,
}
