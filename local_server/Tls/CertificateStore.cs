/*
 * Loads or creates a local certificate authority and the localhost certificate it signs, both kept
 * as PEM files under the data folder. LoadOrCreate is the only way in: it settles the authority
 * first, then keeps the stored localhost certificate only if it has enough time left and IssuedBy
 * confirms that this authority signed it. CreateAuthority and CreateLocalhost build the
 * certificates, and WritePem puts them on disk. The finished store holds the authority without its
 * key and the localhost certificate with its key.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace LocalServer.Tls;

/// <summary>
/// The server's own certificate authority and its localhost certificate, made at first start in the data
/// folder. Clients name <see cref="CaCertificatePath"/> as an extra trusted root; nothing turns validation off.
/// Private keys are written readable by the owner only.
/// </summary>
public sealed class CertificateStore
{
    public const string CaCertificateFileName = "ca.crt";

    private static readonly TimeSpan LeafLifetime = TimeSpan.FromDays(365);
    /// <summary>
    /// Looked at only in LoadOrCreate, so renewal happens at a start: a 365-day certificate is
    /// replaced by the first start after about day 351, not during a run.
    /// </summary>
    private static readonly TimeSpan RenewBefore = TimeSpan.FromDays(14);

    private readonly string dataFolder;

    private CertificateStore(string dataFolder, X509Certificate2 ca, X509Certificate2 server)
    {
        this.dataFolder = dataFolder;
        CaCertificate = ca;
        ServerCertificate = server;
    }

    /// <summary>The authority's certificate (public part only).</summary>
    public X509Certificate2 CaCertificate { get; }

    /// <summary>The localhost certificate with its private key, for Kestrel.</summary>
    public X509Certificate2 ServerCertificate { get; }

    public string CaCertificatePath => Path.Combine(dataFolder, CaCertificateFileName);

    /// <summary>
    /// Both files of a pair must exist for it to be loaded. A file that exists but cannot be parsed
    /// throws, and is not replaced.
    /// </summary>
    public static CertificateStore LoadOrCreate(string dataFolder, TimeProvider clock, Action<string> log)
    {
        // the authority's certificate sits at the top of the data folder, where the client's setting names it
        var folder = Path.Combine(dataFolder, "tls");
        DataFolder.Create(folder, ours: true);
        var caCrt = Path.Combine(dataFolder, CaCertificateFileName);
        var caKey = Path.Combine(folder, "ca.key");
        var leafCrt = Path.Combine(folder, "localhost.crt");
        var leafKey = Path.Combine(folder, "localhost.key");
        // Read once for both certificates: a certificate may not begin before its issuer does, and
        // with a shared time both begin five minutes before it.
        var now = clock.GetUtcNow();
        foreach (var file in new[] { caCrt, caKey, leafCrt, leafKey })
        {
            DataFolder.Narrow(file); // files made by an earlier version
        }

        X509Certificate2 caWithKey;
        // If either file is missing, a new authority overwrites the other. The old localhost
        // certificate then fails IssuedBy and is issued again, and clients must trust the new
        // ca.crt.
        if (File.Exists(caCrt) && File.Exists(caKey))
        {
            caWithKey = X509Certificate2.CreateFromPemFile(caCrt, caKey);
        }
        else
        {
            caWithKey = CreateAuthority(now);
            WritePem(caCrt, caWithKey.ExportCertificatePem());
            WritePem(caKey, caWithKey.GetECDsaPrivateKey()!.ExportPkcs8PrivateKeyPem());
            log("Created the local certificate authority " + caCrt);
        }

        X509Certificate2? leaf = null;
        if (File.Exists(leafCrt) && File.Exists(leafKey))
        {
            leaf = X509Certificate2.CreateFromPemFile(leafCrt, leafKey);
            // NotAfter is given in local time, so it is converted before being compared with the
            // UTC clock.
            if (leaf.NotAfter.ToUniversalTime() - now.UtcDateTime < RenewBefore || !IssuedBy(leaf, caWithKey))
            {
                leaf = null;
            }
        }

        if (leaf is null)
        {
            leaf = CreateLocalhost(caWithKey, now);
            WritePem(leafCrt, leaf.ExportCertificatePem());
            WritePem(leafKey, leaf.GetECDsaPrivateKey()!.ExportPkcs8PrivateKeyPem());
            log("Issued the localhost certificate " + leafCrt);
        }

        // A PKCS#12 round trip gives a key that every TLS back end accepts.
        var serverCert = X509CertificateLoader.LoadPkcs12(leaf.Export(X509ContentType.Pkcs12), null);
        // RawData holds the certificate alone, which keeps the authority's private key out of
        // CaCertificate.
        var caPublic = X509CertificateLoader.LoadCertificate(caWithKey.RawData);
        return new CertificateStore(dataFolder, caPublic, serverCert);
    }

    private static X509Certificate2 CreateAuthority(DateTimeOffset now)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=Xiangqi Local Server CA, O=Xiangqi Local", key, HashAlgorithmName.SHA256);
        // The path length of 0 lets this authority sign end certificates but no further
        // authorities below it.
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, true, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(
            X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        return request.CreateSelfSigned(now.AddMinutes(-5), now.AddYears(10));
    }

    /// <summary>
    /// Needs the authority with its private key, which signs the request.
    /// </summary>
    private static X509Certificate2 CreateLocalhost(X509Certificate2 ca, DateTimeOffset now)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(
            [new Oid("1.3.6.1.5.5.7.3.1")], false)); // server authentication
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        names.AddIpAddress(IPAddress.IPv6Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        request.CertificateExtensions.Add(X509AuthorityKeyIdentifierExtension.CreateFromCertificate(ca, true, false));

        var serial = RandomNumberGenerator.GetBytes(16);
        // Clears the top bit so that the serial number reads as positive: a first byte of 0xFF
        // becomes 0x7F.
        serial[0] &= 0x7F;
        var notAfter = now.Add(LeafLifetime);
        // Create throws if a certificate would outlive its issuer. With 100 days left on the
        // authority, the new certificate gets 100 days and not 365.
        if (notAfter > ca.NotAfter)
        {
            notAfter = ca.NotAfter.ToUniversalTime();
        }

        using var issued = request.Create(ca, now.AddMinutes(-5), notAfter, serial);
        // A certificate signed by an issuer comes back without its private key, so the key is
        // attached here; the returned copy stays usable after both locals are disposed.
        return issued.CopyWithPrivateKey(key);
    }

    /// <summary>
    /// Trusts this one authority and ignores the system's roots. The result is also false for other
    /// chain errors, such as an expired certificate. Revocation is not checked because these
    /// certificates name no revocation list.
    /// </summary>
    private static bool IssuedBy(X509Certificate2 leaf, X509Certificate2 ca)
    {
        using var chain = new X509Chain();
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.Add(ca);
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        return chain.Build(leaf);
    }

    private static void WritePem(string path, string pem)
    {
        var temp = path + ".tmp";
        // The create mode applies only to a newly made file, so a leftover from an interrupted
        // write is removed or it would keep its old permissions.
        File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(pem);
        }

        // Moved only after the writer is closed, so an interrupted write leaves the previous file
        // at the path and not half of a new one.
        File.Move(temp, path, overwrite: true);
    }
}
