/*
 * Locates the assets folder under the application's base directory, without checking that it
 * exists.
 */
namespace Plorbix.Engine;

public static class Assets
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "assets");
}
