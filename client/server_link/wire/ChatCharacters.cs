using System.Text;

namespace Networking;

/// <summary>
/// The characters a player may write in chat, names and other free texts: printable ASCII but the at sign, line
/// feed, tab, "©", the Vietnamese letters with their tone marks, the zero-width space and "…". The client cleans
/// what is typed with this set and the server refuses world-chat text outside it, so the two never disagree.
/// </summary>
public static class ChatCharacters
{
    private static readonly HashSet<char> Set = Build();

    /// <summary>Every allowed character.</summary>
    public static IReadOnlySet<char> All => Set;

    public static bool IsAllowed(char c) => Set.Contains(c);

    /// <summary>True when every character of the text is allowed (an empty text is).</summary>
    public static bool AllAllowed(string text)
    {
        foreach (var c in text)
        {
            if (!Set.Contains(c)) return false;
        }

        return true;
    }

    private static HashSet<char> Build()
    {
        var set = new HashSet<char>();
        for (char c = ' '; c <= '~'; c++)
        {
            if (c != '@') set.Add(c);
        }

        set.Add('\n');
        set.Add('\t');
        set.Add('©');
        set.Add('Î');
        set.Add('\u200B');
        set.Add('\u2026');

        // every Vietnamese vowel with each of the five tone marks, in both cases, composed
        string[] vowels = ["a", "ă", "â", "e", "ê", "i", "o", "ô", "ơ", "u", "ư", "y"];
        string[] tones = ["", "\u0300", "\u0301", "\u0309", "\u0303", "\u0323"];
        foreach (var vowel in vowels)
        {
            foreach (var tone in tones)
            {
                foreach (var form in new[] { vowel, vowel.ToUpperInvariant() })
                {
                    string composed = (form + tone).Normalize(NormalizationForm.FormC);
                    if (composed.Length == 1) set.Add(composed[0]);
                }
            }
        }

        set.Add('đ');
        set.Add('Đ');
        return set;
    }
}
