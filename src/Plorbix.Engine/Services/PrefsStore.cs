namespace Plorbix.Engine;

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
    /// <param name="retry">also tries again a write that failed earlier (at a pause and at the quit)</param>
    void Flush(bool retry = false);
    /// <summary>
    /// Moves the value under <paramref name="key"/> out of the store, whatever its type, to a place of
    /// its own where nothing overwrites it; returns where it went. For values that cannot be read.
    /// </summary>
    string SetAside(string key);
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
    public static void Flush(bool retry = false) => store.Flush(retry);
    public static string SetAside(string key) => store.SetAside(key);
}
