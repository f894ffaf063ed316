/*
 * Turns received JSON into DataObject trees and boxed values, and writes such values back as JSON
 * for the peer or for log lines. Reading runs from ParseObject through ParseValue to Parse, which
 * drives one Utf8JsonReader through the mutually recursive ReadValue and ReadObject and turns
 * malformed input into a ParseOutcome. Writing rents a StringBuilder, walks the value through
 * WriteObject, WriteMember and WriteValue, and hands the builder back in exchange for its text.
 * Redaction is decided in WriteMember, so the setting travels down the whole walk. The spare
 * builder is kept per thread; the other static tables are filled once and then only read.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Networking;

/// <summary>How reading a received JSON value ended.</summary>
internal enum ParseOutcome
{
    Ok,
    Invalid,
    /// <summary>
    /// Kept apart from Invalid so that a caller can tell well-formed but overly nested input from
    /// broken text.
    /// </summary>
    TooDeep,
}

internal enum Redaction
{
    None,
    Secrets,
    /// <summary>
    /// Besides the secret keys, hides the value under "d", but only in the outermost object.
    /// </summary>
    SecretsAndDeviceInfo,
}

/// <summary>
/// The JSON reader and writer behind <see cref="DataObject"/>. The writer is ours because the escaping
/// must match the peer byte for byte: no whitespace, lower-case \u escapes for everything outside
/// printable ASCII, "/" left alone, invariant numbers.
/// </summary>
internal static class JsonText
{
    public const string HiddenValue = "***";

    /// <summary>Levels of objects and lists a received value may nest; anything deeper is refused whole.</summary>
    public const int MaxNesting = 64;

    // The reader's own limit sits above ours, so that a deep value is recognised as such rather than as broken text.
    private static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = MaxNesting + 1 };

    // Values never written to a log line, at whatever depth they stand. "DeviceId" (in the player's
    // external ids) is the same device id that "gAC" carries, the device sign-in's only credential. A mailed
    // "PinCode" resets a password or confirms an address for whoever holds it; a "GiftCode" pays whoever enters it.
    private static readonly HashSet<string> SecretKeys = new(StringComparer.Ordinal)
    {
        "Password", "NewPassword", "NewPasswordMD5", "FacebookToken", "AppleToken", "SessionId",
        "RoomPass", "Receipt", "DeviceId", "PinCode", "GiftCode",
    };

    /// <summary>
    /// Holds at most one spare builder per thread, so no lock is needed. It has no initializer
    /// because that would run on one thread only; RentBuilder handles the null.
    /// </summary>
    [ThreadStatic]
    private static StringBuilder? cachedBuilder;

    public static bool IsSecretKey(string key) => SecretKeys.Contains(key);

    // ---- reading ----

    public static DataObject? ParseObject(string text) => ParseValue(text, out var ok) is DataObject d && ok ? d : null;

    public static DataObject? ParseObject(ReadOnlySpan<byte> utf8) =>
        ParseValue(utf8, out var ok) is DataObject d && ok ? d : null;

    /// <summary>Parses any JSON value; <paramref name="ok"/> is false when the text is not valid JSON.</summary>
    public static object? ParseValue(string text, out bool ok)
    {
        // The worst case is three bytes for each UTF-16 unit plus one spare unit: 340 characters
        // give 1023 and stay on the stack, 341 give 1026 and use the pool.
        var max = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (max <= 1024)
        {
            Span<byte> small = stackalloc byte[1024];
            var n = Encoding.UTF8.GetBytes(text, small);
            return ParseValue(small[..n], out ok);
        }

        // The rented array may be longer than asked for and hold old bytes, so only the first n
        // bytes are parsed. It can go back to the pool afterwards because the parsed values are
        // strings and boxes of their own, not views of the buffer.
        var rented = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            var n = Encoding.UTF8.GetBytes(text, rented);
            return ParseValue(rented.AsSpan(0, n), out ok);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public static object? ParseValue(ReadOnlySpan<byte> utf8, out bool ok)
    {
        // A null result is ambiguous, since the JSON literal null also parses to null; only ok
        // tells the two apart.
        var value = Parse(utf8, out var outcome);
        ok = outcome == ParseOutcome.Ok;
        return value;
    }

    /// <summary>Parses any JSON value and says why it could not be read, when it could not.</summary>
    public static object? Parse(ReadOnlySpan<byte> utf8, out ParseOutcome outcome)
    {
        // Set before any work, so that each early return and the general catch report Invalid
        // without setting it again.
        outcome = ParseOutcome.Invalid;
        try
        {
            var reader = new Utf8JsonReader(utf8, ReaderOptions);
            if (!reader.Read())
            {
                return null;
            }

            var value = ReadValue(ref reader);
            // The reader must be at its end now. Trailing white space passes, while further text
            // either lands here or makes Read throw; both end as Invalid.
            if (reader.Read())
            {
                return null; // something after the top-level value
            }

            outcome = ParseOutcome.Ok;
            return value;
        }
        catch (NestingTooDeepException)
        {
            outcome = ParseOutcome.TooDeep;
            return null;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// Carries the depth refusal out through all the recursive calls at once; Parse catches it, so
    /// it does not reach callers.
    /// </summary>
    private sealed class NestingTooDeepException : Exception;

    private static object? ReadValue(ref Utf8JsonReader reader)
    {
        // CurrentDepth is 0 at the outermost opening bracket, so the 64th level opens at 63 and is
        // read, and the 65th opens at 64 and is refused. This also bounds the recursion, and with
        // it the stack used.
        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray && reader.CurrentDepth >= MaxNesting)
        {
            throw new NestingTooDeepException();
        }

        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                return ReadObject(ref reader);
            case JsonTokenType.StartArray:
                var list = new List<object?>();
                // Each ReadValue leaves the reader on the last token of its element, so the next
                // Read lands on the following element or on the closing bracket. Truncated text
                // makes Read throw instead of ending the loop early.
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    list.Add(ReadValue(ref reader));
                }

                return list;
            case JsonTokenType.String:
                return ReadText(ref reader);
            case JsonTokenType.Number:
                // A number too large for a double, such as 1e999, can come back as infinity
                // instead of a failure, hence the second test. The exception makes Parse refuse
                // the whole text as Invalid.
                if (!reader.TryGetDouble(out var number) || !double.IsFinite(number))
                {
                    throw new FormatException("number out of range");
                }

                return BoxNumber(number);
            case JsonTokenType.True:
                return TrueBox;
            case JsonTokenType.False:
                return FalseBox;
            case JsonTokenType.Null:
                return null;
            default:
                throw new JsonException("unexpected token " + reader.TokenType);
        }
    }

    // Boxed doubles are immutable, so the small whole numbers that fill most packets share one box each.
    private const int SmallMin = -16;
    /// <summary>
    /// Both ends are included, which gives 1024 + 16 + 1 = 1041 boxes.
    /// </summary>
    private const int SmallMax = 1024;
    private static readonly object[] SmallBoxes = MakeSmallBoxes();
    private static readonly object TrueBox = true;
    private static readonly object FalseBox = false;

    /// <summary>
    /// Index 0 holds -16.0 and index 16 holds 0.0. The boxes must be doubles, because
    /// DataObject.GetDouble accepts no other stored type.
    /// </summary>
    private static object[] MakeSmallBoxes()
    {
        var boxes = new object[SmallMax - SmallMin + 1];
        for (var i = 0; i < boxes.Length; i++)
        {
            boxes[i] = (double)(i + SmallMin);
        }

        return boxes;
    }

    /// <summary>
    /// Returns a shared box for a whole number in range and a fresh one otherwise: 5.0 gives the
    /// box at index 21, while 2.5 is cut to 2, differs and is boxed anew. Negative zero equals 0 in
    /// the comparison, so it is singled out to keep its sign for the writer.
    /// </summary>
    private static object BoxNumber(double number)
    {
        if (number >= SmallMin && number <= SmallMax)
        {
            var whole = (int)number;
            if (whole == number && !(whole == 0 && double.IsNegative(number)))
            {
                return SmallBoxes[whole - SmallMin];
            }
        }

        return number;
    }

    /// <summary>
    /// A string token as text. An escaped lone surrogate ("\ud800") has no UTF-16 reading of its own, so it is
    /// read as U+FFFD, as are invalid UTF-8 bytes, and the rest of the packet is kept.
    /// </summary>
    public static string ReadText(ref Utf8JsonReader reader)
    {
        // GetString is the normal path; it throws on a lone surrogate escape or invalid UTF-8, and
        // only then is the raw token decoded by hand.
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            return reader.HasValueSequence ? UnescapeLenient(reader.ValueSequence.ToArray()) : UnescapeLenient(reader.ValueSpan);
        }
    }

    /// <summary>
    /// Decodes the raw bytes between the quotes by copying plain runs whole and handling one escape
    /// at a time.
    /// </summary>
    private static string UnescapeLenient(ReadOnlySpan<byte> raw)
    {
        var sb = new StringBuilder(raw.Length);
        var i = 0;
        while (i < raw.Length)
        {
            // A backslash byte cannot occur inside a multi-byte UTF-8 character, so cutting the
            // run here splits no character.
            var backslash = raw[i..].IndexOf((byte)'\\');
            var run = backslash < 0 ? raw[i..] : raw.Slice(i, backslash);
            sb.Append(Encoding.UTF8.GetString(run));
            i += run.Length;
            if (i >= raw.Length)
            {
                break;
            }

            // the reader has checked the escapes already: every one is complete and well formed
            var kind = raw[i + 1];
            i += 2;
            if (kind != 'u')
            {
                // The quote, the backslash and the slash stand for themselves and take the last
                // arm.
                sb.Append(kind switch
                {
                    (byte)'b' => '\b',
                    (byte)'f' => '\f',
                    (byte)'n' => '\n',
                    (byte)'r' => '\r',
                    (byte)'t' => '\t',
                    _ => (char)kind,
                });
                continue;
            }

            var unit = (char)ParseHex4(raw.Slice(i, 4));
            i += 4;
            if (char.IsHighSurrogate(unit) && i + 6 <= raw.Length && raw[i] == '\\' && raw[i + 1] == 'u' &&
                char.IsLowSurrogate((char)ParseHex4(raw.Slice(i + 2, 4))))
            {
                sb.Append(unit).Append((char)ParseHex4(raw.Slice(i + 2, 4)));
                i += 6;
            }
            else
            {
                sb.Append(char.IsSurrogate(unit) ? '\uFFFD' : unit);
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// Accepts either letter case, and the style allows no sign or white space.
    /// </summary>
    private static int ParseHex4(ReadOnlySpan<byte> digits) =>
        int.Parse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);

    /// <summary>
    /// Expects the reader on the opening brace and leaves it on the closing one. A repeated key
    /// replaces the earlier value.
    /// </summary>
    private static DataObject ReadObject(ref Utf8JsonReader reader)
    {
        var result = new DataObject(4);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            // The key must be taken before the next Read, which moves the reader on to the value.
            var key = KeyCache.Get(ref reader);
            reader.Read();
            result.SetParsed(key, ReadValue(ref reader));
        }

        return result;
    }

    // ---- writing ----

    public static string Write(DataObject value, Redaction redaction)
    {
        var sb = RentBuilder();
        WriteObject(sb, value, redaction, topLevel: true);
        return ReturnBuilder(sb);
    }

    /// <summary>
    /// Takes any value, not just an object, and hides nothing, so its text is not meant for log
    /// lines.
    /// </summary>
    public static string WriteAny(object? value)
    {
        var sb = RentBuilder();
        WriteValue(sb, value, Redaction.None);
        return ReturnBuilder(sb);
    }

    /// <summary>
    /// Empties the slot while the builder is in use, so a second rent on the same thread gets a
    /// builder of its own. If writing throws, the builder is simply not returned and the next rent
    /// allocates one.
    /// </summary>
    public static StringBuilder RentBuilder()
    {
        var sb = cachedBuilder ?? new StringBuilder(256);
        cachedBuilder = null;
        sb.Clear();
        return sb;
    }

    /// <summary>
    /// Takes the text and gives the builder back; the caller must not touch the builder afterwards,
    /// as the next rent clears and reuses it.
    /// </summary>
    public static string ReturnBuilder(StringBuilder sb)
    {
        var text = sb.ToString();
        // A builder grown past 65,536 characters is dropped, so that one huge text does not hold
        // its memory for the life of the thread.
        if (sb.Capacity <= 64 * 1024)
        {
            cachedBuilder = sb;
        }

        return text;
    }

    /// <summary>
    /// Writes members in stored order. Nested calls leave topLevel false, which limits the "d" rule
    /// to the outermost object.
    /// </summary>
    public static void WriteObject(StringBuilder sb, DataObject value, Redaction redaction, bool topLevel = false)
    {
        sb.Append('{');
        var first = true;
        foreach (var pair in value.Entries)
        {
            if (!first)
            {
                sb.Append(',');
            }

            first = false;
            WriteString(sb, pair.Key);
            sb.Append(':');
            WriteMember(sb, pair.Key, pair.Value, redaction, topLevel);
        }

        sb.Append('}');
    }

    private static void WriteMember(StringBuilder sb, string key, object? value, Redaction redaction, bool topLevel)
    {
        // The whole value is replaced whatever its kind, so a nested object under a secret key
        // disappears too. A null stays null, which lets a log show that the value was absent.
        if (redaction != Redaction.None && value is not null &&
            (SecretKeys.Contains(key) || (topLevel && redaction == Redaction.SecretsAndDeviceInfo && key == "d")))
        {
            WriteString(sb, HiddenValue);
            return;
        }

        WriteValue(sb, value, redaction);
    }

    /// <summary>
    /// The order of the cases matters: string, DataObject and IDictionary are all IEnumerable as
    /// well, and would be written as lists if that case came first.
    /// </summary>
    public static void WriteValue(StringBuilder sb, object? value, Redaction redaction)
    {
        switch (value)
        {
            case null:
                sb.Append("null");
                break;
            case string s:
                WriteString(sb, s);
                break;
            case bool b:
                sb.Append(b ? "true" : "false");
                break;
            case double d:
                WriteDouble(sb, d);
                break;
            case float f:
                // Formatted as a float, without widening: 0.1f gives 0.1, where the same value as
                // a double would give 0.10000000149011612.
                WriteFloating(sb, f, float.IsFinite(f));
                break;
            case int or long or byte or sbyte or short or ushort or uint or ulong or decimal:
                WriteFormattable(sb, (ISpanFormattable)value);
                break;
            case DataObject o:
                WriteObject(sb, o, redaction);
                break;
            case IDictionary dictionary:
                WriteDictionary(sb, dictionary, redaction);
                break;
            case IEnumerable list:
                sb.Append('[');
                var first = true;
                foreach (var element in list)
                {
                    if (!first)
                    {
                        sb.Append(',');
                    }

                    first = false;
                    WriteValue(sb, element, redaction);
                }

                sb.Append(']');
                break;
            default:
                // Other types become quoted text; an enum value, for example, is written as its
                // name.
                WriteString(sb, Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty);
                break;
        }
    }

    private static void WriteDictionary(StringBuilder sb, IDictionary dictionary, Redaction redaction)
    {
        sb.Append('{');
        var first = true;
        foreach (DictionaryEntry entry in dictionary)
        {
            if (!first)
            {
                sb.Append(',');
            }

            first = false;
            // JSON keys must be text, so a key of another type is converted: the integer 7 becomes
            // "7".
            var key = Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? string.Empty;
            WriteString(sb, key);
            sb.Append(':');
            WriteMember(sb, key, entry.Value, redaction, topLevel: false);
        }

        sb.Append('}');
    }

    // Whole numbers below 1e15 print as plain digits in the default form, so they skip the costlier
    // shortest-round-trip formatting; -0 and larger values take the general path.
    private static void WriteDouble(StringBuilder sb, double d)
    {
        if (d > -1e15 && d < 1e15 && d == Math.Floor(d) && !(d == 0 && double.IsNegative(d)))
        {
            // At most 15 digits and a sign are possible here, so the buffer cannot be too short
            // and the result of TryFormat needs no check.
            Span<char> digits = stackalloc char[20];
            ((long)d).TryFormat(digits, out var n, default, CultureInfo.InvariantCulture);
            sb.Append(digits[..n]);
            return;
        }

        WriteFloating(sb, d, double.IsFinite(d));
    }

    private static void WriteFloating(StringBuilder sb, object value, bool finite)
    {
        // NaN and infinities have no JSON form; null keeps the text readable by the peer.
        if (!finite)
        {
            sb.Append("null");
            return;
        }

        WriteFormattable(sb, (ISpanFormattable)value);
    }

    /// <summary>
    /// Formats on the stack to avoid a temporary string; the fallback allocates one if 64
    /// characters are not enough.
    /// </summary>
    private static void WriteFormattable(StringBuilder sb, ISpanFormattable value)
    {
        Span<char> buffer = stackalloc char[64];
        if (value.TryFormat(buffer, out var written, default, CultureInfo.InvariantCulture))
        {
            sb.Append(buffer[..written]);
        }
        else
        {
            sb.Append(value.ToString(null, CultureInfo.InvariantCulture));
        }
    }

    public static void WriteString(StringBuilder sb, string text)
    {
        sb.Append('"');
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c >= 0x20 && c <= 0x7E && c != '"' && c != '\\')
            {
                continue;
            }

            sb.Append(text, start, i - start);
            start = i + 1;
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\f': sb.Append("\\f"); break;
                case '\r': sb.Append("\\r"); break;
                default:
                    sb.Append("\\u");
                    sb.Append(HexDigits[(c >> 12) & 0xF]);
                    sb.Append(HexDigits[(c >> 8) & 0xF]);
                    sb.Append(HexDigits[(c >> 4) & 0xF]);
                    sb.Append(HexDigits[c & 0xF]);
                    break;
            }
        }

        // Copies what follows the last escape, or the whole text when nothing needed escaping.
        sb.Append(text, start, text.Length - start);
        sb.Append('"');
    }

    private const string HexDigits = "0123456789abcdef";
}
