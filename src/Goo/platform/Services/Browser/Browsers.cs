/*
 * Maps the browser setting, matched exactly and by case, to a browser.
 */
namespace Goo.Platform;

/// <summary>Picks the browser the settings ask for.</summary>
public static class Browsers
{
    /// <summary>
    /// Only the fallback arm looks at headless, so "system" opens links even then.
    /// </summary>
    public static IBrowser Create(GameSettings settings, bool headless) => settings.Browser switch
    {
        "system" => new SystemBrowser(recordOnly: false),
        "automated" => new AutomatedBrowser(settings.AutomatedBrowserGamerTag, settings.AutomatedBrowserEmail),
        "record" => new SystemBrowser(recordOnly: true),
        _ => new SystemBrowser(recordOnly: headless),
    };
}
