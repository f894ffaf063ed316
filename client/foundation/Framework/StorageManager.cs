/*
 * Maps bools, ints, floats, strings and int arrays onto the int, float and string entries of
 * Preferences. A bool is stored as 1 or 0 and an array as comma-separated text, so each must be
 * read back with its matching Load method. The Save overloads write the entry and then call
 * Preferences.Save.
 */
using System.Globalization;
using Platform;

namespace Tavrin;

/// <summary>Typed helpers over the preference store; every save is flushed to disk at once.</summary>
public static class StorageManager
{
    /// <summary>
    /// Only a stored 1 reads as true; any other number is false.
    /// </summary>
    public static bool LoadBool(string key, bool defaultValue) => Preferences.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static int LoadInt(string key, int defaultValue) => Preferences.GetInt(key, defaultValue);

    public static float LoadFloat(string key, float defaultValue) => Preferences.GetFloat(key, defaultValue);

    public static string LoadString(string key, string defaultValue) => Preferences.GetString(key, defaultValue);

    /// <summary>None for an empty text; a part that is not a number is skipped with a log line, not thrown.</summary>
    public static int[]? LoadArrayInt(string key)
    {
        var text = Preferences.GetString(key, "");
        if (string.IsNullOrEmpty(text)) return null;
        var parts = text.Split(',');
        var values = new List<int>(parts.Length);
        foreach (var part in parts)
        {
            // "4,x,-7" gives 4 and -7 and logs the x; a number too large for int is skipped the
            // same way. If no part parses, the result is an empty array, not null.
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) values.Add(value);
            else xDebug.LogError("StorageManager: \"" + part + "\" of " + key + " is not a number");
        }
        return values.ToArray();
    }

    /// <summary>
    /// Goes through the int overload, which does the flush.
    /// </summary>
    public static void Save(string key, bool value) => Save(key, value ? 1 : 0);

    public static void Save(string key, int value)
    {
        Preferences.SetInt(key, value);
        Preferences.Save();
    }

    public static void Save(string key, float value)
    {
        Preferences.SetFloat(key, value);
        Preferences.Save();
    }

    public static void Save(string key, string value)
    {
        Preferences.SetString(key, value);
        Preferences.Save();
    }

    /// <summary>
    /// An empty array is stored as empty text, so LoadArrayInt returns null for it. A null array
    /// throws before the store is touched.
    /// </summary>
    public static void Save(string key, int[] values)
    {
        // The invariant culture matches the one used for parsing, so a negative number survives a
        // change of system language.
        Preferences.SetString(key, string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture))));
        Preferences.Save();
    }

    public static void Remove(string key) => Preferences.DeleteKey(key);

    public static bool Exist(string key) => Preferences.HasKey(key);

    public static void RemoveAll() => Preferences.DeleteAll();
}

/// <summary>A shared key registry; nothing checks keys in this client.</summary>
public class StorageKey
{
    private static StorageKey? _instance;

    /// <summary>
    /// Created on first read and then kept.
    /// </summary>
    public static StorageKey Instance => _instance ??= new StorageKey();

    private readonly List<string> _keys = new();
    private readonly List<string> _checkedKeys = new();

    public IReadOnlyList<string> Keys => _keys;

    public IReadOnlyList<string> CheckedKeys => _checkedKeys;

    public void TestKey(string key)
    {
    }
}
