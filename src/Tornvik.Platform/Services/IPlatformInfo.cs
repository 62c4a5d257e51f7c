namespace Tornvik.Platform.Services;

/// <summary>Which platform the program runs on.</summary>
public interface IPlatformInfo
{
    /// <summary>The platform.</summary>
    PlatformKind Platform { get; }

    /// <summary>True on an Android device, where the device's native plugins exist.</summary>
    bool IsAndroid => Platform == PlatformKind.Android;
}

/// <summary>Platforms the program knows of.</summary>
public enum PlatformKind
{
    /// <summary>Linux desktop.</summary>
    Linux,

    /// <summary>Windows desktop.</summary>
    Windows,

    /// <summary>macOS desktop.</summary>
    MacOS,

    /// <summary>An Android phone or tablet.</summary>
    Android,

    /// <summary>Anything else.</summary>
    Other,
}
