/*
 * Serves one HTML page at /privacy, read from an embedded resource and sent with a content policy
 * that permits inline styles but no scripts.
 */
using Goo.Backend.Http;

namespace Goo.Backend.Privacy;

// GET /privacy: the game's privacy policy, shipped inside the assembly.
internal static class PrivacyRoutes
{
    private const string PageSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'";

    /// <summary>
    /// Read on first request, then kept in memory for later ones.
    /// </summary>
    private static readonly Lazy<string> Page = new(() =>
    {
        using var stream = typeof(PrivacyRoutes).Assembly.GetManifestResourceStream("Goo.Backend.privacy.html")!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    });

    public static void Map(WebApplication app) =>
        app.MapGet("/privacy", () => new HtmlResult(Page.Value, StatusCodes.Status200OK, PageSecurityPolicy));
}
