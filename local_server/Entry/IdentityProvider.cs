using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace LocalServer.Entry;

/// <summary>A test identity of the stand-in social network.</summary>
public sealed record TestIdentity(string Id, string Name);

/// <summary>
/// The stand-in for the social network's login service: it lists test identities, issues a signed access token
/// that expires for the one chosen, and verifies tokens it issued. The signing key is random, made at first start
/// and kept in the data folder (readable by the owner only); tokens are never logged.
/// </summary>
public sealed class IdentityProvider
{
    public const string KeyFileName = "identity-provider.key";
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromHours(1);

    /// <summary>Their ids are also the numbers of the social pictures the server serves.</summary>
    public static readonly IReadOnlyList<TestIdentity> Identities =
    [
        new("5", "Lan Nguyễn"),
        new("6", "Minh Trần"),
        new("7", "Alex Carter"),
        new("8", "Sam Lee"),
    ];

    private const string Prefix = "v1";
    private readonly byte[] key;

    public IdentityProvider(string dataFolder) => key = LoadOrCreateKey(Path.Combine(dataFolder, KeyFileName));

    public static TestIdentity? Find(string? id) => Identities.FirstOrDefault(i => i.Id == id);

    /// <summary>A token for a listed identity, valid until <paramref name="nowMs"/> plus the lifetime; none for others.</summary>
    public string? Issue(string? identityId, long nowMs, out long expiresMs)
    {
        expiresMs = nowMs + (long)TokenLifetime.TotalMilliseconds;
        if (Find(identityId) is not { } identity) return null;
        var body = Prefix + "." + identity.Id + "." + expiresMs.ToString(CultureInfo.InvariantCulture);
        return body + "." + Base64Url(Sign(body));
    }

    /// <summary>The identity a token names, when this provider signed it and it has not expired.</summary>
    public TestIdentity? Verify(string? token, long nowMs)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 256) return null;
        var parts = token.Split('.');
        if (parts.Length != 4 || parts[0] != Prefix) return null;
        var body = parts[0] + "." + parts[1] + "." + parts[2];
        byte[] mac;
        try
        {
            mac = Convert.FromBase64String(FromBase64Url(parts[3]));
        }
        catch (FormatException)
        {
            return null;
        }

        if (!CryptographicOperations.FixedTimeEquals(mac, Sign(body))) return null;
        if (!long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var expires) || expires <= nowMs) return null;
        return Find(parts[1]);
    }

    private byte[] Sign(string body) => HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(body));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static string FromBase64Url(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        return s + new string('=', (4 - s.Length % 4) % 4);
    }

    private static byte[] LoadOrCreateKey(string path)
    {
        if (File.Exists(path))
        {
            var existing = File.ReadAllBytes(path);
            if (existing.Length == 32) return existing;
        }

        var key = RandomNumberGenerator.GetBytes(32);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        File.Delete(path);
        using (var file = new FileStream(path, options))
        {
            file.Write(key);
        }

        return key;
    }
}
