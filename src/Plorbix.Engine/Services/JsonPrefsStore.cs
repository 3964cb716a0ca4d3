using System.Globalization;
using System.Text;

namespace Plorbix.Engine;

/// <summary>
/// prefs.json: an object whose members are the keys, each value tagged with its type. Changes stay in
/// memory until <see cref="Flush"/>, which writes a temporary file and renames it over the old one.
/// The file is outside data: whatever is found there (damage, a pipe, a device, a huge file, a number
/// no setting can hold) is set aside or dropped with a log line, and the game starts.
/// </summary>
public sealed class JsonPrefsStore : IPrefsStore
{
    enum Kind { Int, Float, String }
    readonly record struct Entry(Kind kind, int i, float f, string? s);

    /// <summary>A real file is a few kilobytes; one past this is not read (a link to a device never ends).</summary>
    public const long MaxFileBytes = 64L << 20;

    readonly string? path;
    readonly Func<string, Stream> createFile;
    readonly PrefsFileWriter? writer;
    JsonTextWriter? json;
    readonly Dictionary<string, Entry> values = new();
    bool dirty, readOnly, failing, retry;

    /// <summary>With no path the store lives in memory only.</summary>
    /// <param name="readOnly">reads the file but never writes it (another instance owns the folder)</param>
    /// <param name="createFile">opens a new temporary file for writing; the tests put a full disk behind it</param>
    /// <param name="background">the disk write of a frame's flush runs on a pool thread, so a slow disk never holds up a frame</param>
    /// <param name="durable">each write waits until the disk has it (not only the system's cache), so a power cut cannot undo it</param>
    public JsonPrefsStore(string? path, bool readOnly = false, Func<string, Stream>? createFile = null, bool background = false, bool durable = true)
    {
        this.path = path;
        this.readOnly = readOnly;
        this.createFile = createFile ?? (static p => new FileStream(p, FileMode.CreateNew, FileAccess.Write, FileShare.None));
        if (path is null) return;
        writer = new PrefsFileWriter(path, this.createFile, background, durable);
        if (!readOnly) RemoveLeftovers(path);
        Load();
        if (!readOnly) MoveOutSetAsideKeys();
        else baseline = new(values);
    }

    /// <summary>The file's one object: each entry under its key, its value tagged with its kind.</summary>
    void WriteEntries(JsonTextWriter w)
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

    /// <summary>Every entry as the file holds it, on one line: what a replay of a game starts from.</summary>
    public string Snapshot()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        WriteEntries(new JsonTextWriter(buffer));
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// A store in memory only, holding what <paramref name="snapshot"/> holds; it writes nothing anywhere.
    /// Null with the reason when the text is not a whole set of entries.
    /// </summary>
    public static JsonPrefsStore? FromSnapshot(string snapshot, out string? problem)
    {
        var store = new JsonPrefsStore(null);
        var read = store.Parse(Encoding.UTF8.GetBytes(snapshot));
        problem = read.unreadable ?? (read.lossy ? "some of its entries cannot be read" : null);
        return problem is null ? store : null;
    }

    /// <summary>What a run that does not own the folder read at its start: the base of the merge when it takes over.</summary>
    Dictionary<string, Entry>? baseline;

    /// <summary>
    /// Decides a key that both games changed while one of them could not write: from its value at this
    /// run's start (null: absent), the file's now and this run's; returns the value to keep (null deletes).
    /// Values are boxed ints, floats and strings.
    /// </summary>
    public delegate object? MergeRule(object? atStart, object? theirs, object? mine);

    /// <summary>Rules by key for <see cref="TakeOver"/>; a key without one keeps this run's value.</summary>
    public static readonly Dictionary<string, MergeRule> MergeRules = new();
    static JsonPrefsStore() => ProcessState.Register(static () => { MergeRules.Clear(); WritingChanged = null; });

    /// <summary>
    /// Told, on the frame's thread, when writing the file starts failing (with why) and when it works
    /// again (null): once each way, not at every failed write, so the player can be told.
    /// </summary>
    public static event Action<string?>? WritingChanged;

    /// <summary>
    /// The folder's owner has gone and this run now holds it: the file is read again (the other game's
    /// last save) and this run's own changes are put over it, key by key. A key only the other game changed
    /// keeps its value; one only this run changed takes this run's; one both changed goes by its
    /// <see cref="MergeRules"/>. Returns the keys whose value is not this run's any more.
    /// </summary>
    public IReadOnlyCollection<string> TakeOver()
    {
        if (!readOnly || path is null) return [];
        var mine = new Dictionary<string, Entry>(values);
        var atStart = baseline ?? new();
        readOnly = false;
        baseline = null;
        values.Clear();
        wrongType.Clear();
        RemoveLeftovers(path);
        Load();
        MoveOutSetAsideKeys();
        var theirs = new Dictionary<string, Entry>(values);
        var changed = new List<string>();
        foreach (var key in atStart.Keys.Concat(theirs.Keys).Concat(mine.Keys).Distinct().ToList())
        {
            Entry? b = atStart.TryGetValue(key, out var x) ? x : null, t = theirs.TryGetValue(key, out var y) ? y : null, m = mine.TryGetValue(key, out var z) ? z : null;
            Entry? keep;
            if (m == b || m == t) keep = t;           // this run left it alone, or both agree
            else if (t == b) keep = m;                // only this run changed it
            else if (MergeRules.TryGetValue(key, out var rule)) keep = FromObject(rule(Box(b), Box(t), Box(m)));
            else keep = m;
            if (keep != t)
            {
                if (keep is { } k) values[key] = k; else values.Remove(key);
                dirty = true;
            }
            if (keep != m) changed.Add(key);
        }
        return changed;
    }

    static object? Box(Entry? e) => e switch
    {
        null => null,
        { kind: Kind.Int } v => v.i,
        { kind: Kind.Float } v => v.f,
        { } v => v.s,
    };

    static Entry? FromObject(object? o) => o switch
    {
        int i => new Entry(Kind.Int, i, 0, null),
        float f when float.IsFinite(f) => new Entry(Kind.Float, 0, f, null),
        string s => new Entry(Kind.String, 0, 0, s),
        _ => null,
    };

    /// <summary>True when this run keeps its settings in memory only.</summary>
    public bool ReadOnly => readOnly;

    /// <summary>
    /// Temporary files of a write that a kill interrupted. Only the folder's one writer calls this, so
    /// none of them can belong to a write in progress.
    /// </summary>
    static void RemoveLeftovers(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
            foreach (var f in Directory.EnumerateFiles(dir, Path.GetFileName(path) + "*.tmp"))
            {
                if (!AtomicFile.IsTempOf(path, f)) continue;
                try { File.Delete(f); Log.Info($"Removed the leftover temporary file {Path.GetFileName(f)}"); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    void Load()
    {
        if (path is null) return;
        byte[]? bytes;
        try
        {
            // Pipes, devices, folders and files far too big are not read: a read could wait forever or never end.
            bytes = DataFile.Read(path, MaxFileBytes, out var problem);
            if (problem is not null) { SetFileAside(problem == "it is a folder" ? problem : problem + ", not a preferences file"); return; }
            if (bytes is null) return;
            if (bytes.Length == 0) { SetFileAside("it is empty"); return; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetFileAside(LogText.Quote(e.Message));
            return;
        }
        var read = Parse(bytes);
        if (read.unreadable is { } why)
        {
            // Nothing but damage before the fault: the file as a whole is set aside.
            if (values.Count == 0) { SetFileAside(why); return; }
            // The entries before the fault are good: they stay, the file is set aside and written again from them.
            int kept = values.Count;
            var saved = new Dictionary<string, Entry>(values);
            SetFileAside(why, $"the {kept} entries before the damage are kept");
            foreach (var (k, e) in saved) values[k] = e;
            dirty = true;
            return;
        }
        if (read.lossy)
        {
            // What was dropped is kept in a copy, and the file is written again without it at the next flush.
            KeepCopy();
            dirty = true;
        }
        else if (read.rewrite) dirty = true;
    }

    /// <summary>What reading the file found besides its good entries.</summary>
    /// <param name="unreadable">why reading stopped before the end; the entries read before stay</param>
    /// <param name="lossy">something was dropped that a rewrite loses (an entry, a comment, trailing text)</param>
    /// <param name="rewrite">the file is good but should be written again (another encoding)</param>
    readonly record struct ParseResult(string? unreadable, bool lossy, bool rewrite);

    /// <summary>
    /// Reads the tagged entries one by one: an entry that cannot be used is dropped with a log line and
    /// every other entry stays. Only damage to the file's structure stops the reading.
    /// </summary>
    ParseResult Parse(byte[] bytes)
    {
        bool rewrite = false, lossy = false;
        ReadOnlyMemory<byte> json = bytes;
        // Editors on some systems put a byte order mark first; it is not part of the JSON.
        if (bytes.AsSpan().StartsWith("\uFEFF"u8)) json = json[3..];
        else if (bytes.Length >= 2 && ((bytes[0] == 0xFF && bytes[1] == 0xFE) || (bytes[0] == 0xFE && bytes[1] == 0xFF)))
        {
            // Saved as UTF-16 by an editor: the same entries, written back as UTF-8.
            var enc = bytes[0] == 0xFF ? Encoding.Unicode : Encoding.BigEndianUnicode;
            json = Encoding.UTF8.GetBytes(enc.GetString(bytes, 2, bytes.Length - 2));
            Log.Warning($"Preferences file {path} is in UTF-16: read, and written again as UTF-8");
            rewrite = true;
        }

        var reader = new JsonScanner(json.Span, comments: true);
        int comments = 0;
        bool Next(ref JsonScanner r)
        {
            while (r.Read()) { if (r.TokenType != JsonToken.Comment) return true; comments++; }
            return false;
        }
        string Raw(ref JsonScanner r, long from) =>
            LogText.Quote(Encoding.UTF8.GetString(json.Span[(int)from..(int)r.BytesConsumed]), 60);
        void Drop(string name, string why)
        {
            Log.Warning($"Preference '{LogText.Quote(name, 80)}' dropped: {why}; the other entries are kept");
            lossy = true;
        }

        try
        {
            if (!Next(ref reader)) return new("it holds no JSON", false, false);
            if (reader.TokenType != JsonToken.StartObject) return new("the top level is not an object", false, false);
            while (Next(ref reader) && reader.TokenType == JsonToken.PropertyName)
            {
                // A name that is no UTF-8 text (an editor saved the file in another encoding) loses its entry, not the file.
                bool named = reader.TryGetString(out var name);
                if (!named) name = reader.GetShownString();
                if (!Next(ref reader)) break;
                long from = reader.TokenStartIndex;
                if (!named)
                {
                    reader.Skip();
                    Drop(name, "its name is not UTF-8 text");
                    continue;
                }
                if (reader.TokenType != JsonToken.StartObject)
                {
                    reader.Skip();
                    Drop(name, $"{Raw(ref reader, from)} is not a tagged value such as {{\"int\": 1}}");
                    continue;
                }
                var (entry, why) = ReadTagged(ref reader, ref comments, from);
                if (entry is null) { Drop(name, why!.Replace("{raw}", Raw(ref reader, from))); continue; }
                // The first good value of a name wins: a later copy (an editor's slip, or junk) never replaces it.
                if (!values.TryAdd(name, entry.Value)) Drop(name, $"a second entry of the name ({Raw(ref reader, from)}); the first one is kept");
            }
            if (reader.TokenType != JsonToken.EndObject) return new($"it ends before the closing brace, at byte {reader.BytesConsumed}", lossy, rewrite);
        }
        catch (JsonTextException e)
        {
            return new(LogText.Quote(e.Message), lossy, rewrite);
        }

        long end = reader.BytesConsumed;
        try
        {
            if (Next(ref reader)) throw new JsonTextException("");
        }
        catch (JsonTextException)
        {
            Log.Warning($"Preferences file {path}: the text after its closing brace (from byte {end}) is ignored; the entries are kept");
            lossy = true;
        }
        if (comments > 0)
        {
            Log.Warning($"Preferences file {path}: {comments} comment(s) dropped (the file holds data only); the entries are kept");
            lossy = true;
        }
        return new(null, lossy, rewrite);
    }

    /// <summary>
    /// One value, the reader on its opening brace: exactly one type tag and a value of that type. Leaves
    /// the reader on the closing brace; on failure says why ("{raw}" stands for the value's text).
    /// </summary>
    static (Entry? entry, string? why) ReadTagged(ref JsonScanner r, ref int comments, long from)
    {
        bool Next(ref JsonScanner r, ref int comments)
        {
            while (r.Read()) { if (r.TokenType != JsonToken.Comment) return true; comments++; }
            throw new JsonTextException("the file ends inside an entry");
        }
        int depth = r.CurrentDepth;
        Next(ref r, ref comments);
        if (r.TokenType == JsonToken.EndObject) return (null, "{raw} has no type tag");
        var tag = r.GetShownString();
        Next(ref r, ref comments);
        Entry? e = null;
        string? why = null;
        switch (tag)
        {
            case "int":
                // A number no 32-bit setting can hold is a value out of range: that setting starts from its default.
                if (r.TokenType != JsonToken.Number) why = "{raw} holds no number";
                else if (!r.TryGetInt32(out int i)) why = "{raw} is not a whole number the game can use";
                else e = new Entry(Kind.Int, i, 0, null);
                break;
            case "float":
                // JSON has no infinity: 1e39 reads as one, and could never be written back.
                if (r.TokenType != JsonToken.Number) why = "{raw} holds no number";
                else if (!r.TryGetSingle(out float f) || !float.IsFinite(f)) why = "{raw} is not a finite 32-bit number";
                else e = new Entry(Kind.Float, 0, f, null);
                break;
            case "string":
                if (r.TokenType != JsonToken.String) why = "{raw} holds no text";
                else if (!r.TryGetString(out var s)) why = "{raw} is not UTF-8 text";
                else e = new Entry(Kind.String, 0, 0, s);
                break;
            default:
                why = $"{{raw}} has the unknown type tag '{LogText.Quote(tag, 40)}'";
                break;
        }
        if (r.TokenType is JsonToken.StartObject or JsonToken.StartArray) r.Skip();
        Next(ref r, ref comments);
        if (r.TokenType != JsonToken.EndObject)
        {
            // More than one tag: which one is meant cannot be told.
            while (r.CurrentDepth > depth || r.TokenType != JsonToken.EndObject)
            {
                if (r.TokenType is JsonToken.StartObject or JsonToken.StartArray) r.Skip();
                Next(ref r, ref comments);
            }
            return (null, "{raw} has more than one type tag");
        }
        return e is null ? (null, why) : (e, null);
    }

    /// <summary>A copy of the file as found, beside it under a fresh name, before anything of it is dropped.</summary>
    void KeepCopy()
    {
        if (readOnly || path is null) return;
        var copy = FreshName(path + ".unreadable-" + Stamp());
        try
        {
            File.Copy(path, copy, overwrite: false);
            Log.Info($"Preferences file {path} as found is kept as {copy}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences file {path}: no copy could be kept ({LogText.Quote(e.Message)})");
        }
    }

    /// <summary>
    /// Keeps the file that cannot be used under a fresh name beside it, so it is never lost and never
    /// read again; the game then starts with defaults. When it cannot even be moved, this run keeps its
    /// settings in memory only, so the file is not replaced either.
    /// </summary>
    void SetFileAside(string why, string? kept = null)
    {
        values.Clear();
        var then = kept ?? "starting with defaults";
        // The file belongs to the game that holds the folder: this run leaves it where it is.
        if (readOnly)
        {
            Log.Error($"Preferences file {path} could not be read ({why}); {then}");
            return;
        }
        var aside = FreshName(path + ".unreadable-" + Stamp());
        try
        {
            if (Directory.Exists(path)) Directory.Move(path!, aside);
            else File.Move(path!, aside, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            readOnly = true;
            Log.Error($"Preferences file {path} could not be read ({why}) nor kept aside ({LogText.Quote(e.Message)}); settings will not be saved this run");
            return;
        }
        Log.Error($"Preferences file {path} could not be read ({why}); kept as {aside}, {then}");
    }

    static string Stamp() => DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    /// <summary>A fresh name every time: an earlier file kept aside is never replaced.</summary>
    static string FreshName(string stamp)
    {
        var name = stamp;
        for (int n = 1; File.Exists(name) || Directory.Exists(name); n++) name = stamp + "-" + n;
        return name;
    }

    // The default is put into words only for the warning: a read, the everyday case, allocates nothing.
    public int GetInt(string key, int def = 0)
    {
        if (Get(key, Kind.Int, out bool warn) is { } e) return e.i;
        if (warn) WrongType(key, Kind.Int, def.ToString(CultureInfo.InvariantCulture));
        return def;
    }

    public float GetFloat(string key, float def = 0f)
    {
        if (Get(key, Kind.Float, out bool warn) is { } e) return e.f;
        if (warn) WrongType(key, Kind.Float, def.ToString("R", CultureInfo.InvariantCulture));
        return def;
    }

    public string GetString(string key, string def = "")
    {
        if (Get(key, Kind.String, out bool warn) is { } e) return e.s!;
        if (warn) WrongType(key, Kind.String, "\"" + LogText.Quote(def, 40) + "\"");
        return def;
    }

    /// <summary>The entry when it holds the type asked for; another type (a hand-edited file) is said once (<paramref name="warn"/>) and read as the default.</summary>
    Entry? Get(string key, Kind kind, out bool warn)
    {
        warn = false;
        if (!values.TryGetValue(key, out var e)) return null;
        if (e.kind == kind) return e;
        warn = wrongType.Add(key);
        return null;
    }

    void WrongType(string key, Kind kind, string def) =>
        Log.Warning($"Preference '{LogText.Quote(key, 80)}' holds {Name(values[key].kind)} where {Name(kind)} is expected: the default {def} is used");

    static string Name(Kind k) => k switch { Kind.Int => "a whole number", Kind.Float => "a number", _ => "a text" };
    readonly HashSet<string> wrongType = new();

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value)
    {
        // JSON has no NaN or infinity, and reading never yields one: a caller that makes one is at fault.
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

    /// <summary>
    /// The value goes to a file of its own beside prefs.json (a damaged saved game can be megabytes: kept
    /// inside, it would be rewritten on every save). With no file to stand beside, or when that file
    /// cannot be written, it stays in the store under the first free "key.unreadable" name.
    /// </summary>
    public string SetAside(string key)
    {
        if (!values.TryGetValue(key, out var e)) return "nowhere (there was nothing under it)";
        string text = e.kind switch
        {
            Kind.String => e.s!,
            Kind.Int => "{\"int\": " + e.i.ToString(CultureInfo.InvariantCulture) + "}",
            _ => "{\"float\": " + e.f.ToString("R", CultureInfo.InvariantCulture) + "}",
        };
        if (path is not null && !readOnly)
        {
            var file = FreshName($"{path}.{SafeFilePart(WithoutAsideSuffix(key))}.unreadable-{Stamp()}");
            try
            {
                using (var fs = new FileStream(file, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                using (var w = new StreamWriter(fs, new UTF8Encoding(false)))
                    w.Write(text);
                DeleteKey(key);
                return file;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                try { File.Delete(file); } catch (Exception) { }
                Log.Warning($"Could not write {file} ({LogText.Quote(ex.Message)}); the value stays in the preferences");
            }
        }
        var aside = key + ".unreadable";
        for (int n = 2; values.TryGetValue(aside, out var there) && there != e; n++) aside = key + ".unreadable." + n;
        values.Remove(key);
        Set(aside, e);
        dirty = true;
        return $"'{aside}'";
    }

    static string SafeFilePart(string key)
    {
        var b = new StringBuilder(Math.Min(key.Length, 40));
        foreach (var c in key.AsSpan(0, Math.Min(key.Length, 40))) b.Append(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' ? c : '_');
        return b.ToString();
    }

    /// <summary>Values that earlier builds kept aside inside the file move out of it, once.</summary>
    void MoveOutSetAsideKeys()
    {
        foreach (var key in values.Keys.Where(IsSetAsideKey).ToList())
        {
            var to = SetAside(key);
            if (!HasKey(key)) Log.Info($"Moved the set-aside value '{LogText.Quote(key, 80)}' out of the preferences into {to}");
            else break; // the folder takes no files: leave the rest as they are
        }
    }

    /// <summary>"save.unreadable" and "save.unreadable.2", as earlier builds named what they kept aside.</summary>
    static bool IsSetAsideKey(string key) => WithoutAsideSuffix(key).Length < key.Length;

    static string WithoutAsideSuffix(string key)
    {
        // The span search: string.LastIndexOf(string, Ordinal) goes through CompareInfo, whose first use opens
        // an ICU collator (about 0.6 MiB resident) at every start.
        int at = key.AsSpan().LastIndexOf(".unreadable");
        if (at <= 0) return key;
        var rest = key.AsSpan(at + ".unreadable".Length);
        bool suffix = rest.IsEmpty || (rest[0] == '.' && rest.Length > 1 && int.TryParse(rest[1..], NumberStyles.None, CultureInfo.InvariantCulture, out _));
        return suffix ? key[..at] : key;
    }

    /// <summary>
    /// Writes the whole file if anything changed. A failure (a full disk, a folder taken away) keeps the
    /// changes in memory and is logged once; the next change, a pause or the quit tries again, not every frame.
    /// A frame's flush hands the bytes to the writer and goes on; at a pause and at the quit
    /// (<paramref name="retry"/>) it waits until they are on the disk.
    /// </summary>
    public void Flush(bool retry = false)
    {
        if (retry) writer?.WaitIdle();
        TakeOutcome();
        if (retry && this.retry) dirty = true;
        // dirty and retry both end here: a failed write sets retry again, and the next change sets dirty.
        if (!dirty) return;
        this.retry = false;
        dirty = false;
        if (writer is null || readOnly) return;
        var bytes = writer.Rent();
        var w = json ??= new JsonTextWriter(bytes, indented: true);
        w.Reset(bytes);
        WriteEntries(w);
        writer.Write(bytes);
        if (retry) writer.WaitIdle();
        TakeOutcome();
    }

    /// <summary>Returns once every write handed to the disk so far has ended, and tells what they found.</summary>
    public void WaitForWrites()
    {
        writer?.WaitIdle();
        TakeOutcome();
    }

    /// <summary>What the writes found, told here on the frame's thread: a failure once, and the recovery.</summary>
    void TakeOutcome()
    {
        if (writer?.TakeOutcome() is not { } why) return;
        if (why.Length == 0)
        {
            if (failing)
            {
                Log.Info("Preferences written again");
                failing = false;
                WritingChanged?.Invoke(null);
            }
            return;
        }
        // Not dirty again until the next change: a frame loop must not retry, and log, sixty times a second.
        retry = true;
        if (failing) return;
        Log.Error("Preferences not written: " + LogText.Quote(why));
        failing = true;
        WritingChanged?.Invoke(why);
    }
}
