namespace Goo.Tests.Online;

/// <summary>
/// The browser test needs Debian's Chromium. Without it the test is skipped with the reason; CI
/// (GOO_REQUIRE_WINDOW=1, after .ci/run has installed it) fails instead of skipping.
/// </summary>
internal static class ChromiumGate
{
    public static string? Path => new[] { Environment.GetEnvironmentVariable("GOO_CHROMIUM"), "/usr/bin/chromium" }
        .FirstOrDefault(p => !string.IsNullOrEmpty(p) && File.Exists(p));

    public static string? SkipReason =>
        Path is not null || Environment.GetEnvironmentVariable("GOO_REQUIRE_WINDOW") == "1"
            ? null
            : "no Chromium at /usr/bin/chromium (apt-get install chromium, or set GOO_CHROMIUM) to include the browser test";
}

/// <summary>A test that drives a real Chromium: skipped without one unless CI requires it.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        Skip = ChromiumGate.SkipReason;
    }
}
