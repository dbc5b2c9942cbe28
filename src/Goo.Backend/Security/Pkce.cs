/*
 * Checks the form of PKCE challenges and verifiers, and matches a verifier to its challenge by
 * hashing it and comparing in constant time.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Goo.Backend.Security;

// Proof Key for Code Exchange, method S256 (RFC 7636).
internal static class Pkce
{
    private const int MinVerifierLength = 43;
    private const int MaxVerifierLength = 128;
    /// <summary>
    /// A SHA-256 digest has 32 bytes, or 256 bits; at 6 bits per character that takes 43 without
    /// padding.
    /// </summary>
    private const int ChallengeLength = 43;

    public static bool IsValidChallenge(string challenge) =>
        challenge.Length == ChallengeLength && challenge.All(IsBase64UrlChar);

    public static bool IsValidVerifier(string verifier) =>
        verifier.Length is >= MinVerifierLength and <= MaxVerifierLength && verifier.All(IsUnreserved);

    /// <summary>
    /// ASCII encoding turns other characters into "?", so Verifies checks the verifier's alphabet
    /// first.
    /// </summary>
    public static string ChallengeOf(string verifier) =>
        Base64Url.EncodeToString(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    public static bool Verifies(string verifier, string challenge) =>
        IsValidVerifier(verifier) && Secrets.EqualsInConstantTime(challenge, ChallengeOf(verifier));

    private static bool IsBase64UrlChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_';

    private static bool IsUnreserved(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~';
}
