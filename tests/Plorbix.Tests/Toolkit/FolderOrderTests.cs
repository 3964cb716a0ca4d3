using System.Text.RegularExpressions;

namespace Plorbix.Tests.Toolkit;

/// <summary>
/// The game's folders use only the folders below them (the README's layout section), read from the
/// source as tools/folderdeps.py reads it: a type belongs to the folder whose file declares it, and a
/// name of another folder's type in a file is a use of that folder.
/// </summary>
public class FolderOrderTests
{
    static readonly Dictionary<string, int> Rank = new()
    {
        ["progress"] = 1, ["toolkit"] = 2, ["ads"] = 3, ["share"] = 3, ["core"] = 3, ["screens"] = 4, ["menu"] = 5,
    };

    static string GameSource()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "src", "Plorbix", "core"))) return Path.Combine(d.FullName, "src", "Plorbix");
        throw new DirectoryNotFoundException("src/Plorbix not found above " + AppContext.BaseDirectory);
    }

    static string Strip(string code)
    {
        code = Regex.Replace(code, "\"\"\"[\\s\\S]*?\"\"\"", "\"\"");
        code = Regex.Replace(code, @"//[^\n]*|/\*[\s\S]*?\*/", " ");
        code = Regex.Replace(code, "@\"(?:[^\"]|\"\")*\"", "\"\"");
        code = Regex.Replace(code, "\\$?\"(?:[^\"\\\\\\n]|\\\\.)*\"", "\"\"");
        return Regex.Replace(code, @"'(?:[^'\\\n]|\\.)'", "' '");
    }

    [Fact]
    public void Every_game_folder_names_only_types_of_the_folders_below_it()
    {
        var src = GameSource();
        var files = Directory.GetDirectories(src).Select(Path.GetFileName).Where(f => f is not ("bin" or "obj" or "assets"))
            .SelectMany(f => Directory.GetFiles(Path.Combine(src, f!), "*.cs", SearchOption.AllDirectories)
                .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
                .Select(p => (folder: f!, text: Strip(File.ReadAllText(p)), path: p)))
            .ToList();
        Assert.All(files.Select(f => f.folder).Distinct(), f => Assert.True(Rank.ContainsKey(f), $"the folder {f}/ has no place in the order"));

        var declared = new Regex(@"\b(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?)\s+([A-Z]\w*)");
        var owners = new Dictionary<string, HashSet<string>>();
        foreach (var f in files)
            foreach (Match m in declared.Matches(f.text))
                (owners.TryGetValue(m.Groups[1].Value, out var set) ? set : owners[m.Groups[1].Value] = new()).Add(f.folder);

        var upward = new List<string>();
        foreach (var (folder, text, path) in files)
            foreach (Match m in Regex.Matches(text, @"\b[A-Z]\w*\b"))
            {
                if (!owners.TryGetValue(m.Value, out var o) || o.Contains(folder) || o.Count != 1) continue;
                string before = text[..m.Index].TrimEnd(), after = text[(m.Index + m.Length)..].TrimStart();
                if (before.EndsWith('.') || (after.StartsWith('(') && !before.EndsWith("new"))) continue;
                if (after.StartsWith('=') && !after.StartsWith("==")) continue;
                var other = o.First();
                if (Rank[other] >= Rank[folder])
                    upward.Add($"{folder}/{Path.GetFileName(path)} names {m.Value} of {other}/");
            }
        Assert.Empty(upward.Distinct());
    }
}
