namespace Tornvik.Presentation.ViewHelpers;

/// <summary>The editions of the program.</summary>
public enum Brand
{
    /// <summary>The plain edition.</summary>
    TORNVIK = 0,

    /// <summary>The edition that also shows the Hallmere logos.</summary>
    HALLMERE = 1,
}
