using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace LocalServer.Entry;

/// <summary>The outcome of checking a PIN.</summary>
public enum PinCheck
{
    Ok,
    Wrong,
    /// <summary>Expired, used up, out of tries, or never sent: a new PIN is needed.</summary>
    Expired,
}

/// <summary>
/// Six-digit PINs sent by mail, one pending per key (a user id for e-mail confirmation, an address for password
/// recovery): drawn from a cryptographic source, valid for <see cref="Lifetime"/>, good for one use and a few wrong
/// tries, and not sent again to the same key within <see cref="ResendCooldown"/>. In memory, under the server's lock.
/// </summary>
public sealed class PinCodes
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(10);
    public static readonly TimeSpan ResendCooldown = TimeSpan.FromSeconds(30);
    public const int MaxTries = 5;

    private readonly Dictionary<string, Entry> pending = new(StringComparer.Ordinal);

    private sealed class Entry(string code, string subject, long sentMs)
    {
        public string Code { get; } = code;
        public string Subject { get; } = subject;
        public long SentMs { get; } = sentMs;
        public int TriesLeft { get; set; } = MaxTries;
    }

    /// <summary>False while a PIN sent to this key less than the cooldown ago is pending.</summary>
    public bool MaySend(string key, long nowMs) =>
        !pending.TryGetValue(key, out var e) || nowMs - e.SentMs >= (long)ResendCooldown.TotalMilliseconds;

    /// <summary>A new PIN for the key (replacing any pending one); <paramref name="subject"/> is what it unlocks.</summary>
    public string Issue(string key, string subject, long nowMs)
    {
        var code = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", CultureInfo.InvariantCulture);
        pending[key] = new Entry(code, subject, nowMs);
        return code;
    }

    /// <summary>Checks a PIN; a right one is used up, and so is one whose tries ran out.</summary>
    public PinCheck Check(string key, string? code, long nowMs, out string subject)
    {
        subject = string.Empty;
        if (!pending.TryGetValue(key, out var e)) return PinCheck.Expired;
        if (nowMs - e.SentMs > (long)Lifetime.TotalMilliseconds)
        {
            pending.Remove(key);
            return PinCheck.Expired;
        }

        if (code is null || !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(code), Encoding.ASCII.GetBytes(e.Code)))
        {
            if (--e.TriesLeft <= 0) pending.Remove(key);
            return PinCheck.Wrong;
        }

        pending.Remove(key);
        subject = e.Subject;
        return PinCheck.Ok;
    }
}
