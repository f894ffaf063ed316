using System.Security.Cryptography;

namespace LocalServer.Store;

/// <summary>
/// The stand-in store's signing key (ECDSA P-256): a PEM file in the data folder that only the owner can read,
/// made at first start. Receipts signed with it are what "inAppPurchase" credits; the public half is what the
/// store hands the client for its local receipt check.
/// </summary>
public sealed class StoreKey : IDisposable
{
    public const string FileName = "store-key.pem";

    private StoreKey(ECDsa key) => Key = key;

    public ECDsa Key { get; }

    public byte[] PublicKeyInfo => Key.ExportSubjectPublicKeyInfo();

    public static StoreKey LoadOrCreate(string dataFolder, Action<string> warn)
    {
        var path = Path.Combine(dataFolder, FileName);
        var key = ECDsa.Create();
        if (File.Exists(path))
        {
            try
            {
                key.ImportFromPem(File.ReadAllText(path));
            }
            catch (Exception e) when (e is ArgumentException or CryptographicException)
            {
                key.Dispose();
                throw new InvalidDataException("The store key file " + path + " is damaged; restore it or remove it (receipts signed with it will no longer verify).", e);
            }

            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & (UnixFileMode.GroupRead | UnixFileMode.OtherRead |
                UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) != 0)
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                warn("The store key file " + path + " could be read by others; it is now the owner's only");
            }

            return new StoreKey(key);
        }

        key.GenerateKey(ECCurve.NamedCurves.nistP256);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var writer = new StreamWriter(new FileStream(path, options)))
        {
            writer.Write(key.ExportPkcs8PrivateKeyPem());
        }

        return new StoreKey(key);
    }

    public void Dispose() => Key.Dispose();
}
