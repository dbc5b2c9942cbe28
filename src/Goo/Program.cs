using Goo.Backend.Hosting;
using Goo.Flow;
using Goo.Platform;
using Goo.Scenes;

namespace Goo;

public static class Program
{
    public static int Main(string[] args) => GameHost.Run(args, GameScenes.Create, startServer: StartBackend);

    /// <summary>
    /// Starts the backend inside the game when the settings ask for it (the default), points the
    /// outside addresses at it, and takes the outside links from the settings. A backend that will
    /// not start, for whatever reason, leaves the game offline with one warning.
    /// </summary>
    internal static IAsyncDisposable? StartBackend(GameSettings settings, DataPaths paths)
    {
        RunningBackend? running = null;
        if (settings.Backend == GameSettings.EmbeddedBackend)
        {
            try
            {
                running = EmbeddedBackend.StartAsync(new EmbeddedBackendOptions { DataDirectory = Path.Combine(paths.Root, "backend") })
                    .GetAwaiter().GetResult();
                settings.UseBackendAddress(running.Address.ToString());
                Log.Info($"backend: {running.Address}");
            }
            catch (Exception e)
            {
                // A broken database, an unreadable folder or a full disk: the game is playable
                // without its backend, so none of these may stop it.
                Log.Warning($"the embedded backend did not start, playing offline: {e.Message}");
            }
        }
        else if (settings.Backend != GameSettings.NoBackend)
        {
            settings.UseBackendAddress(settings.Backend);
        }
        var privacy = running is not null ? new Uri(running.Address, "privacy").ToString() : settings.PrivacyPolicyUrl;
        Constant.ApplyLinks(settings.SocialPageUrl, privacy, settings.StoreListingUrl, settings.DeveloperPageUrl);
        GameId.androidTemplate = settings.StoreListingTemplate;
        return running;
    }
}
