namespace Plorbix;

/// <summary>
/// The game's external addresses. Scene data starts from these; a build for another store or
/// publisher changes them here and nowhere else.
/// </summary>
public static class StoreLinks
{
    /// <summary>The store's app search; the "q=pub:" query follows.</summary>
    public const string StoreSearch = "https://play.google.com/store/search?c=apps&";
    public const string Publisher = "Tarnwick";
    public const string PrivacyPolicy = "https://tarnwick.github.io/privacy-policy.html";
}
