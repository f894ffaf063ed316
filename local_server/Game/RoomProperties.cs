using Networking;

namespace LocalServer.Game;

/// <summary>
/// The room custom properties a client may set: the ones the client reads, each a whole number in its range.
/// Anything else is refused, so that no player can make every member's room objects deep or large.
/// </summary>
public static class RoomProperties
{
    /// <summary>Key, then the smallest and largest value: the stake (32-bit on the client), the mode and the speed.</summary>
    private static readonly Dictionary<string, (int Min, int Max)> Allowed = new(StringComparer.Ordinal)
    {
        ["Coin"] = (0, int.MaxValue),
        ["Mode"] = (0, 1),
        ["SpeedMode"] = (0, 1),
    };

    /// <summary>
    /// The properties as the server keeps them (numbers as 32-bit integers, keys in the order sent), or none with
    /// the reason when any key is unknown or any value is not a whole number in range. With
    /// <paramref name="allowRemoval"/> a null value (the change that removes a key) is kept as null.
    /// </summary>
    public static DataObject? Validate(DataObject? sent, bool allowRemoval, out string? problem)
    {
        problem = null;
        var result = new DataObject();
        if (sent is null)
        {
            return result;
        }

        foreach (var (key, value) in sent)
        {
            if (!Allowed.TryGetValue(key, out var range))
            {
                problem = "unknown room property \"" + Shorten(key) + "\"";
                return null;
            }

            if (value is null && allowRemoval)
            {
                result.Add(key, null);
                continue;
            }

            double? number = value switch { double d => d, float f => f, int i => i, long l => l, _ => null };
            if (number is not { } whole || whole != Math.Floor(whole) || whole < range.Min || whole > range.Max)
            {
                problem = "room property \"" + key + "\" must be a whole number from " + range.Min + " to " + range.Max;
                return null;
            }

            result.AddNumber(key, (int)whole);
        }

        return result;
    }

    private static string Shorten(string key) => key.Length <= 32 ? key : key[..32] + "...";
}
