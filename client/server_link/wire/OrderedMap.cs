using System.Runtime.CompilerServices;

namespace Networking;

/// <summary>
/// Insertion-ordered string map tuned for the small objects of the protocol: a plain array searched
/// in order, with a hash index added only once an object grows past a handful of keys.
/// A mutable struct held in a field of <see cref="DataObject"/>; never copied.
/// </summary>
internal struct OrderedMap
{
    private const int IndexThreshold = 8;

    private KeyValuePair<string, object?>[] items;
    private int count;
    private Dictionary<string, int>? index;

    public OrderedMap(int capacity)
    {
        items = capacity > 0 ? new KeyValuePair<string, object?>[capacity] : [];
        count = 0;
        index = null;
    }

    public readonly int Count => count;

    public readonly ReadOnlySpan<KeyValuePair<string, object?>> Items => items.AsSpan(0, count);

    public readonly bool TryGetValue(string key, out object? value)
    {
        var i = IndexOf(key);
        value = i >= 0 ? items[i].Value : null;
        return i >= 0;
    }

    public readonly bool ContainsKey(string key) => IndexOf(key) >= 0;

    public void Set(string key, object? value)
    {
        var i = IndexOf(key);
        if (i >= 0)
        {
            items[i] = new KeyValuePair<string, object?>(key, value);
            return;
        }

        Append(key, value);
    }

    /// <summary>Appends a key known to be absent.</summary>
    public void Append(string key, object? value)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, Math.Max(4, count * 2));
        }

        items[count] = new KeyValuePair<string, object?>(key, value);
        index?.Add(key, count);
        count++;
        if (index is null && count > IndexThreshold)
        {
            BuildIndex();
        }
    }

    public bool Remove(string key)
    {
        var i = IndexOf(key);
        if (i < 0)
        {
            return false;
        }

        Array.Copy(items, i + 1, items, i, count - i - 1);
        count--;
        items[count] = default;
        if (index is not null)
        {
            BuildIndex();
        }

        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly int IndexOf(string key)
    {
        if (index is not null)
        {
            return index.TryGetValue(key, out var at) ? at : -1;
        }

        for (var i = 0; i < count; i++)
        {
            var k = items[i].Key;
            if (ReferenceEquals(k, key) || string.Equals(k, key, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private void BuildIndex()
    {
        index = new Dictionary<string, int>(count * 2, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            index[items[i].Key] = i;
        }
    }
}
