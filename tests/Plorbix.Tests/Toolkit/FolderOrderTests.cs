using System.Text.RegularExpressions;

namespace Plorbix.Tests.Toolkit;

/// <summary>
/// The game's folders use only the folders below them (the README's layout section). Each folder is its
/// own namespace, so what a file depends on is what its <c>using</c> lines (and any fully written
/// <c>Plorbix.X.</c> name) point at; this reads those and fails on one that points up or sideways.
/// </summary>
public class FolderOrderTests
{
    static readonly Dictionary<string, int> Rank = new()
    {
        ["Progress"] = 1, ["Palette"] = 2, ["Toolkit"] = 3, ["Ads"] = 4, ["Share"] = 4, ["Core"] = 4, ["Screens"] = 5, ["Menu"] = 6,
    };

    static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "src", "Plorbix", "core"))) return d.FullName;
        throw new DirectoryNotFoundException("src/Plorbix not found above " + AppContext.BaseDirectory);
    }

    static IEnumerable<string> Sources(string dir) => Directory.GetFiles(dir, "*.cs", SearchOption.AllDirectories)
        .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                    && !p.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));

    /// <summary>Comments and string texts removed, so a word in them is no dependency.</summary>
    static string Strip(string code)
    {
        code = Regex.Replace(code, "\"\"\"[\\s\\S]*?\"\"\"", "\"\"");
        code = Regex.Replace(code, @"//[^\n]*|/\*[\s\S]*?\*/", " ");
        code = Regex.Replace(code, "@\"(?:[^\"]|\"\")*\"", "\"\"");
        code = Regex.Replace(code, "\\$?\"(?:[^\"\\\\\\n]|\\\\.)*\"", "\"\"");
        return Regex.Replace(code, @"'(?:[^'\\\n]|\\.)'", "' '");
    }

    /// <summary>The namespace a game file must declare: its folder path, each part capitalised.</summary>
    static string Expected(string src, string path)
    {
        var parts = Path.GetRelativePath(src, Path.GetDirectoryName(path)!).Split(Path.DirectorySeparatorChar)
            .Where(p => p != ".").Select(p => char.ToUpperInvariant(p[0]) + p[1..]);
        return string.Join('.', new[] { "Plorbix" }.Concat(parts));
    }

    /// <summary>Every namespace of ours a file names: using lines (plain, static, alias) and written-out names.</summary>
    static IEnumerable<string> Named(string code) =>
        Regex.Matches(code, @"\bPlorbix(?:\.[A-Z]\w*)+").Select(m => m.Value);

    /// <summary>Folder part of a named namespace (Plorbix.Ads.Networks.X → Ads), or null for the engine.</summary>
    static string? FolderOf(string name)
    {
        var second = name.Split('.').ElementAtOrDefault(1);
        return second is null or "Engine" ? null : second;
    }

    public static List<string> Violations(string root)
    {
        var src = Path.Combine(root, "src", "Plorbix");
        var found = new List<string>();

        // A game-wide using would hide a dependency from every file.
        var project = File.ReadAllText(Path.Combine(src, "Plorbix.csproj"));
        foreach (Match m in Regex.Matches(project, "<Using\\s+Include=\"([^\"]+)\""))
            if (m.Groups[1].Value != "Plorbix.Engine" && m.Groups[1].Value.StartsWith("Plorbix"))
                found.Add($"Plorbix.csproj uses {m.Groups[1].Value} for every file");

        // Types of the root namespace (the program) are seen by every folder without a using: none may name them.
        var rootFiles = Directory.GetFiles(src, "*.cs");
        var rootTypes = rootFiles.SelectMany(f => Regex.Matches(Strip(File.ReadAllText(f)),
                @"(?m)^(?:(?:public|internal|static|sealed|abstract|partial|file)\s+)*(?:class|struct|record|interface|enum)\s+([A-Z]\w*)")
            .Select(m => m.Groups[1].Value)).ToHashSet();

        foreach (var path in Sources(src).Except(rootFiles))
        {
            var rel = Path.GetRelativePath(src, path).Replace('\\', '/');
            var code = Strip(File.ReadAllText(path));
            var own = Expected(src, path);
            var declared = Regex.Match(code, @"(?m)^namespace\s+([\w.]+)\s*[;{]").Groups[1].Value;
            if (declared != own) { found.Add($"{rel} declares namespace '{declared}', its folder is {own}"); continue; }
            if (Regex.IsMatch(code, @"(?m)^\s*global\s+using")) found.Add($"{rel} has a global using");
            var folder = FolderOf(own)!;
            if (!Rank.ContainsKey(folder)) { found.Add($"the folder of {rel} has no place in the order"); continue; }

            foreach (var name in Named(code).Distinct())
            {
                if (name.StartsWith("Plorbix.Engine.Raylib")) { found.Add($"{rel} names the window backend ({name})"); continue; }
                var other = FolderOf(name);
                if (other is null || other == folder) continue;
                if (!Rank.TryGetValue(other, out var r)) found.Add($"{rel} names {name}, which is no folder");
                else if (r >= Rank[folder]) found.Add($"{rel} ({folder}) uses {name}, not below it");
            }
            foreach (Match m in Regex.Matches(code, @"(?<![.\w])([A-Z]\w*)\b"))
                if (rootTypes.Contains(m.Groups[1].Value))
                    found.Add($"{rel} names {m.Groups[1].Value} of the program at the root");
        }

        // The engine knows nothing of the game.
        foreach (var dir in new[] { "Plorbix.Engine", "Plorbix.Engine.Raylib" })
            foreach (var path in Sources(Path.Combine(root, "src", dir)))
                foreach (var name in Named(Strip(File.ReadAllText(path))).Distinct())
                    if (!name.StartsWith("Plorbix.Engine"))
                        found.Add($"{dir}/{Path.GetFileName(path)} names the game's {name}");
        return found.Distinct().ToList();
    }

    [Fact]
    public void Every_game_folder_uses_only_the_folders_below_it() => Assert.Empty(Violations(Root()));

    [Theory]
    [InlineData("toolkit/Probe.cs", "namespace Plorbix.Toolkit;\nusing Plorbix.Menu;\nclass Probe {}", "uses Plorbix.Menu")]
    [InlineData("core/Probe.cs", "using Plorbix.Share;\nnamespace Plorbix.Core;\nclass Probe {}", "uses Plorbix.Share")]
    [InlineData("progress/Probe.cs", "namespace Plorbix.Progress;\nclass Probe { object o = typeof(Plorbix.Core.Board); }", "uses Plorbix.Core.Board")]
    [InlineData("screens/Probe.cs", "namespace Plorbix.Core;\nclass Probe {}", "declares namespace")]
    [InlineData("core/Probe.cs", "namespace Plorbix.Core;\nclass Probe { object o = typeof(CommandLine); }", "of the program at the root")]
    [InlineData("menu/Probe.cs", "namespace Plorbix.Menu;\nusing Plorbix.Engine.Raylib;\nclass Probe {}", "window backend")]
    public void An_upward_or_hidden_dependency_is_caught(string file, string code, string expected)
    {
        // A copy of the source tree with one file added, so the real tree stays untouched.
        var root = Path.Combine(Path.GetTempPath(), "plorbix-order-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var path in Sources(Path.Combine(Root(), "src")).Concat(new[] { Path.Combine(Root(), "src", "Plorbix", "Plorbix.csproj") }))
            {
                var to = Path.Combine(root, Path.GetRelativePath(Root(), path));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(path, to);
            }
            Assert.Empty(Violations(root));
            File.WriteAllText(Path.Combine(root, "src", "Plorbix", file), code);
            Assert.Contains(Violations(root), v => v.Contains(expected));
        }
        finally { Directory.Delete(root, true); }
    }
}
