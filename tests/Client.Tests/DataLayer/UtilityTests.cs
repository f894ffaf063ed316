/*
 * Pins the exact results of the text helpers: short currency texts, character filtering, name
 * normalising, e-mail checks, captcha codes and MD5 hashes. The tests call static methods with
 * plain values and need no scene, so the class stays outside the "Global" collection.
 */
namespace Client.Tests.DataLayer;

public class UtilityTests
{
    /// <summary>
    /// Digits past the second decimal are cut, not rounded, and trailing zeros are dropped: 1,009
    /// is 1.009 thousand and gives 1K, while 999,999 stays 999.99K instead of becoming 1M. Negative
    /// amounts are cut toward zero. long.MinValue is included because its positive counterpart does
    /// not fit in a long.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(-999L, "-999")]
    [InlineData(1_000L, "1K")]
    [InlineData(1_009L, "1K")]
    [InlineData(1_010L, "1.01K")]
    [InlineData(1_050L, "1.05K")]
    [InlineData(1_100L, "1.1K")]
    [InlineData(1_250L, "1.25K")]
    [InlineData(1_999L, "1.99K")]
    [InlineData(999_999L, "999.99K")]
    [InlineData(-1_500L, "-1.5K")]
    [InlineData(1_000_000L, "1M")]
    [InlineData(12_345_678L, "12.34M")]
    [InlineData(2_500_000_000L, "2.5B")]
    [InlineData(1_234_567_890L, "1.23B")]
    [InlineData(-3_000_000_000L, "-3B")]
    [InlineData(long.MaxValue, "9223372036.85B")]
    [InlineData(long.MinValue, "-9223372036.85B")]
    public void CurrencyToString_cuts_digits_and_picks_the_unit(long amount, string expected)
    {
        Assert.Equal(expected, Utility.CurrencyToString(amount));
    }

    /// <summary>
    /// The result is false when a character had to be removed, and also for empty or null input,
    /// where the text comes back empty. A line feed is allowed but a carriage return is not, and an
    /// emoji, which is two chars in a string, must vanish completely.
    /// </summary>
    [Theory]
    [InlineData("a@b", false, "ab")]
    [InlineData("", false, "")]
    [InlineData(null, false, "")]
    [InlineData("Hello world ~!#", true, "Hello world ~!#")]
    [InlineData("Nguyễn Văn Đức", true, "Nguyễn Văn Đức")]
    [InlineData("ỄỆỖ ễ", true, "ỄỆỖ ễ")]
    [InlineData("line\nnext\ttab\u200B\u2026©Î", true, "line\nnext\ttab\u200B\u2026©Î")]
    [InlineData("中文 ok 😀", false, " ok ")]
    [InlineData("ñ\r", false, "")]
    public void ValidateString_keeps_only_allowed_characters(string? input, bool expectedValid, string expectedText)
    {
        bool valid = Utility.ValidateString(input, out var cleaned);
        Assert.Equal(expectedValid, valid);
        Assert.Equal(expectedText, cleaned);
    }

    [Fact]
    public void Every_precomposed_Vietnamese_letter_is_allowed()
    {
        const string letters = "àáảãạăằắẳẵặâầấẩẫậèéẻẽẹêềếểễệìíỉĩịòóỏõọôồốổỗộơờớởỡợùúủũụưừứửữựỳýỷỹỵđ";
        var both = letters + letters.ToUpperInvariant();
        Assert.True(Utility.ValidateString(both, out var cleaned));
        Assert.Equal(both, cleaned);
        Assert.DoesNotContain('@', Utility.VALID_CHARACTERs());
    }

    /// <summary>
    /// Case, spaces and accents are dropped, so differently typed names compare equal. Unicode does
    /// not decompose đ into d plus a mark, so stripping marks alone would not turn "Đỏ" into "do".
    /// </summary>
    [Theory]
    [InlineData("Hồ Đỏ", "hodo")]
    [InlineData("Nguyễn Thị Ánh", "nguyenthianh")]
    [InlineData("Trương  Ưng", "truongung")]
    [InlineData("ABC def", "abcdef")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void NormalizeString_gives_the_comparison_form(string? input, string expected)
    {
        Assert.Equal(expected, Utility.NormalizeString(input));
    }

    /// <summary>
    /// A dot may not start, end or be doubled in the unquoted part before the at sign. The domain
    /// needs a dot, no label starting with a hyphen, and an ending of at least two letters, so
    /// "example.c" and "example.com1" fail.
    /// </summary>
    [Theory]
    [InlineData("player@example.com", true)]
    [InlineData("First.Last@Example.CO.uk", true)]
    [InlineData("a+b_c-d@mail-host.vn", true)]
    [InlineData("\"quoted name\"@example.com", true)]
    [InlineData(".lead@example.com", false)]
    [InlineData("trail.@example.com", false)]
    [InlineData("two..dots@example.com", false)]
    [InlineData("no-at-sign.example.com", false)]
    [InlineData("user@localhost", false)]
    [InlineData("user@example.c", false)]
    [InlineData("user@-example.com", false)]
    [InlineData("user@example.com1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void EmailIsValid_matches_the_whole_address(string? address, bool expected)
    {
        Assert.Equal(expected, Utility.EmailIsValid(address));
    }

    [Fact]
    public void GenerateCapcha_gives_digits_at_least_the_asked_length()
    {
        // Repeated so that one lucky code cannot pass the test; the length is only a lower bound.
        for (int i = 0; i < 50; i++)
        {
            var code = Utility.GenerateCapcha(Constance.MAX_LENGTH_CAPTCHA);
            Assert.True(code.Length >= Constance.MAX_LENGTH_CAPTCHA);
            Assert.All(code, c => Assert.InRange(c, '0', '9'));
        }
        // Twelve digits are more than a single int can supply.
        Assert.True(Utility.GenerateCapcha(12).Length >= 12);
    }

    /// <summary>
    /// The 80-character input is longer than one 64-byte MD5 block, so it also covers hashing over
    /// several blocks.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void MD5_gives_lower_case_hex_of_known_vectors(string input, string expected)
    {
        Assert.Equal(expected, Helper.MD5.CreateMD5Hash(input));
    }

    [Fact]
    public void MD5_maps_non_ASCII_characters_to_a_question_mark()
    {
        // Each precomposed accented letter becomes one '?'. Switching the hash to UTF-8 would give
        // different values for such texts and break this test.
        Assert.Equal(Helper.MD5.CreateMD5Hash("m?t kh?u"), Helper.MD5.CreateMD5Hash("mật khẩu"));
    }
}
