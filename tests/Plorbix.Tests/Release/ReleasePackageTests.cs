using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Plorbix.Tests.Window;
using Xunit.Abstractions;

namespace Plorbix.Tests.Release;

/// <summary>
/// The packages a player downloads, unpacked into empty folders outside the repository and played: the
/// native Linux build against the framework-dependent one the tests built, the Windows build under Wine,
/// the Linux installer into a fresh home, the macOS bundles as a Mac would read them.
/// </summary>
public class ReleasePackageTests(ReleasePackages packages, ITestOutputHelper output) : IClassFixture<ReleasePackages>
{
    // A continued game (the saved record read through System.Formats.Nrbf), drawn after a second of play.
    static string[] Picture(string dataDir, string shot) =>
        ["--data-dir", dataDir, "--scene", "Game", "--seed", "3", "--fixed-dt", "0.016", "--frames", "60", "--ads", "none", "--screenshot", shot];

    /// <summary>A data folder holding a game in progress, played by the bot in the framework-dependent build.</summary>
    string SavedGame()
    {
        var dir = Path.Combine(packages.root, "saved-game");
        if (Directory.Exists(dir)) return dir;
        var run = GameProcess.Start(window: true, "--data-dir", dir, "--autoplay", "--seed", "5", "--fixed-dt", "0.016", "--frames", "400", "--ads", "none");
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        using var prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "prefs.json")));
        Assert.True(prefs.RootElement.TryGetProperty("save", out _), "the bot's game left no saved game");
        File.Delete(Path.Combine(dir, "plorbix.log"));
        File.Delete(Path.Combine(dir, "analytics.jsonl"));
        return dir;
    }

    string CopyOfSavedGame(string name)
    {
        var from = SavedGame();
        var to = packages.Fresh(name);
        // The whole folder: the saved game names its replay so far in replays/, which the next part joins.
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        return to;
    }

    /// <summary>The framework-dependent build's picture and data folder for <see cref="Picture"/>.</summary>
    (string shot, string data) Reference()
    {
        var shot = Path.Combine(packages.root, "reference.png");
        var data = Path.Combine(packages.root, "reference-data");
        if (File.Exists(shot)) return (shot, data);
        Directory.Move(CopyOfSavedGame("reference"), data);
        var run = GameProcess.Start(window: true, Picture(data, shot));
        Assert.True(run.exitCode == 0, run.stdout + run.stderr);
        return (shot, data);
    }

    static string FirstLogLine(string data) => File.ReadLines(Path.Combine(data, "plorbix.log")).First();

    static string Saved(string data)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "prefs.json")));
        return prefs.RootElement.GetProperty("save").GetProperty("string").GetString()!;
    }

    static string[] Analytics(string data) =>
        File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Select(l => Regex.Replace(l, "\"time\":\"[^\"]*\"", "")).ToArray();

    [ReleaseFact]
    public void The_native_linux_build_plays_from_an_empty_folder_and_draws_what_the_framework_dependent_build_draws()
    {
        var archive = packages.Package("linux-x64", "tar.gz");
        var pkg = Programs.Unpack(archive, packages.Fresh("linux"));
        Assert.Equal($"plorbix-{packages.Version}-linux-x64", Path.GetFileName(pkg));
        foreach (var f in new[] { "LICENSE.txt", "OFL.txt", "THIRD-PARTY-NOTICES.txt", "libraylib.so", "assets/fonts/Nunito-Bold.ttf" })
            Assert.True(File.Exists(Path.Combine(pkg, f)), $"{f} is not in the package");
        Assert.Contains($"Plorbix {packages.Version}", File.ReadAllText(Path.Combine(pkg, "README.txt")));

        // Run from another folder, with the repository, the .NET SDK and the NuGet cache out of its reach.
        var exe = Path.Combine(pkg, "Plorbix");
        var dotnetRoot = Path.GetDirectoryName(new FileInfo(GameProcess.Command[0]).ResolveLinkTarget(true)?.FullName ?? GameProcess.Command[0])!;
        var nuget = Environment.GetEnvironmentVariable("NUGET_PACKAGES") ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        string[] hidden = [ReleaseVersion.RepoRoot, dotnetRoot, nuget];
        string[] Cmd(params string[] args) => Programs.Hiding(hidden, [exe, .. args]) ?? [exe, .. args];
        if (Programs.Hiding(hidden, ["true"]) is null) output.WriteLine("no mount namespace here: the repository stays readable to the game");
        var elsewhere = packages.Fresh("cwd");

        var version = GameProcess.StartProgram(false, Cmd("--version"), elsewhere);
        Assert.Equal((0, $"Plorbix {packages.Version}"), (version.exitCode, version.stdout.Trim()));
        var help = GameProcess.StartProgram(false, Cmd("--help"), elsewhere);
        Assert.Equal(0, help.exitCode);
        Assert.Contains("Usage: Plorbix", help.stdout);
        Assert.Contains("--version", help.stdout);

        var data = CopyOfSavedGame("native");
        var shot = Path.Combine(packages.Fresh("shots"), "native.png");
        var run = GameProcess.StartProgram(true, Cmd(Picture(data, shot)), elsewhere);
        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));

        var (refShot, refData) = Reference();
        Assert.True(Png.Read(shot).Pixels.SequenceEqual(Png.Read(refShot).Pixels), "the native build's picture differs from the framework-dependent build's");
        Assert.Matches($@"\] Plorbix {Regex.Escape(packages.Version)} \(linux-x64, \.NET [0-9.]+, NativeAOT\)$", FirstLogLine(data));
        Assert.Matches($@"\] Plorbix {Regex.Escape(packages.Version)} \(linux-x64, \.NET [0-9.]+, JIT\)$", FirstLogLine(refData));
        var log = File.ReadAllText(Path.Combine(data, "plorbix.log"));
        Assert.DoesNotContain("[Error]", log);
        Assert.DoesNotContain("[Warning]", log.Replace("[Warning] No audio device", ""));
        // The saved game was read, played on and written again exactly as the framework-dependent build did it;
        // the analytics lines (source-generated JSON) are the same.
        Assert.Empty(Directory.GetFiles(data, "*.unreadable-*"));
        Assert.Equal(Saved(refData), Saved(data));
        Assert.Equal(Analytics(refData), Analytics(data));
    }

    [ReleaseFact]
    public void On_an_x_server_with_no_other_client_every_native_start_opens_its_window()
    {
        // Each start has a server of its own, which starts over when its last client leaves. The game's
        // "is there a display?" was that client, and the native build's window, connecting moments later,
        // was refused during the restart (the window library then took the process down: 5 starts in 20).
        var exe = Path.Combine(Programs.Unpack(packages.Package("linux-x64", "tar.gz"), packages.Fresh("linux-starts")), "Plorbix");
        for (int i = 0; i < 8; i++)
        {
            var run = GameProcess.StartProgram(true, [exe, "--frames", "1", "--data-dir", packages.Fresh("starts-" + i)]);
            Assert.True(run.exitCode == 0, $"start {i + 1}: exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        }
    }

    [ReleaseFact]
    public void The_windows_build_runs_under_wine_with_the_same_version_and_the_same_picture()
    {
        var pkg = Programs.Unpack(packages.Package("windows-x64", "zip"), packages.Fresh("windows"));
        var exe = Path.Combine(pkg, "Plorbix.exe");
        Assert.True(File.Exists(Path.Combine(pkg, "raylib.dll")));
        Assert.True(File.Exists(Path.Combine(pkg, "assets", "fonts", "Nunito-Regular.ttf")));

        // Read as Windows reads it: a windowed program (no console), the game's icon and its version inside.
        var pe = File.ReadAllBytes(exe);
        int header = BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(0x3C));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(header + 24 + 68)));  // IMAGE_SUBSYSTEM_WINDOWS_GUI
        Assert.True(pe.AsSpan().IndexOf(LargestIcoImage(Path.Combine(ReleaseVersion.RepoRoot, "packaging", "icons", "plorbix.ico"))) > 0, "the icon is not in the executable");
        Assert.True(HasVersionString(pe, "ProductVersion", packages.Version), "the executable carries no product version " + packages.Version);

        var wine = Programs.Find("/usr/lib/wine/wine64", "wine64", "wine");
        Assert.True(wine is not null, "needs Wine: apt-get install wine64");
        var env = new Dictionary<string, string?>
        {
            ["WINEPREFIX"] = Path.Combine(packages.root, "wine"), ["WINEDEBUG"] = "-all",
            // No offer to fetch Wine's Mono and Gecko: the game needs neither.
            ["WINEDLLOVERRIDES"] = "mscoree,mshtml=",
        };
        var elsewhere = packages.Fresh("wine-cwd");
        GameProcess.Run Wine(params string[] args) => GameProcess.StartProgram(true, [wine!, exe, .. args], elsewhere, env, TimeSpan.FromMinutes(4));

        var version = Wine("--version");
        Assert.Equal((0, $"Plorbix {packages.Version}"), (version.exitCode, version.stdout.Trim()));
        var help = Wine("--help");
        Assert.Equal(0, help.exitCode);
        Assert.Contains("Usage: Plorbix", help.stdout);

        var data = CopyOfSavedGame("wine");
        var shot = Path.Combine(packages.Fresh("shots"), "wine.png");
        var run = Wine(Picture(WinePath(data), WinePath(shot)));
        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        Assert.Matches($@"\] Plorbix {Regex.Escape(packages.Version)} \(win-x64, ", FirstLogLine(data));
        Assert.DoesNotContain("[Error]", File.ReadAllText(Path.Combine(data, "plorbix.log")));

        // Wine's own font rasteriser never draws the game's text (Raylib does), so the pictures should agree; a
        // different OpenGL path may still move an edge: at most 0.5 % of the pixels may be off by more than 16.
        var (a, b) = (Png.Read(shot), Png.Read(Reference().shot));
        Assert.Equal((b.width, b.height), (a.width, a.height));
        int off = 0;
        for (int y = 0; y < a.height; y++)
            for (int x = 0; x < a.width; x++)
            {
                var (p, q) = (a[x, y], b[x, y]);
                if (Math.Max(Math.Max(Math.Abs(p.r - q.r), Math.Abs(p.g - q.g)), Math.Abs(p.b - q.b)) > 16) off++;
            }
        output.WriteLine($"Wine picture: {off} of {a.width * a.height} pixels differ by more than 16");
        Assert.True(off <= a.width * a.height / 200, $"{off} pixels differ from the Linux picture");
    }

    /// <summary>A version resource's string: its key, the padding to a 4-byte boundary, then the value.</summary>
    static bool HasVersionString(byte[] pe, string key, string value)
    {
        var k = Encoding.Unicode.GetBytes(key + "\0");
        var v = Encoding.Unicode.GetBytes(value + "\0");
        for (int at = pe.AsSpan().IndexOf(k); at >= 0; at = pe.AsSpan(at + 1).IndexOf(k) is var next and >= 0 ? at + 1 + next : -1)
        {
            int start = at + k.Length;
            start += (4 - start % 4) % 4;
            if (start + v.Length <= pe.Length && pe.AsSpan(start, v.Length).SequenceEqual(v)) return true;
        }
        return false;
    }

    static string WinePath(string unix) => "Z:" + unix.Replace('/', '\\');

    static byte[] LargestIcoImage(string ico)
    {
        var b = File.ReadAllBytes(ico);
        int n = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(4));
        var e = b.AsSpan(6 + 16 * (n - 1));
        int size = BinaryPrimitives.ReadInt32LittleEndian(e[8..]), at = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
        return b.AsSpan(at, size).ToArray();
    }

    [ReleaseFact]
    public void Install_sh_puts_the_menu_entry_and_icons_in_a_fresh_home_and_the_uninstall_leaves_it_as_it_was()
    {
        var pkg = Programs.Unpack(packages.Package("linux-x64", "tar.gz"), packages.Fresh("install"));
        var home = packages.Fresh("home");
        // What the player had before: a menu entry and a command of their own, which must survive.
        Directory.CreateDirectory(Path.Combine(home, ".local", "share", "applications"));
        File.WriteAllText(Path.Combine(home, ".local", "share", "applications", "editor.desktop"), "[Desktop Entry]\n");
        Directory.CreateDirectory(Path.Combine(home, ".local", "bin"));
        File.WriteAllText(Path.Combine(home, ".local", "bin", "notes"), "#!/bin/sh\n");
        var before = Tree(home);
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["XDG_CACHE_HOME"] = Path.Combine(packages.root, "cache") };

        var install = Programs.Run([Path.Combine(pkg, "install.sh")], pkg, env);
        Assert.True(install.exitCode == 0, install.stdout + install.stderr);

        var share = Path.Combine(home, ".local", "share");
        var entry = Path.Combine(share, "applications", "com.tarnwick.Plorbix.desktop");
        var validator = Programs.Find("desktop-file-validate");
        Assert.True(validator is not null, "needs desktop-file-validate: apt-get install desktop-file-utils");
        var valid = Programs.Run([validator!, entry]);
        Assert.True(valid.exitCode == 0 && valid.stdout.Trim().Length == 0, valid.stdout + valid.stderr);
        var text = File.ReadAllText(entry);
        var game = Path.Combine(home, ".local", "lib", "plorbix", "Plorbix");
        Assert.Contains($"\nExec={game}\n", text);
        Assert.Contains("\nCategories=Game;LogicGame;\n", text);
        Assert.Contains("\nIcon=com.tarnwick.Plorbix\n", text);
        foreach (int size in new[] { 64, 128, 256, 512 })
        {
            var icon = Png.Read(Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps", "com.tarnwick.Plorbix.png"));
            Assert.Equal((size, size), (icon.width, icon.height));
        }
        Assert.True(File.Exists(Path.Combine(share, "metainfo", "com.tarnwick.Plorbix.metainfo.xml")));
        if (Programs.Find("appstreamcli") is { } appstream)
        {
            var meta = Programs.Run([appstream, "validate", "--no-net", Path.Combine(share, "metainfo", "com.tarnwick.Plorbix.metainfo.xml")]);
            Assert.True(meta.exitCode == 0, meta.stdout + meta.stderr);
        }

        // The installed game, started through the command's link from elsewhere, finds its assets.
        var version = Programs.Run([Path.Combine(home, ".local", "bin", "plorbix"), "--version"], packages.Fresh("cwd"), env);
        Assert.Equal($"Plorbix {packages.Version}", version.stdout.Trim());
        var shot = Path.Combine(packages.Fresh("shots"), "installed.png");
        var played = GameProcess.StartProgram(true, [Path.Combine(home, ".local", "bin", "plorbix"), "--data-dir", packages.Fresh("data"), "--frames", "3", "--screenshot", shot], packages.Fresh("cwd"), env);
        Assert.True(played.exitCode == 0, played.stdout + played.stderr);
        Assert.True(Png.Read(shot).height > 0);

        // Installing again replaces the first installation; one uninstall then removes it all.
        var again = Programs.Run([Path.Combine(pkg, "install.sh")], pkg, env);
        Assert.True(again.exitCode == 0, again.stdout + again.stderr);
        var uninstall = Programs.Run([Path.Combine(home, ".local", "lib", "plorbix", "uninstall.sh")], home, env);
        Assert.True(uninstall.exitCode == 0, uninstall.stdout + uninstall.stderr);
        Assert.Equal(before, Tree(home));
    }

    /// <summary>Every path under a folder with what it is: folder, link target or the file's hash.</summary>
    static string[] Tree(string dir) =>
        Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(p =>
        {
            var info = new FileInfo(p);
            var what = info.LinkTarget is { } target ? "-> " + target
                : Directory.Exists(p) ? "folder"
                : Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(p)));
            return $"{Path.GetRelativePath(dir, p)} {what}";
        }).ToArray();

    [ReleaseFact]
    public void The_macos_zips_hold_an_app_bundle_a_mac_can_start()
    {
        foreach (var (arch, cpu) in new[] { ("arm64", 0x0100000C), ("x64", 0x01000007) })
        {
            using var zip = ZipFile.OpenRead(packages.Package($"macos-{arch}", "zip"));
            var top = $"plorbix-{packages.Version}-macos-{arch}/";
            var app = top + "Plorbix.app/Contents/";
            ZipArchiveEntry Entry(string name) => zip.GetEntry(name) ?? throw new Xunit.Sdk.XunitException($"{name} is not in the {arch} zip");
            byte[] Bytes(string name)
            {
                using var s = Entry(name).Open();
                var m = new MemoryStream();
                s.CopyTo(m);
                return m.ToArray();
            }

            var plist = Encoding.UTF8.GetString(Bytes(app + "Info.plist"));
            Assert.Matches($@"<key>CFBundleShortVersionString</key>\s*<string>{Regex.Escape(packages.Version)}</string>", plist);
            Assert.Matches(@"<key>CFBundleExecutable</key>\s*<string>Plorbix</string>", plist);
            Assert.Matches(@"<key>CFBundleIconFile</key>\s*<string>plorbix.icns</string>", plist);
            Assert.Equal("icns", Encoding.ASCII.GetString(Bytes(app + "Resources/plorbix.icns"), 0, 4));
            foreach (var binary in new[] { "MacOS/Plorbix", "MacOS/libraylib.dylib" })
            {
                var b = Bytes(app + binary);
                Assert.Equal((0xFEEDFACFu, cpu), (BinaryPrimitives.ReadUInt32LittleEndian(b), BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4))));
            }
            Assert.Equal(0b111_101_101, (Entry(app + "MacOS/Plorbix").ExternalAttributes >> 16) & 0b111_111_111);
            Entry(app + "MacOS/assets/fonts/Nunito-Regular.ttf");
            Entry(top + "OFL.txt");
            Entry(top + "LICENSE.txt");
        }
    }
}
