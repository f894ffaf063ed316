using Common;
using Platform;

namespace Desktop.Catalogue;

/// <summary>How catalogue pictures are named and picked: DIR/edition-N/LANG/Screen.state.png, and <c>--only</c> patterns.</summary>
public static class CatalogueNames
{
    public static readonly SystemLanguage[] Languages = [SystemLanguage.English, SystemLanguage.Vietnamese];

    public static string LanguageCode(SystemLanguage language) => language switch
    {
        SystemLanguage.English => "en",
        SystemLanguage.Vietnamese => "vi",
        _ => language.ToString().ToLowerInvariant(),
    };

    public static string EditionFolder(ChineseChessSkinType edition) => "edition-" + (int)edition;

    public static string PicturePath(string root, ChineseChessSkinType edition, SystemLanguage language, CatalogueState state) =>
        Path.Combine(root, EditionFolder(edition), LanguageCode(language), state.Id + ".png");

    /// <summary>Why a screen and state name cannot name a picture, or null. Both become part of a file name.</summary>
    public static string? Problem(string? screen, string? name)
    {
        if (string.IsNullOrEmpty(screen) || !screen.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            return $"screen name \"{screen}\" must be letters, digits and _ (the registered name)";
        if (string.IsNullOrEmpty(name) || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            return $"{screen}: state name \"{name}\" must be letters, digits, - and _";
        return null;
    }

    /// <summary>
    /// Whether a state is picked by a comma-separated list of patterns (* any run, ? one character, case ignored),
    /// each matched against "Screen.state" and against the screen name alone; no patterns pick everything.
    /// </summary>
    public static bool Matches(IReadOnlyList<string> patterns, CatalogueState state) =>
        patterns.Count == 0 || patterns.Any(p => Glob(p, state.Id) || Glob(p, state.Screen));

    public static IReadOnlyList<string> SplitPatterns(string? text) =>
        (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public static bool Glob(string pattern, string text)
    {
        // iterative match with one back-track point: linear enough for names
        int p = 0, t = 0, star = -1, mark = 0;
        while (t < text.Length)
        {
            if (p < pattern.Length && (pattern[p] == '?' || char.ToLowerInvariant(pattern[p]) == char.ToLowerInvariant(text[t])))
            {
                p++;
                t++;
            }
            else if (p < pattern.Length && pattern[p] == '*')
            {
                star = p++;
                mark = t;
            }
            else if (star >= 0)
            {
                p = star + 1;
                t = ++mark;
            }
            else
            {
                return false;
            }
        }
        while (p < pattern.Length && pattern[p] == '*')
            p++;
        return p == pattern.Length;
    }
}
