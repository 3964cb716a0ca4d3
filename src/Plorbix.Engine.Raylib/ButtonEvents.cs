using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Plorbix.Engine.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Every press and release of the left mouse button, as the window system sent them. Raylib compares the
/// button's state once a frame, so a press released within the same frame (a touchpad tap, a quick click)
/// leaves no trace there. The window library tells a callback of each one; this callback counts them and
/// hands each on to Raylib's own, so Raylib sees exactly what it saw before.
/// </summary>
internal static unsafe class ButtonEvents
{
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibCallback;
    static int presses, releases;

    /// <summary>True when the counts are live; false leaves the host with Raylib's once-a-frame states.</summary>
    public static bool Installed { get; private set; }

    static Task<(nint setter, string? why)>? lookup;

    /// <summary>Finds the hook in Raylib's library on a worker: reading its symbol table needs no window, so it is done while the window opens.</summary>
    public static void BeginLookup() => lookup ??= Task.Run(FindSetter);

    /// <summary>Hooks the callback of the open window; says in the log when it cannot.</summary>
    public static void Install()
    {
        var (setter, why) = (lookup ?? Task.FromResult(FindSetter())).Result;
        lookup = null;
        if (why is null)
        {
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setter;
            nint window = (nint)Raylib.GetWindowHandle();
            if (window == 0) why = "there is no window";
            else
            {
                raylibCallback = set(window, &OnButton);
                Installed = true;
            }
        }
        if (why is not null) Log.Info($"Clicks shorter than a frame may be missed: {why}");
    }

    static (nint setter, string? why) FindSetter()
    {
        // The window library lives inside Raylib's own library and is not exported: its symbol table names it.
        if (!OperatingSystem.IsLinux()) return (0, "the button callback is only reached on Linux");
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return (0, "Raylib's library is not loaded as a library");
        if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow)) return (0, "Raylib's library has no InitWindow");
        if (MappedFile(initWindow) is not { } file) return (0, "Raylib's library file was not found");
        if (ElfSymbols.Find(file, "InitWindow", "glfwSetMouseButtonCallback") is not [var initAt, var setAt] || initAt == 0 || setAt == 0)
            return (0, $"{file} does not name the button callback");
        return (initWindow - (nint)initAt + (nint)setAt, null);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == 0)
        {
            if (action == 1) presses++;
            else if (action == 0) releases++;
        }
        if (raylibCallback != null) raylibCallback(window, button, action, mods);
    }

    /// <summary>The presses and releases since the last call (each at most once a frame is what the game needs).</summary>
    public static (bool pressed, bool released) Take()
    {
        var r = (presses > 0, releases > 0);
        presses = releases = 0;
        return r;
    }

    /// <summary>The file mapped at the given address of this process.</summary>
    static string? MappedFile(nint address)
    {
        ulong at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out var from)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out var to)) continue;
            if (at < from || at >= to) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }
}

/// <summary>Reads the values of named symbols from a 64-bit little-endian ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    /// <summary>The values in the order asked (0 for a name not there), or null for a file that is no such ELF file.</summary>
    public static ulong[]? Find(string path, params string[] names)
    {
        byte[] f;
        try { f = File.ReadAllBytes(path); } catch (IOException) { return null; } catch (UnauthorizedAccessException) { return null; }
        var s = f.AsSpan();
        if (s.Length < 64 || s[0] != 0x7F || s[1] != (byte)'E' || s[2] != (byte)'L' || s[3] != (byte)'F' || s[4] != 2 || s[5] != 1) return null;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(s[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3A..]), shnum = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3C..]);
        if (shentsize < 64 || shoff > (ulong)s.Length || (ulong)shnum * (ulong)shentsize > (ulong)s.Length - shoff) return null;
        var values = new ulong[names.Length];
        var wanted = names.Select(n => System.Text.Encoding.ASCII.GetBytes(n)).ToArray();
        for (int i = 0; i < shnum; i++)
        {
            var sh = s.Slice((int)shoff + i * shentsize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // the full symbol table
            if (Section(s, sh) is not var (symAt, symLength)) return null;
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            if (link >= shnum || Section(s, s.Slice((int)shoff + link * shentsize, 64)) is not var (strAt, strLength)) return null;
            var strtab = s.Slice(strAt, strLength);
            for (int at = 0; at + 24 <= symLength; at += 24)
            {
                var sym = s.Slice(symAt + at, 24);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt <= 0 || nameAt >= strtab.Length) continue;
                var name = strtab[nameAt..];
                int end = name.IndexOf((byte)0);
                if (end < 0) continue;
                name = name[..end];
                for (int n = 0; n < names.Length; n++)
                    if (values[n] == 0 && (sym[4] & 0xF) == 2 && name.SequenceEqual(wanted[n])) // functions only
                        values[n] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
            return values;
        }
        return values;
    }

    static (int at, int length)? Section(ReadOnlySpan<byte> file, ReadOnlySpan<byte> header)
    {
        ulong off = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]), size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
        if (off > (ulong)file.Length || size > (ulong)file.Length - off) return null;
        return ((int)off, (int)size);
    }
}
