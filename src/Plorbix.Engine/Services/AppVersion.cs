using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Plorbix.Engine;

/// <summary>The game's version, as the build stamped it (every project of the game carries the same one).</summary>
public static class AppVersion
{
    public static readonly string Text =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The first line of the log: which build a report came from.</summary>
    public static string Banner(string game) =>
        $"{game} {Text} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version}, "
        + (RuntimeFeature.IsDynamicCodeSupported ? "JIT" : "NativeAOT") + ")";
}
