using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Korvane.Matchmaker;

/// <summary>Host tokens and password hashes. Nothing here keeps a secret in the clear.</summary>
internal static class Secrets
{
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private const int TokenBytes = 32;

    /// <summary>A fresh random host token (URL-safe base 64) and the digest to keep instead of it.</summary>
    public static (string Token, byte[] Digest) NewHostToken()
    {
        var token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(TokenBytes));
        return (token, DigestToken(token));
    }

    public static byte[] DigestToken(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>Compares a presented token with a kept digest in constant time.</summary>
    public static bool TokenMatches(string presented, byte[] digest) =>
        CryptographicOperations.FixedTimeEquals(DigestToken(presented), digest);

    public static PasswordHash HashPassword(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return new PasswordHash(salt, hash, iterations);
    }

    /// <summary>Hashes a joiner's password with a match's salt and iterations, to compare with the kept hash.</summary>
    public static byte[] HashWith(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, HashBytes);

    /// <summary>A random positive id below 2^53, so it survives any JSON reader's numbers.</summary>
    public static long NewNetworkId()
    {
        var value = BitConverter.ToInt64(RandomNumberGenerator.GetBytes(8)) & ((1L << 53) - 1);
        return value == 0 ? 1 : value;
    }
}

[GenerateSerializer, Immutable]
internal sealed record PasswordHash([property: Id(0)] byte[] Salt, [property: Id(1)] byte[] Hash, [property: Id(2)] int Iterations);
