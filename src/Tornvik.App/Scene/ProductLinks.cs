namespace Tornvik.SceneContent;

/// <summary>The maker's web pages the settings link to: settings of the product, kept in this one place.</summary>
/// <param name="KitInformation">The knowledge page on the laser kit.</param>
/// <param name="PrivacyPolicy">The privacy policy.</param>
public sealed record ProductLinks(string KitInformation, string PrivacyPolicy)
{
    /// <summary>The addresses of the product as shipped.</summary>
    public static ProductLinks Default { get; } = new(
        "https://www.tornvik.example/knowledge/laser-kit",
        "https://www.tornvik.example/privacy-policy");
}
