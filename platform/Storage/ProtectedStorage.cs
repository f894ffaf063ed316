using System.Security.Cryptography;
using System.Text;

namespace Platform;

/// <summary>
/// Secrets (the stored password) kept encrypted on disk: AES-GCM under a random 256-bit key that lives in a
/// file only the user can read ("protected/key", mode 600 in a folder of mode 700). Each secret is its own file,
/// named by a hash of its key, and bound to that key as associated data, so files cannot be swapped between
/// keys. Nothing is ever written in plain text; a file that fails to decrypt reads as absent with a warning.
/// </summary>
public static class ProtectedStorage
{
    private const byte FormatVersion = 1;
    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private static readonly object Gate = new();

    private static string Folder => Path.Combine(AppPaths.UserData, "protected");
    private static string KeyPath => Path.Combine(Folder, "key");

    public static bool Save(string key, string secret)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(secret);
        lock (Gate)
        {
            try
            {
                var masterKey = LoadOrCreateKey();
                var plain = Encoding.UTF8.GetBytes(secret);
                var nonce = RandomNumberGenerator.GetBytes(NonceSize);
                var cipher = new byte[plain.Length];
                var tag = new byte[TagSize];
                using (var aes = new AesGcm(masterKey, TagSize))
                    aes.Encrypt(nonce, plain, cipher, tag, Encoding.UTF8.GetBytes(key));
                CryptographicOperations.ZeroMemory(plain);

                var file = new byte[1 + NonceSize + TagSize + cipher.Length];
                file[0] = FormatVersion;
                nonce.CopyTo(file, 1);
                tag.CopyTo(file, 1 + NonceSize);
                cipher.CopyTo(file, 1 + NonceSize + TagSize);
                AtomicFile.Write(SecretPath(key), file, userOnly: true);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException
                                          or PlatformNotSupportedException)
            {
                EngineLog.Error("Protected storage could not save \"" + key + "\": " + e.Message);
                return false;
            }
        }
    }

    /// <summary>The secret stored under the key, or null when there is none or it cannot be read.</summary>
    public static string? Load(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            var path = SecretPath(key);
            if (!File.Exists(path) || !File.Exists(KeyPath)) return null;
            try
            {
                var masterKey = ReadKey();
                var file = File.ReadAllBytes(path);
                if (masterKey == null || file.Length < 1 + NonceSize + TagSize || file[0] != FormatVersion)
                {
                    EngineLog.Warning("Protected storage entry \"" + key + "\" is unreadable; ignoring it.");
                    return null;
                }
                var nonce = file.AsSpan(1, NonceSize);
                var tag = file.AsSpan(1 + NonceSize, TagSize);
                var cipher = file.AsSpan(1 + NonceSize + TagSize);
                var plain = new byte[cipher.Length];
                using (var aes = new AesGcm(masterKey, TagSize))
                    aes.Decrypt(nonce, cipher, tag, plain, Encoding.UTF8.GetBytes(key));
                var text = Encoding.UTF8.GetString(plain);
                CryptographicOperations.ZeroMemory(plain);
                return text;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException
                                          or PlatformNotSupportedException)
            {
                EngineLog.Warning("Protected storage entry \"" + key + "\" could not be decrypted (" + e.GetType().Name +
                                  "); ignoring it.");
                return null;
            }
        }
    }

    public static void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            var path = SecretPath(key);
            // nothing stored (not even the folder yet) is nothing to delete
            if (!File.Exists(path)) return;
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error("Protected storage could not delete \"" + key + "\": " + e.Message);
            }
        }
    }

    public static bool Has(string key) => Load(key) != null;

    internal static string SecretPath(string key) =>
        Path.Combine(Folder, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key))) + ".secret");

    private static byte[] LoadOrCreateKey()
    {
        var existing = ReadKey();
        if (existing != null) return existing;
        CreateFolder();
        var key = RandomNumberGenerator.GetBytes(KeySize);
        AtomicFile.Write(KeyPath, key, userOnly: true);
        // Old secrets were sealed under a lost key; they can never be read again.
        foreach (var stale in Directory.EnumerateFiles(Folder, "*.secret")) File.Delete(stale);
        return key;
    }

    private static byte[]? ReadKey()
    {
        if (!File.Exists(KeyPath)) return null;
        RestrictToUser(KeyPath, isDirectory: false);
        var key = File.ReadAllBytes(KeyPath);
        if (key.Length == KeySize) return key;
        EngineLog.Warning("Protected storage key file is damaged; stored secrets are lost and a new key is made.");
        File.Delete(KeyPath);
        return null;
    }

    private static void CreateFolder()
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(Folder);
            return;
        }
        Directory.CreateDirectory(Folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        RestrictToUser(Folder, isDirectory: true);
    }

    // A key file someone loosened (or a folder made by an older build) is tightened back to the user alone.
    private static void RestrictToUser(string path, bool isDirectory)
    {
        if (OperatingSystem.IsWindows()) return;
        var wanted = UnixFileMode.UserRead | UnixFileMode.UserWrite | (isDirectory ? UnixFileMode.UserExecute : 0);
        if (File.GetUnixFileMode(path) != wanted) File.SetUnixFileMode(path, wanted);
    }
}
