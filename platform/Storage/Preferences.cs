namespace Platform;

/// <summary>
/// The process-wide preference store: "preferences.json" in the user's data folder, opened on first use.
/// Call <see cref="Save"/> to write changes; the host also saves when the application quits.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";
    private static readonly object Gate = new();
    private static PreferenceStore? _store;

    public static PreferenceStore Store
    {
        get
        {
            lock (Gate) return _store ??= new PreferenceStore(Path.Combine(AppPaths.UserData, FileName));
        }
    }

    /// <summary>Forgets the open store (tests; after changing <see cref="AppPaths.Override"/>). Unsaved changes are lost.</summary>
    public static void Reset()
    {
        lock (Gate) _store = null;
    }

    /// <summary>Uses the given store from now on (tests).</summary>
    public static void Use(PreferenceStore store)
    {
        lock (Gate) _store = store;
    }

    /// <summary>Saves when the store was opened this run (on quit); never creates an empty file.</summary>
    public static void SaveIfOpen()
    {
        PreferenceStore? store;
        lock (Gate) store = _store;
        store?.Save();
    }

    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetLong(string key, long value) => Store.SetLong(key, value);
    public static long GetLong(string key, long defaultValue = 0) => Store.GetLong(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetString(string key, string? value) => Store.SetString(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static bool Save() => Store.Save();
}
