using Goo.Backend.Hosting;
using Goo.Flow;
using Goo.Platform;
using Goo.Scenes;

namespace Goo;

public static class Program
{
    public static int Main(string[] args) => GameHost.Run(args, GooIdentity.Game, GameScenes.Create, startServer: StartBackend);

    /// <summary>
    /// When the settings ask for the embedded backend (the default), starts it on a worker; the
    /// game talks to it once it is up. A backend that will not start, for whatever reason, leaves
    /// the game offline with one warning.
    /// </summary>
    internal static IStartingBackend? StartBackend(GameSettings settings, DataPaths paths)
    {
        if (settings.Backend == GameSettings.EmbeddedBackend)
        {
            return new EmbeddedStart(settings, Path.Combine(paths.Root, "backend"));
        }
        if (settings.Backend != GameSettings.NoBackend)
        {
            settings.UseBackendAddress(settings.Backend);
        }
        return null;
    }

    /// <summary>The embedded backend on its way up on a worker; its outcome is taken up on the main thread.</summary>
    private sealed class EmbeddedStart : IStartingBackend
    {
        private readonly GameSettings settings;
        private readonly PendingGameBackend pending = new();
        private readonly Task<RunningBackend> starting;
        private bool takenUp;

        public EmbeddedStart(GameSettings settings, string folder)
        {
            this.settings = settings;
            starting = Task.Run(() => EmbeddedBackend.StartAsync(new EmbeddedBackendOptions { DataDirectory = folder }));
        }

        public IGameBackend Backend => pending;

        public void WaitUntilStarted()
        {
            ((IAsyncResult)starting).AsyncWaitHandle.WaitOne();
            TakeUp();
        }

        public void TakeUpIfStarted()
        {
            if (starting.IsCompleted)
            {
                TakeUp();
            }
        }

        public async ValueTask DisposeAsync()
        {
            RunningBackend running;
            try
            {
                running = await starting;
            }
            catch (Exception)
            {
                // A start that failed has nothing to stop; it was reported when taken up.
                return;
            }
            await running.DisposeAsync();
            Log.Info("backend stopped");
        }

        private void TakeUp()
        {
            if (takenUp)
            {
                return;
            }
            takenUp = true;
            if (!starting.IsCompletedSuccessfully)
            {
                // A broken database, an unreadable folder or a full disk: the game is playable
                // without its backend, so none of these may stop it.
                Log.Warning($"the embedded backend did not start, playing offline: {starting.Exception?.InnerException?.Message}");
                pending.Resolve(new OfflineGameBackend("the backend did not start"));
                return;
            }
            var running = starting.Result;
            settings.UseBackendAddress(running.Address.ToString());
            settings.UsePrivacyPageOf(running.Address.ToString());
            Log.Info($"backend: {running.Address}");
            pending.Resolve(HttpGameBackend.Warmed(settings.BackendAddress, settings.TitleId));
        }
    }
}
