using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Plorbix.Platform;

public interface IPrefsStore
{
    int GetInt(string key, int def = 0);
    float GetFloat(string key, float def = 0f);
    string GetString(string key, string def = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes pending changes to disk, if there are any.</summary>
    void Flush();
}

/// <summary>The persistent preference store: typed values by key.</summary>
public static class PrefsStore
{
    static IPrefsStore store = new JsonPrefsStore(null);
    static PrefsStore() => ProcessState.Register(() => store = new JsonPrefsStore(null));

    public static void Use(IPrefsStore s) => store = s;
    public static IPrefsStore Current => store;

    public static int GetInt(string key, int def = 0) => store.GetInt(key, def);
    public static float GetFloat(string key, float def = 0f) => store.GetFloat(key, def);
    public static string GetString(string key, string def = "") => store.GetString(key, def);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);
    public static void SetString(string key, string value) => store.SetString(key, value);
    public static bool HasKey(string key) => store.HasKey(key);
    public static void DeleteKey(string key) => store.DeleteKey(key);
    public static void DeleteAll() => store.DeleteAll();
    public static void Flush() => store.Flush();
}

/// <summary>
/// prefs.json: an object whose members are the keys, each value tagged with its type. Changes stay in
/// memory until <see cref="Flush"/>, which writes a temporary file and renames it over the old one.
/// </summary>
public sealed class JsonPrefsStore : IPrefsStore
{
    enum Kind { Int, Float, String }
    readonly record struct Entry(Kind kind, int i, float f, string? s);

    readonly string? path;
    readonly Dictionary<string, Entry> values = new();
    bool dirty, readOnly;

    /// <summary>With no path the store lives in memory only.</summary>
    public JsonPrefsStore(string? path)
    {
        this.path = path;
        if (path is not null) Load();
    }

    public string? FilePath => path;

    void Load()
    {
        if (path is null || !File.Exists(path)) return;
        try
        {
            var bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            foreach (var m in doc.RootElement.EnumerateObject())
            {
                if (m.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"'{m.Name}' is not a tagged value");
                var tag = m.Value.EnumerateObject().FirstOrDefault();
                values[m.Name] = tag.Name switch
                {
                    "int" => new Entry(Kind.Int, tag.Value.GetInt32(), 0, null),
                    "float" => new Entry(Kind.Float, 0, tag.Value.GetSingle(), null),
                    "string" => new Entry(Kind.String, 0, 0, tag.Value.GetString() ?? ""),
                    _ => throw new FormatException($"'{m.Name}' has an unknown type tag '{tag.Name}'"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException)
        {
            values.Clear();
            // A fresh name every time: an earlier unreadable file kept aside is never replaced.
            var stamp = path + ".unreadable-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var aside = stamp;
            for (int n = 1; File.Exists(aside); n++) aside = stamp + "-" + n;
            try { File.Move(path, aside, overwrite: false); }
            catch (Exception moveErr)
            {
                // Then the unreadable file stays where it is, and this run keeps its settings in memory only.
                readOnly = true;
                Log.Error($"Preferences file could not be kept aside ({moveErr.Message}); settings will not be saved this run");
                return;
            }
            Log.Error($"Preferences file {path} could not be read ({e.Message}); kept as {aside}, starting with defaults");
        }
    }

    public int GetInt(string key, int def = 0) => values.TryGetValue(key, out var e) && e.kind == Kind.Int ? e.i : def;
    public float GetFloat(string key, float def = 0f) => values.TryGetValue(key, out var e) && e.kind == Kind.Float ? e.f : def;
    public string GetString(string key, string def = "") => values.TryGetValue(key, out var e) && e.kind == Kind.String ? e.s! : def;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value)
    {
        // JSON has no NaN or infinity: storing one would make every later write of the file fail.
        if (!float.IsFinite(value)) { Log.Warning($"Preference {key} not stored: {value} is not a finite number"); return; }
        Set(key, new Entry(Kind.Float, 0, value, null));
    }
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    void Set(string key, Entry e)
    {
        if (values.TryGetValue(key, out var old) && old == e) return;
        values[key] = e;
        dirty = true;
    }

    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) { if (values.Remove(key)) dirty = true; }
    public void DeleteAll() { if (values.Count > 0) { values.Clear(); } dirty = true; }

    public IReadOnlyCollection<string> Keys => values.Keys;

    public void Flush()
    {
        if (!dirty) return;
        dirty = false;
        if (path is null || readOnly) return;
        try
        {
            var tmp = path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    foreach (var (k, e) in values)
                    {
                        w.WritePropertyName(k);
                        w.WriteStartObject();
                        switch (e.kind)
                        {
                            case Kind.Int: w.WriteNumber("int", e.i); break;
                            case Kind.Float: w.WriteNumber("float", e.f); break;
                            default: w.WriteString("string", e.s); break;
                        }
                        w.WriteEndObject();
                    }
                    w.WriteEndObject();
                }
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e)
        {
            dirty = true;
            Log.Error("Preferences not written: " + e.Message);
        }
    }
}
