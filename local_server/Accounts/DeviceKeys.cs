using System.Security.Cryptography;
using System.Text;

namespace LocalServer.Accounts;

/// <summary>
/// The device sign-in's credential is the device info itself, so the database keeps only a keyed hash of it
/// (HMAC-SHA256): a copy of the database alone signs no device in. The key is a file in the data folder that only
/// the owner can read, made at first start.
/// </summary>
public sealed class DeviceKeys
{
    public const string FileName = "device-keys.key";

    /// <summary>Marks a stored value as a hash, so rows from before the hashing are told apart and migrated.</summary>
    public const string Prefix = "k1:";

    private const int KeyBytes = 32;

    private readonly byte[] key;

    private DeviceKeys(byte[] key, bool created)
    {
        this.key = key;
        Created = created;
    }

    /// <summary>The key file did not exist and was made now.</summary>
    public bool Created { get; }

    /// <summary>Reads the key of this data folder, or makes it; a damaged key file stops the start rather than orphan every device.</summary>
    public static DeviceKeys LoadOrCreate(string dataFolder, Action<string> warn)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (File.Exists(path))
        {
            var existing = File.ReadAllBytes(path);
            if (existing.Length != KeyBytes)
            {
                throw new InvalidDataException("The device key file " + path + " is damaged; restore it or remove it to sign every device out.");
            }

            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & (UnixFileMode.GroupRead | UnixFileMode.OtherRead |
                UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) != 0)
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                warn("The device key file " + path + " could be read by others; it is now the owner's only");
            }

            return new DeviceKeys(existing, created: false);
        }

        var fresh = RandomNumberGenerator.GetBytes(KeyBytes);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(path, options))
        {
            stream.Write(fresh);
        }

        return new DeviceKeys(fresh, created: true);
    }

    /// <summary>The stored form of a device info: the prefix and the hexadecimal keyed hash.</summary>
    public string Hash(string deviceInfo) => Prefix + Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(deviceInfo)));

    public static bool IsHashed(string stored) => stored.StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>Whether a stored value is the hash of this device info, compared in constant time.</summary>
    public bool Matches(string stored, string deviceInfo) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(stored), Encoding.ASCII.GetBytes(Hash(deviceInfo)));
}
