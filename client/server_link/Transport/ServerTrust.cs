using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Tavrin;

namespace Networking;

/// <summary>
/// Certificate checks for the socket and HTTPS: the platform's standard validation, plus, only when the
/// configuration names one (the stand-in server's own authority in the preview mode), one extra trusted root.
/// A certificate for the wrong host name is refused either way.
/// </summary>
public static class ServerTrust
{
    private static volatile X509Certificate2? extraRoot;

    public static X509Certificate2? ExtraRoot => extraRoot;

    /// <summary>Trusts the PEM certificate at <paramref name="pemPath"/> as an extra root; none clears it. False when it cannot be read.</summary>
    public static bool UseExtraRoot(string? pemPath)
    {
        if (string.IsNullOrEmpty(pemPath))
        {
            extraRoot = null;
            return true;
        }

        try
        {
            extraRoot = X509Certificate2.CreateFromPem(File.ReadAllText(pemPath));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException or ArgumentException)
        {
            extraRoot = null;
            xDebug.LogError("The trusted server authority " + pemPath + " cannot be read: " + e.Message);
            return false;
        }
    }

    public static void UseExtraRoot(X509Certificate2? root) => extraRoot = root;

    public static bool Validate(object? sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None)
        {
            return true;
        }

        var root = extraRoot;
        if (root is null || certificate is null || errors != SslPolicyErrors.RemoteCertificateChainErrors)
        {
            xDebug.LogError("Server certificate refused: " + errors);
            return false;
        }

        using var custom = new X509Chain();
        custom.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        custom.ChainPolicy.CustomTrustStore.Add(root);
        // a private authority publishes no revocation list
        custom.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        if (chain is not null)
        {
            foreach (var element in chain.ChainElements)
            {
                custom.ChainPolicy.ExtraStore.Add(element.Certificate);
            }
        }

        using var leaf = X509CertificateLoader.LoadCertificate(certificate.GetRawCertData());
        if (custom.Build(leaf))
        {
            return true;
        }

        xDebug.LogError("Server certificate refused: " + string.Join(", ", custom.ChainStatus.Select(s => s.Status)));
        return false;
    }

    internal static void Reset() => extraRoot = null;
}
