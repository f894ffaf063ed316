using System.Security.Cryptography;
using System.Text;
using Platform;

/// <summary>
/// Stand-ins for values that must not reach analytics in clear (the device sign-in's identity, e-mail addresses):
/// a keyed hash under a random salt kept on this device, so events of one player still group together while the
/// value itself cannot be read back or looked up.
/// </summary>
public static class AnalyticsPrivacy
{
    public const string SaltKey = "AnalyticsPrivacy_Salt";

    /// <summary>"h:" and 16 hexadecimal digits; empty for an empty value.</summary>
    public static string Pseudonym(string? value)
    {
        if (string.IsNullOrEmpty(value)) return string.Empty;
        var mac = HMACSHA256.HashData(Salt(), Encoding.UTF8.GetBytes(value));
        return "h:" + Convert.ToHexStringLower(mac, 0, 8);
    }

    private static byte[] Salt()
    {
        var stored = Preferences.GetString(SaltKey, string.Empty);
        if (stored.Length == 64)
        {
            try
            {
                return Convert.FromHexString(stored);
            }
            catch (FormatException)
            {
                // a damaged salt is replaced below
            }
        }
        var salt = RandomNumberGenerator.GetBytes(32);
        Preferences.SetString(SaltKey, Convert.ToHexStringLower(salt));
        Preferences.Save();
        return salt;
    }
}
