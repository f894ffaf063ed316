using System.Text;
using System.Text.Json;

namespace Networking;

/// <summary>
/// Shares the key strings of received objects: the same few dozen keys arrive in every packet, so the
/// parser looks them up instead of allocating a new string each time.
/// </summary>
internal static class KeyCache
{
    private const int MaxKeyBytes = 32;
    private const int Slots = 1024;

    // Lock-free direct-mapped cache; a racing write only costs a miss.
    private static readonly string?[] Table = new string?[Slots];

    public static string Get(ref Utf8JsonReader reader)
    {
        if (reader.HasValueSequence || reader.ValueIsEscaped || reader.ValueSpan.Length > MaxKeyBytes)
        {
            return JsonText.ReadText(ref reader);
        }

        var bytes = reader.ValueSpan;
        var slot = (int)(Hash(bytes) & (Slots - 1));
        var cached = Table[slot];
        if (cached is not null && Matches(cached, bytes))
        {
            return cached;
        }

        var key = Encoding.UTF8.GetString(bytes);
        Table[slot] = key;
        return key;
    }

    private static uint Hash(ReadOnlySpan<byte> bytes)
    {
        var h = 2166136261u;
        foreach (var b in bytes)
        {
            h = (h ^ b) * 16777619u;
        }

        return h;
    }

    private static bool Matches(string key, ReadOnlySpan<byte> bytes)
    {
        if (key.Length != bytes.Length)
        {
            return false; // cached keys here are ASCII only, one byte a character
        }

        for (var i = 0; i < bytes.Length; i++)
        {
            if (key[i] != bytes[i])
            {
                return false;
            }
        }

        return true;
    }
}
