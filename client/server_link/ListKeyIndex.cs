using System.Runtime.CompilerServices;

namespace Networking;

/// <summary>
/// A key index beside one of the data centre's lists, so that a merge finds the known item of a key at once
/// instead of searching the list for every pushed element. The list stays the truth: the index notices when
/// the list was changed outside the merges (cleared at sign-out, for one) and is built again from it.
/// </summary>
internal sealed class ListKeyIndex<TItem, TKey>
    where TItem : class
    where TKey : notnull
{
    private static readonly ConditionalWeakTable<List<TItem>, ListKeyIndex<TItem, TKey>> Indexes = new();

    private readonly Dictionary<TKey, TItem> byKey;
    private readonly Func<TItem, TKey> keyOf;
    private readonly List<TItem> list;
    private int seenCount = -1;
    private TItem? seenFirst;
    private TItem? seenLast;

    private ListKeyIndex(List<TItem> list, Func<TItem, TKey> keyOf, IEqualityComparer<TKey>? comparer)
    {
        this.list = list;
        this.keyOf = keyOf;
        byKey = new Dictionary<TKey, TItem>(comparer);
    }

    /// <summary>The index of this list, in step with its current content.</summary>
    public static ListKeyIndex<TItem, TKey> Of(List<TItem> list, Func<TItem, TKey> keyOf, IEqualityComparer<TKey>? comparer = null)
    {
        if (!Indexes.TryGetValue(list, out var index))
        {
            index = new ListKeyIndex<TItem, TKey>(list, keyOf, comparer);
            Indexes.Add(list, index);
        }

        index.Sync();
        return index;
    }

    /// <summary>The first item of the list with this key, or none.</summary>
    public TItem? Find(TKey key) => byKey.GetValueOrDefault(key);

    /// <summary>Appends to the list; the first item of a key is the one found.</summary>
    public void Append(TItem item)
    {
        list.Add(item);
        byKey.TryAdd(keyOf(item), item);
        Seen();
    }

    /// <summary>Keeps the newest <paramref name="max"/> items (the end of the list), dropping the oldest.</summary>
    public void KeepNewest(int max)
    {
        var excess = list.Count - Math.Max(0, max);
        if (excess <= 0)
        {
            return;
        }

        if (excess > max)
        {
            // most of the list goes: indexing what stays is cheaper than unindexing what leaves
            list.RemoveRange(0, excess);
            seenCount = -1;
            Sync();
            return;
        }

        for (var i = 0; i < excess; i++)
        {
            var item = list[i];
            if (byKey.TryGetValue(keyOf(item), out var indexed) && ReferenceEquals(indexed, item))
            {
                byKey.Remove(keyOf(item));
            }
        }

        list.RemoveRange(0, excess);
        Seen();
    }

    // A list changed behind the index shows a different count or different ends; then the index is rebuilt.
    private void Sync()
    {
        var count = list.Count;
        if (count == seenCount && (count == 0 || (ReferenceEquals(list[0], seenFirst) && ReferenceEquals(list[count - 1], seenLast))))
        {
            return;
        }

        byKey.Clear();
        if (byKey.EnsureCapacity(0) > 4 * Math.Max(count, 64))
        {
            byKey.TrimExcess(count); // a large push left room that a bounded list never needs again
        }
        foreach (var item in list)
        {
            byKey.TryAdd(keyOf(item), item);
        }

        Seen();
    }

    private void Seen()
    {
        seenCount = list.Count;
        seenFirst = seenCount > 0 ? list[0] : null;
        seenLast = seenCount > 0 ? list[^1] : null;
    }
}
