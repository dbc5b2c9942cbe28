using System.Text.RegularExpressions;

namespace Goo.Backend.Wallet;

// Loopback redirect URIs of native apps: http on the IP literal 127.0.0.1 or [::1], a port, a path.
// Compared as text, so no decoding or normalisation can make two different addresses equal.
internal static partial class LoopbackRedirect
{
    public static bool SameExceptPort(string registered, string requested)
    {
        var expected = Shape().Match(registered);
        var actual = Shape().Match(requested);
        return expected.Success && actual.Success
            && expected.Groups["host"].Value == actual.Groups["host"].Value
            && expected.Groups["rest"].Value == actual.Groups["rest"].Value
            && IsPort(actual.Groups["port"].Value);
    }

    private static bool IsPort(string digits) => digits.Length == 0 || (int.TryParse(digits, out var port) && port is >= 1 and <= 65535);

    [GeneratedRegex(@"^http://(?<host>127\.0\.0\.1|\[::1\])(?::(?<port>[0-9]{1,5}))?(?<rest>/[^#\s]*)$")]
    private static partial Regex Shape();
}
