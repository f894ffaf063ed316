using System.Security.Cryptography;
using System.Text;

namespace LocalServer.Accounts;

/// <summary>A salted PBKDF2 of a password digest, with its rounds.</summary>
public sealed record PasswordHash(byte[] Salt, byte[] Hash, int Iterations);

/// <summary>A stored password hash and whose it is, read under the state lock and checked off it.</summary>
public sealed record StoredPassword(string UserId, byte[] Salt, byte[] Hash, int Iterations)
{
    /// <summary>Whether the stored hash is still this one (it may have changed while the check ran).</summary>
    public bool SameAs(StoredPassword? other) =>
        other is not null && other.UserId == UserId && CryptographicOperations.FixedTimeEquals(other.Hash, Hash) && other.Iterations == Iterations;
}

/// <summary>
/// The digest the client sends is itself enough to sign in, so it is kept only as a salted PBKDF2 of it. Each
/// hash costs tens of milliseconds by design: callers run these off the state lock.
/// </summary>
public static class PasswordHasher
{
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public static PasswordHash Hash(string digest, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new PasswordHash(salt, Derive(digest, salt, iterations), iterations);
    }

    public static bool Verify(string digest, byte[] salt, byte[] expected, int iterations) =>
        iterations > 0 && CryptographicOperations.FixedTimeEquals(Derive(digest, salt, iterations), expected);

    /// <summary>
    /// Checks a digest against a stored hash; without one it does the same work on a dummy, so that a name without
    /// an account takes as long as a wrong password.
    /// </summary>
    public static bool Check(string digest, StoredPassword? stored, int iterations)
    {
        if (stored is null)
        {
            Verify(digest, new byte[SaltBytes], new byte[HashBytes], iterations);
            return false;
        }

        return Verify(digest, stored.Salt, stored.Hash, stored.Iterations);
    }

    private static byte[] Derive(string digest, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(digest), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
