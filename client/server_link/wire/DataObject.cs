using System.Collections;

namespace Networking;

/// <summary>
/// A JSON object in memory: text keys, in the order they were first added, mapped to numbers, texts,
/// booleans, null, lists or nested objects. Numbers read from text are doubles; numbers the client adds
/// keep their own type. Every read reports a missing key or a value of another kind as absent.
/// Not thread-safe: it is used on one thread at a time.
/// </summary>
public sealed class DataObject : IEnumerable<KeyValuePair<string, object?>>
{
    private OrderedMap entries;
    private bool frozen;

    public DataObject() => entries = new OrderedMap(0);

    internal DataObject(int capacity) => entries = new OrderedMap(capacity);

    /// <summary>A shallow copy: the same values under the same keys in the same order.</summary>
    public DataObject(DataObject source)
    {
        entries = new OrderedMap(source.entries.Count);
        foreach (var pair in source.entries.Items)
        {
            entries.Append(pair.Key, pair.Value);
        }
    }

    public int Count => entries.Count;

    public IEnumerable<string> Keys => this.Select(pair => pair.Key);

    /// <summary>The raw stored value, or null when the key is missing.</summary>
    public object? this[string key] => entries.TryGetValue(key, out var value) ? value : null;

    /// <summary>Parses JSON text; none when it is not valid JSON or its top level is not an object.</summary>
    public static DataObject? ParseJson(string? text) => text is null ? null : JsonText.ParseObject(text);

    /// <inheritdoc cref="ParseJson(string?)"/>
    public static DataObject? ParseJson(ReadOnlySpan<byte> utf8) => JsonText.ParseObject(utf8);

    public string ToJson() => JsonText.Write(this, Redaction.None);

    /// <summary>The JSON text with the values of secret keys hidden, for log lines.</summary>
    public string ToLogJson(bool hideDeviceInfo = false) =>
        JsonText.Write(this, hideDeviceInfo ? Redaction.SecretsAndDeviceInfo : Redaction.Secrets);

    public override string ToString() => ToLogJson();

    public bool ContainsKey(string key) => entries.ContainsKey(key);

    public bool TryGetValue(string key, out object? value) => entries.TryGetValue(key, out value);

    public int? GetInt(string key) => entries.TryGetValue(key, out var v) ? Numbers.ToInt32(v) : null;

    public long? GetLong(string key) => entries.TryGetValue(key, out var v) ? Numbers.ToInt64(v) : null;

    public long? GetNumber(string key) => GetLong(key);

    public double? GetDouble(string key) => entries.TryGetValue(key, out var v) && v is double d ? d : null;

    public float? GetFloat(string key) => entries.TryGetValue(key, out var v) ? Numbers.ToFloat(v) : null;

    public string? GetString(string key) => entries.TryGetValue(key, out var v) ? v as string : null;

    public bool? GetBoolean(string key) => entries.TryGetValue(key, out var v) && v is bool b ? b : null;

    /// <summary>A copy of the nested object's entries; none when the value is not an object.</summary>
    public DataObject? GetDataObject(string key) =>
        entries.TryGetValue(key, out var v) ? AsDataObject(v) : null;

    /// <summary>The raw list; none when the value is not a list.</summary>
    public IReadOnlyList<object?>? GetList(string key)
    {
        if (!entries.TryGetValue(key, out var v) || !IsList(v))
        {
            return null;
        }

        return v as IReadOnlyList<object?> ?? ((IEnumerable)v!).Cast<object?>().ToList();
    }

    /// <summary>The list as objects; none when it is missing, not a list, or holds anything but objects.</summary>
    public List<DataObject>? GetDataObjectList(string key) => MapList<DataObject>(key, TryDataObject);

    /// <summary>The list as texts; none when it is missing, not a list, or holds anything but texts.</summary>
    public List<string>? GetStringList(string key) => MapList<string>(key, TryString);

    /// <summary>The list as integers rounded like <see cref="GetInt"/>; none when any element is not a 32-bit number.</summary>
    public List<int>? GetIntList(string key) => MapList<int>(key, TryInt);

    /// <summary>The list's numbers as doubles; none when any element is not a number.</summary>
    public List<double>? GetDoubleList(string key) => MapList<double>(key, TryDouble);

    /// <summary>Sets the key, replacing any value already there; a replaced key keeps its place.</summary>
    public DataObject Add(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfFrozen();
        entries.Set(key, value);
        return this;
    }

    public DataObject AddString(string key, string? value) => Add(key, value);

    public DataObject AddNumber(string key, int value) => Add(key, value);

    public DataObject AddNumber(string key, long value) => Add(key, value);

    public DataObject AddNumber(string key, float value) => Add(key, value);

    public DataObject AddNumber(string key, double value) => Add(key, value);

    public DataObject AddNumber(string key, byte value) => Add(key, value);

    public bool Remove(string key)
    {
        ThrowIfFrozen();
        return entries.Remove(key);
    }

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator()
    {
        for (var i = 0; i < entries.Count; i++)
        {
            yield return entries.Items[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Makes the object unchangeable; used for the shared connection events.</summary>
    internal DataObject Freeze()
    {
        frozen = true;
        return this;
    }

    internal ReadOnlySpan<KeyValuePair<string, object?>> Entries => entries.Items;

    /// <summary>Adds without the freeze check; the parser builds fresh objects only.</summary>
    internal void SetParsed(string key, object? value) => entries.Set(key, value);

    internal static bool IsList(object? value) =>
        value is IEnumerable and not string and not DataObject and not IDictionary;

    private static DataObject? AsDataObject(object? value) => value switch
    {
        DataObject d => new DataObject(d),
        IDictionary dictionary => FromDictionary(dictionary),
        _ => null,
    };

    private static DataObject? FromDictionary(IDictionary dictionary)
    {
        var result = new DataObject();
        foreach (DictionaryEntry entry in dictionary)
        {
            if (entry.Key is not string key)
            {
                return null;
            }

            result.entries.Set(key, entry.Value);
        }

        return result;
    }

    private delegate bool TryConvert<T>(object? value, out T result);

    private List<T>? MapList<T>(string key, TryConvert<T> convert)
    {
        if (!entries.TryGetValue(key, out var v) || !IsList(v))
        {
            return null;
        }

        var result = v is ICollection c ? new List<T>(c.Count) : new List<T>();
        foreach (var element in (IEnumerable)v!)
        {
            if (!convert(element, out var converted))
            {
                return null;
            }

            result.Add(converted);
        }

        return result;
    }

    private static bool TryDataObject(object? value, out DataObject result) =>
        (result = AsDataObject(value)!) is not null;

    private static bool TryString(object? value, out string result) => (result = (value as string)!) is not null;

    private static bool TryInt(object? value, out int result)
    {
        var converted = Numbers.ToInt32(value);
        result = converted.GetValueOrDefault();
        return converted.HasValue;
    }

    private static bool TryDouble(object? value, out double result)
    {
        var converted = Numbers.ToDouble(value);
        result = converted.GetValueOrDefault();
        return converted.HasValue;
    }

    private void ThrowIfFrozen()
    {
        if (frozen)
        {
            throw new InvalidOperationException("This data object is shared and cannot be changed.");
        }
    }
}
