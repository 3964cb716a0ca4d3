namespace Plorbix.Tools;

/// <summary>The repository a tool works in: the folder that holds Plorbix.slnx.</summary>
public static class Repo
{
    public const string Marker = "Plorbix.slnx";

    /// <summary>
    /// The repository above the working folder, else above the tool's own build (a tool run by path from
    /// elsewhere still finds the assets it writes); null outside any.
    /// </summary>
    public static string? Root => RootAbove(Directory.GetCurrentDirectory()) ?? RootAbove(AppContext.BaseDirectory);

    /// <summary>The nearest folder at or above <paramref name="from"/> that holds Plorbix.slnx, or null.</summary>
    public static string? RootAbove(string from)
    {
        for (var d = new DirectoryInfo(from); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, Marker))) return d.FullName;
        return null;
    }

    /// <summary>The game's assets folder <paramref name="kind"/> (images, sound) in the repository, or null outside it.</summary>
    public static string? Assets(string kind) => Root is { } r ? Path.Combine(r, "src", "Plorbix", "assets", kind) : null;
}
