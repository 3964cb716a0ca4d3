using DataSave = Plorbix.ProgressManager.DataSave;

namespace Plorbix;

/// <summary>Stores the saved-game record as one text value in the preference store.</summary>
public static class PrefsSerializer
{
    /// <summary>Where a stored value that could not be read is kept, so a damaged save is never simply lost.</summary>
    public static string UnreadableKey(string key) => key + ".unreadable";

    /// <summary>The first keeping place that is free or already holds this text: an earlier one is never replaced.</summary>
    static string KeepAside(string key, string text)
    {
        var aside = UnreadableKey(key);
        for (int n = 2; PrefsStore.HasKey(aside) && PrefsStore.GetString(aside, "") != text; n++) aside = UnreadableKey(key) + "." + n;
        PrefsStore.SetString(aside, text);
        return aside;
    }

    public static void Save(string key, DataSave record) => PrefsStore.SetString(key, DataSaveCodec.Encode(record));

    /// <summary>
    /// The stored record, or nothing when the key is absent or empty. A value that cannot be read also
    /// gives nothing, after it has been kept aside under <see cref="UnreadableKey"/> and logged, so the
    /// caller starts as on a first launch.
    /// </summary>
    public static DataSave? Load(string key)
    {
        var text = PrefsStore.GetString(key, "");
        if (text.Length == 0) return null;
        if (DataSaveCodec.TryDecode(text, out var record, out var reason)) return record;
        var aside = KeepAside(key, text);
        Log.Error($"Saved game under '{key}' could not be read: {reason}. Kept as '{aside}'; starting without it.");
        return null;
    }
}
