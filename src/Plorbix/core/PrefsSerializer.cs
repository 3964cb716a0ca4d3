using DataSave = Plorbix.ProgressManager.DataSave;

namespace Plorbix;

/// <summary>Stores the saved-game record as one text value in the preference store.</summary>
public static class PrefsSerializer
{
    public static void Save(string key, DataSave record) => PrefsStore.SetString(key, DataSaveCodec.Encode(record));

    /// <summary>
    /// The stored record, or nothing when the key is absent or empty. A value that cannot be read (or
    /// one stored as a number, not a text) also gives nothing, after it has been set aside and logged,
    /// so the caller starts as on a first launch and a damaged save is never simply overwritten.
    /// </summary>
    public static DataSave? Load(string key)
    {
        if (!PrefsStore.HasKey(key)) return null;
        // A default no Base64 text can equal tells a value of another type from a stored text.
        const string NotText = "\u0000";
        var text = PrefsStore.GetString(key, NotText);
        string reason;
        if (text == NotText) reason = "it is stored as a number, not a text";
        else if (text.Length == 0) return null;
        else if (DataSaveCodec.TryDecode(text, out var record, out reason)) return record;
        var aside = PrefsStore.SetAside(key);
        Log.Error($"Saved game under '{key}' could not be read: {reason}. Kept as {aside}; starting without it.");
        return null;
    }
}
