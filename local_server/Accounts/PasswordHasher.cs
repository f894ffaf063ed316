using System.Security.Cryptography;
using System.Text;

namespace LocalServer.Accounts;

/// <summary>
/// The digest the client sends is itself enough to sign in, so it is kept only as a salted PBKDF2 of it.
/// </summary>
public static class PasswordHasher
{
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public static (byte[] Salt, byte[] Hash) Hash(string digest, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (salt, Derive(digest, salt, iterations));
    }

    public static bool Verify(string digest, byte[] salt, byte[] expected, int iterations) =>
        iterations > 0 && CryptographicOperations.FixedTimeEquals(Derive(digest, salt, iterations), expected);

    private static byte[] Derive(string digest, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(digest), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
