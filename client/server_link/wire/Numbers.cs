/*
 * Converts a stored value of any built-in numeric type to the type a DataObject getter asks for.
 * Each conversion picks its path by the boxed type, and floating-point and decimal values pass
 * through the rounding helpers when an integer is wanted. Null, texts, booleans and other kinds
 * give null.
 */
namespace Networking;

/// <summary>Number conversions of the typed getters: halves round to the even neighbour; out of range is absent.</summary>
internal static class Numbers
{
    // 2^63 as a double; every double below it (and at or above -2^63) fits a long.
    private const double TwoPow63 = 9223372036854775808.0;

    public static int? ToInt32(object? value) => value switch
    {
        int i => i,
        double d => RoundToInt32(d),
        long l => l is >= int.MinValue and <= int.MaxValue ? (int)l : null,
        float f => RoundToInt32(f),
        byte b => b,
        sbyte sb => sb,
        short s => s,
        ushort us => us,
        uint ui => ui <= int.MaxValue ? (int)ui : null,
        ulong ul => ul <= int.MaxValue ? (int)ul : null,
        decimal m => RoundToInt32((double)m),
        _ => null,
    };

    /// <summary>
    /// Whole types are matched directly rather than through double, which would lose digits beyond
    /// 2^53.
    /// </summary>
    public static long? ToInt64(object? value) => value switch
    {
        long l => l,
        int i => i,
        double d => RoundToInt64(d),
        float f => RoundToInt64(f),
        byte b => b,
        sbyte sb => sb,
        short s => s,
        ushort us => us,
        uint ui => ui,
        ulong ul => ul <= long.MaxValue ? (long)ul : null,
        decimal m => RoundToInt64((double)m),
        _ => null,
    };

    public static double? ToDouble(object? value) => value switch
    {
        double d => d,
        int i => i,
        long l => l,
        float f => f,
        byte b => b,
        sbyte sb => sb,
        short s => s,
        ushort us => us,
        uint ui => ui,
        ulong ul => ul,
        decimal m => (double)m,
        _ => null,
    };

    public static float? ToFloat(object? value) => ToDouble(value) is { } d ? (float)d : null;

    private static int? RoundToInt32(double d)
    {
        // The range is tested after rounding: 2147483647.4 fits, 2147483647.5 rounds up and is
        // absent. NaN fails both comparisons.
        var r = Math.Round(d, MidpointRounding.ToEven);
        return r is >= int.MinValue and <= int.MaxValue ? (int)r : null;
    }

    private static long? RoundToInt64(double d)
    {
        var r = Math.Round(d, MidpointRounding.ToEven);
        // The upper test is strict because 2^63 itself overflows a long, and long.MaxValue as a
        // double would round up to it.
        return r >= -TwoPow63 && r < TwoPow63 ? (long)r : null;
    }
}
