using System.Security.Cryptography;
using System.Text;

namespace Lockbox.TableService;

/// <summary>Compares the access header with the expected value in constant time (over hashes, so the length leaks nothing either).</summary>
public sealed class AccessCheck(string expected)
{
    private readonly byte[] _expected = SHA256.HashData(Encoding.UTF8.GetBytes(expected));

    public bool Allows(Microsoft.Extensions.Primitives.StringValues given)
    {
        if (given.Count != 1 || given[0] is not { } value) return false;
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(value), hash);
        return CryptographicOperations.FixedTimeEquals(hash, _expected);
    }
}
