namespace Plorbix.Platform;

/// <summary>The per-user data folder, or the one given with --data-dir.</summary>
public static class DataFolder
{
    static string? path;

    public static string Default =>
        System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Plorbix");

    public static string Path
    {
        get
        {
            path ??= Default;
            Directory.CreateDirectory(path);
            return path;
        }
    }

    public static void Use(string dir) => path = System.IO.Path.GetFullPath(dir);

    /// <summary>The platform's pictures folder, created when missing; the data folder when there is none.</summary>
    public static string Pictures
    {
        get
        {
            var p = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(p)) p = System.IO.Path.Combine(Path, "Pictures");
            Directory.CreateDirectory(p);
            return p;
        }
    }
}
