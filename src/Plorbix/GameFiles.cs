namespace Plorbix;

/// <summary>The game's own files (type faces, sounds, pictures) as the build shipped them, and which of them are gone.</summary>
public static class GameFiles
{
    /// <summary>The files under the assets folder when the game was built, as relative paths with '/'.</summary>
    public static IReadOnlyList<string> Shipped()
    {
        using var s = typeof(GameFiles).Assembly.GetManifestResourceStream("Plorbix.assets.list");
        if (s is null) return [];
        using var r = new StreamReader(s);
        return r.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(static f => f.Replace('\\', '/')).ToList();
    }

    /// <summary>The type faces, sounds and pictures that are not where the game looks for them.</summary>
    public static List<string> Missing(string root) =>
        Shipped().Where(static f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)
                                 || f.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            .Where(f => !File.Exists(Path.Combine(root, f.Replace('/', Path.DirectorySeparatorChar)))).ToList();
}
