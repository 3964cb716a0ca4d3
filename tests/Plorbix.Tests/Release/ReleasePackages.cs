using System.Diagnostics;
using System.Text.RegularExpressions;
using Plorbix.Tests.Window;

namespace Plorbix.Tests.Release;

/// <summary>The repository and the one version it declares.</summary>
public static class ReleaseVersion
{
    public static string RepoRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Plorbix.slnx"))) return d.FullName;
            throw new DirectoryNotFoundException("no Plorbix.slnx above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The version written in Directory.Build.props, the one place it lives.</summary>
    public static string Declared
    {
        get
        {
            var m = Regex.Match(File.ReadAllText(Path.Combine(RepoRoot, "Directory.Build.props")), "<Version>([^<]+)</Version>");
            Assert.True(m.Success, "Directory.Build.props declares no <Version>");
            return m.Groups[1].Value;
        }
    }
}

/// <summary>
/// A test of the release packages: it builds them all (minutes), so it runs only when
/// PLORBIX_RELEASE_TEST=1 asks, as .ci/run does.
/// </summary>
public sealed class ReleaseFactAttribute : FactAttribute
{
    public const string Variable = "PLORBIX_RELEASE_TEST";

    public ReleaseFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1")
            Skip = $"builds the release packages: set {Variable}=1 (.ci/run does)";
    }
}

/// <summary>The packages tools/package.sh makes, built once for all the release tests, in a folder outside the repository.</summary>
public sealed class ReleasePackages : IDisposable
{
    public readonly string root = Path.Combine(Path.GetTempPath(), "plorbix-release-" + Guid.NewGuid().ToString("N"));
    readonly Lazy<string> dist;

    public ReleasePackages()
    {
        dist = new Lazy<string>(Build);
    }

    public string Version => ReleaseVersion.Declared;
    public string Package(string platform, string ext) => Path.Combine(dist.Value, $"plorbix-{Version}-{platform}.{ext}");

    string Build()
    {
        var outDir = Path.Combine(root, "dist");
        Directory.CreateDirectory(outDir);
        var run = Programs.Run(["bash", Path.Combine(ReleaseVersion.RepoRoot, "tools", "package.sh"), "--out", outDir],
            ReleaseVersion.RepoRoot, Programs.CleanBuildEnvironment(), TimeSpan.FromMinutes(20));
        Assert.True(run.exitCode == 0, $"package.sh failed ({run.exitCode}):\n{Tail(run.stdout)}\n{Tail(run.stderr)}");
        return outDir;
    }

    static string Tail(string s) => s.Length > 6000 ? s[^6000..] : s;

    /// <summary>A new empty folder under this run's folder (outside the repository).</summary>
    public string Fresh(string name)
    {
        var d = Path.Combine(root, name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Programs other than the game, and the environment a nested build gets.</summary>
public static class Programs
{
    public static GameProcess.Run Run(IReadOnlyList<string> command, string? cwd = null, IReadOnlyDictionary<string, string?>? env = null, TimeSpan? timeout = null) =>
        GameProcess.StartProgram(window: false, command, cwd, env, timeout);

    public static string? Find(params string[] names) =>
        names.SelectMany(n => Path.IsPathRooted(n) ? [n] : (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, n)))
            .FirstOrDefault(File.Exists);

    /// <summary>The test runner's MSBuild settings would steer a build started from a test; it gets none of them.</summary>
    public static Dictionary<string, string?> CleanBuildEnvironment()
    {
        var env = new Dictionary<string, string?>();
        foreach (var key in Environment.GetEnvironmentVariables().Keys.Cast<string>())
            if (key.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) || key.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase)
                || key is "DOTNET_HOST_PATH" or "MSBuildExtensionsPath" or "MSBuildSDKsPath" or "MSBuildLoadMicrosoftTargetsReadOnly")
                env[key] = null;
        env["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        return env;
    }

    /// <summary>Unpacks an archive with the system's tar or unzip, so file modes come out as a player gets them.</summary>
    public static string Unpack(string archive, string into)
    {
        var run = archive.EndsWith(".zip") ? Run(["unzip", "-q", archive, "-d", into]) : Run(["tar", "-xzf", archive, "-C", into]);
        Assert.True(run.exitCode == 0, $"unpacking {archive}: {run.stderr}");
        return Assert.Single(Directory.GetDirectories(into));
    }

    /// <summary>
    /// The command wrapped so that the folders given cannot be read by it (each is covered by an empty
    /// file system in a mount namespace of its own), or null where this machine does not allow that.
    /// </summary>
    public static string[]? Hiding(IEnumerable<string> folders, IReadOnlyList<string> command)
    {
        if (Find("unshare") is not { } unshare || Run([unshare, "-m", "true"]).exitCode != 0) return null;
        const string script = "while [ \"$1\" != -- ]; do mount -t tmpfs none \"$1\" || exit 97; shift; done; shift; exec \"$@\"";
        return [unshare, "-m", "sh", "-c", script, "sh", .. folders.Where(Directory.Exists), "--", .. command];
    }
}
