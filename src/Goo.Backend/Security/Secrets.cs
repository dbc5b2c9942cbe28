using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Goo.Backend.Security;

// Random tokens and the hashes under which they are stored: a database leak reveals no usable ticket,
// code or device id.
internal static class Secrets
{
    public static string NewToken() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    public static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    public static string Hash(string value) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(value)));

    // Compares the hashes so neither the length nor a common prefix leaks through timing.
    public static bool EqualsInConstantTime(string expected, string actual) =>
        CryptographicOperations.FixedTimeEquals(
            SHA256.HashData(Encoding.UTF8.GetBytes(expected)),
            SHA256.HashData(Encoding.UTF8.GetBytes(actual)));
}
