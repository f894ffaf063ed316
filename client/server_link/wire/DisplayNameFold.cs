using System.Text;

namespace Networking;

/// <summary>
/// The folded form of a display name that the ban list is matched against: lower case a to z, the tone-marked
/// Vietnamese vowels and "đ" folded to their base letter, everything else dropped. The client's first-name popup and
/// the server's check use this one copy, so they can never disagree.
/// </summary>
public static class DisplayNameFold
{
    // Each character here folds to the letter of its group; nothing outside a to z and these gives output.
    private static readonly (string From, char To)[] Groups =
    [
        ("àáãạảấầẩẫậắằẳẵặ", 'a'),
        ("èéẹẻẽếềểễệ", 'e'),
        ("ìíĩỉị", 'i'),
        ("òóõọỏốồổỗộớờởỡợ", 'o'),
        ("ùúũụủứừửữự", 'u'),
        ("ýỳỵỷỹ", 'y'),
        ("đ", 'd'),
    ];

    private static readonly Dictionary<char, char> Map = BuildMap();

    public static string Fold(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        var lower = text.ToLowerInvariant();
        var sb = new StringBuilder(lower.Length);
        foreach (char c in lower)
        {
            if (c is >= 'a' and <= 'z') sb.Append(c);
            else if (Map.TryGetValue(c, out var folded)) sb.Append(folded);
        }
        return sb.ToString();
    }

    /// <summary>
    /// True when the folded name contains a folded entry of the list. Entries that fold to nothing (empty, blank,
    /// digits only) are skipped: matched as they stand, an empty one would refuse every name and one with capitals or
    /// diacritics would never match.
    /// </summary>
    public static bool ContainsBanned(string? name, IEnumerable<string?> banList)
    {
        var folded = Fold(name);
        foreach (var entry in banList)
        {
            var word = Fold(entry);
            if (word.Length > 0 && folded.Contains(word, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private static Dictionary<char, char> BuildMap()
    {
        var map = new Dictionary<char, char>();
        foreach (var (from, to) in Groups)
            foreach (char c in from) map[c] = to;
        return map;
    }
}
