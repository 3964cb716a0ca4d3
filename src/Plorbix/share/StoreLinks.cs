namespace Plorbix.Share;

/// <summary>
/// The game's external addresses. Scene data starts from these; a build for another store or
/// publisher changes them here and nowhere else.
/// </summary>
public static class StoreLinks
{
    /// <summary>The maker's page of games ("More games").</summary>
    public const string MoreGames = "https://tarnwick.github.io/games/";
    /// <summary>The game's own store page, where a rating goes.</summary>
    public const string StorePage = "https://tarnwick.github.io/plorbix/";
    public const string PrivacyPolicy = "https://tarnwick.github.io/privacy-policy.html";
}
