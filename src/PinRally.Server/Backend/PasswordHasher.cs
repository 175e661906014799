using System.Security.Cryptography;
using System.Text;

namespace PinRally.Server.Backend;

/// <summary>
/// Passwords kept only as a salted slow hash (PBKDF2 with SHA-256, a random 16-byte salt per account) and
/// checked in constant time.
/// </summary>
public static class PasswordHasher
{
    public const int DefaultIterations = 100_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public static (byte[] Salt, byte[] Hash, int Iterations) Hash(string password, int iterations = DefaultIterations)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (salt, Derive(password, salt, iterations), iterations);
    }

    public static bool Verify(string password, byte[] salt, byte[] hash, int iterations)
    {
        if (iterations <= 0 || hash.Length != HashBytes) return false;
        return CryptographicOperations.FixedTimeEquals(Derive(password, salt, iterations), hash);
    }

    /// <summary>Spends the same work as a real check, so an unknown user name takes as long as a wrong password.</summary>
    public static void Dummy(string password) => Derive(password, new byte[SaltBytes], DefaultIterations);

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
