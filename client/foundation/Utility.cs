using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

/// <summary>Text helpers shared by the screens: amount texts, input cleaning, name comparison, e-mail check.</summary>
public static class Utility
{
    private static readonly HashSet<char> AllowedCharacters = BuildAllowedCharacters();
    private static readonly string AllowedCharactersText = new(AllowedCharacters.OrderBy(c => c).ToArray());

    private static readonly Regex EmailRegex = new(
        @"^(?!\.)(""([^""\r\\]|\\[""\r\\])*""|([-a-z0-9!#$%&'*+/=?^_`{|}~]|(?<!\.)\.)*)(?<!\.)@[a-z0-9][\w\.-]*[a-z0-9]\.[a-z][a-z\.]*[a-z]$",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant | RegexOptions.Compiled);

    private static readonly Regex CombiningMarks = new(@"[\u0300-\u036f]+", RegexOptions.Compiled);

    private static readonly (string[] From, string To)[] NormalizeReplacements =
    [
        (["á", "à", "â", "ă", "ạ", "ã", "ả"], "a"),
        (["é", "è", "ê", "ẹ", "ẽ", "ẻ"], "e"),
        (["ó", "ò", "ô", "ơ", "ọ", "õ", "ỏ"], "o"),
        (["ú", "ù", "ư", "ụ", "ũ", "ủ"], "u"),
        (["đ"], "d"),
        ([" "], ""),
    ];

    /// <summary>Short amount text: "999", "1K", "1.05K", "1.5K", "2.5B"; further digits are cut, never rounded.</summary>
    public static string CurrencyToString(long n)
    {
        if (n == 0) return "0";
        if (n >= -999 && n <= 999) return n.ToString("N0", CultureInfo.InvariantCulture);

        long unit;
        string suffix;
        // compared without Math.Abs so that long.MinValue does not overflow
        if (n >= 1_000_000_000 || n <= -1_000_000_000) { unit = 1_000_000_000; suffix = "B"; }
        else if (n >= 1_000_000 || n <= -1_000_000) { unit = 1_000_000; suffix = "M"; }
        else { unit = 1_000; suffix = "K"; }

        long whole = n / unit;
        long remainder = n - whole * unit;
        long hundredth = unit / 100;
        string wholeText = whole.ToString(CultureInfo.InvariantCulture);
        if (remainder > -hundredth && remainder < hundredth) return wholeText + suffix;

        long a = Math.Abs(remainder / hundredth);
        if (a % 10 != 0)
            return a < 10 ? $"{wholeText}.0{a}{suffix}" : $"{wholeText}.{a}{suffix}";
        return $"{wholeText}.{a / 10}{suffix}";
    }

    /// <summary>
    /// Removes every character outside the allowed set; true when nothing had to be removed.
    /// An empty or missing text gives false and "".
    /// </summary>
    public static bool ValidateString(string? value, out string validValue)
    {
        if (string.IsNullOrEmpty(value))
        {
            validValue = string.Empty;
            return false;
        }

        StringBuilder? cleaned = null;
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (AllowedCharacters.Contains(c))
            {
                cleaned?.Append(c);
                continue;
            }
            cleaned ??= new StringBuilder(value, 0, i, value.Length);
        }

        validValue = cleaned?.ToString() ?? value;
        return cleaned == null;
    }

    /// <summary>The allowed characters as one text.</summary>
    public static string VALID_CHARACTERs() => AllowedCharactersText;

    /// <summary>Comparison form of a name: no diacritics, lower case, no spaces ("Hồ Đỏ" gives "hodo").</summary>
    public static string NormalizeString(string? input)
    {
        if (string.IsNullOrEmpty(input)) return string.Empty;
        string text = input.Normalize(NormalizationForm.FormD);
        text = CombiningMarks.Replace(text, string.Empty);
        text = text.ToLower(CultureInfo.InvariantCulture);
        foreach (var (from, to) in NormalizeReplacements)
            foreach (var f in from)
                text = text.Replace(f, to, StringComparison.Ordinal);
        return text;
    }

    public static bool EmailIsValid(string? emailAddress)
    {
        if (emailAddress == null) return false;
        return EmailRegex.IsMatch(emailAddress);
    }

    /// <summary>Digits, at least <paramref name="length"/> long: a random number below 999,999 padded with random digits.</summary>
    public static string GenerateCapcha(int length)
    {
        var text = new StringBuilder(Random.Shared.Next(0, 999_999).ToString(CultureInfo.InvariantCulture));
        while (text.Length < length) text.Append((char)('0' + Random.Shared.Next(0, 10)));
        return text.ToString();
    }

    // one set for the client and the server
    private static HashSet<char> BuildAllowedCharacters() => new(Networking.ChatCharacters.All);
}
