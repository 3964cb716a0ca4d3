using DataSave = Plorbix.Core.ProgressManager.DataSave;

namespace Plorbix.Core;

/// <summary>Stores the saved-game record as one text value in the preference store.</summary>
public static class PrefsSerializer
{
    /// <summary>
    /// The best scores also stand beside the record, as two plain numbers: a record that cannot be read
    /// (or a damaged entry the store had to drop) does not take them with it. The record itself stays as
    /// every build has stored it.
    /// </summary>
    public static string BestKey(string key) => key + "Best";
    public static string Best20Key(string key) => key + "Best20";

    public static void Save(string key, DataSave record)
    {
        PrefsStore.SetString(key, DataSaveCodec.Encode(record));
        PrefsStore.SetInt(BestKey(key), record.bestScore);
        PrefsStore.SetInt(Best20Key(key), record.bestScore20);
    }

    /// <inheritdoc cref="Load(string, out int, out int)"/>
    public static DataSave? Load(string key) => Load(key, out _, out _);

    /// <summary>
    /// The stored record, or nothing when the key is absent or empty. What is plainly safe to mend is
    /// mended, with a log line; a value that still cannot be used (or one stored as a number, not a text)
    /// also gives nothing, after it has been set aside and logged, so the caller starts as on a first
    /// launch and a damaged save is never simply overwritten.
    /// </summary>
    /// <param name="best">with nothing to load: the best score that survives it (read from the refused record when
    /// its fields are in range, or from beside it, whichever is higher), else 0</param>
    /// <param name="best20">the same for the best score20</param>
    public static DataSave? Load(string key, out int best, out int best20)
    {
        (best, best20) = Beside(key);
        if (!PrefsStore.HasKey(key)) return null;
        // A default no Base64 text can equal tells a value of another type from a stored text.
        const string NotText = "\u0000";
        var text = PrefsStore.GetString(key, NotText);
        string reason;
        DataSave? fields = null;
        if (text == NotText) reason = "it is stored as a number, not a text";
        else if (text.Length == 0) return null;
        else if (DataSaveCodec.TryRead(text, out var record, out reason))
        {
            var mended = DataSaveCodec.Repair(record, best, best20);
            if (DataSaveCodec.IsReachable(record, out reason))
            {
                if (mended is not null)
                {
                    Log.Warning($"Saved game under '{key}' mended: {string.Join("; ", mended)}");
                    // Stored mended, so the next load finds nothing more to say.
                    Save(key, record);
                }
                return record;
            }
            fields = record;
        }
        // The damage may lie past the record's own fields (in its board, say): those still read.
        else if (DataSaveCodec.TryReadFields(text, out var read))
        {
            DataSaveCodec.Repair(read, best, best20);
            fields = read;
        }
        if (fields is not null)
        {
            best = Math.Max(best, fields.bestScore);
            best20 = Math.Max(best20, fields.bestScore20);
        }
        var aside = PrefsStore.SetAside(key);
        var kept = best > 0 || best20 > 0 ? $" The best scores ({best}, and {best20} for score20) are kept." : "";
        Log.Error($"Saved game under '{key}' could not be read: {reason}. Kept as {aside}; starting without it.{kept}");
        return null;
    }

    /// <summary>The best scores standing beside the record; one out of range counts as none.</summary>
    static (int best, int best20) Beside(string key)
    {
        int b = PrefsStore.GetInt(BestKey(key), 0), b20 = PrefsStore.GetInt(Best20Key(key), 0);
        return (DataSaveCodec.IsScore(b) ? b : 0, DataSaveCodec.IsScore20(b20) ? b20 : 0);
    }
}
