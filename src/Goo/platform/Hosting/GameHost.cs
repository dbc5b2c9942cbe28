using Microsoft.Extensions.Logging;

namespace Goo.Platform;

/// <summary>
/// Runs the game from its command line: data folder, log, settings, store, services, the engine
/// and its window (or none), then the frame loop until the window closes, the game quits, a quit
/// signal arrives or the frame count is reached. The store is saved on the way out.
/// </summary>
public static class GameHost
{
    public const int BadUsage = 2;

    /// <summary>The machine cannot run the game as asked (no window, no usable default data folder).</summary>
    public const int CannotStart = 1;

    /// <summary>
    /// Runs the game; <paramref name="scenes"/> builds the scene list once the settings are known.
    /// Developer tools pass <paramref name="player"/> to drive the game in place of the window or a replay.
    /// </summary>
    /// <param name="startServer">
    /// Starts the game's own backend when the settings ask for the embedded one; stopped on the
    /// way out. A player starting in the window meets it beside the first frames; headless runs,
    /// replays, developer tools and starts in a later scene wait for it, so they meet the same
    /// game every time.
    /// </param>
    public static int Run(string[] args, Func<GameSettings, SceneList> scenes, IInputSource? player = null, Func<GameSettings, DataPaths, IStartingBackend?>? startServer = null)
    {
        var line = CommandLine.Parse(args, out var error);
        if (line is null)
        {
            Console.Error.WriteLine($"Goo: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return BadUsage;
        }
        if (line.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        // A replay plays against a fresh save in a scratch folder, so it meets the game it was
        // recorded in and never touches the player's own progress.
        var scratch = line.ReplayFile is not null && line.DataDir is null
            ? Path.Combine(Path.GetTempPath(), "goo-replay-" + Guid.NewGuid().ToString("N"))
            : null;
        var paths = DataPaths.Resolve(line.DataDir ?? scratch);
        if (paths.Prepare() is { } problem)
        {
            Console.Error.WriteLine($"Goo: the data folder {paths.Root} cannot be used: {problem}");
            return line.DataDir is null ? CannotStart : BadUsage;
        }
        using var logging = StartLogging(paths);
        using var signals = new QuitSignals();

        var overrides = new Dictionary<string, string>(line.Settings, StringComparer.OrdinalIgnoreCase);
        if (line.Backend != GameSettings.EmbeddedBackend)
        {
            overrides["Backend"] = line.Backend;
        }
        var settings = GameSettings.Load(paths.SettingsFile, Environment.GetEnvironmentVariable, overrides);
        WebRequest.DefaultTimeout = TimeSpan.FromSeconds(settings.WebTimeoutSeconds);

        IInputSource input;
        ScriptedInput? replay = null;
        try
        {
            replay = line.ReplayFile is null ? null : ScriptedInput.Load(line.ReplayFile);
        }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return BadUsage;
        }

        var store = KeyValueStore.Open(paths.StoreFile);
        Prefs.Store = store;
        // A replay names the seed it was recorded with; an explicit --seed still wins.
        var seed = line.Seed ?? replay?.Seed ?? Environment.TickCount;
        var sceneList = scenes(settings);
        if (line.SceneName is { } named && !sceneList.HasDeveloperScene(named))
        {
            Console.Error.WriteLine($"Goo: no scene named '{named}'");
            Console.Error.WriteLine(CommandLine.Usage);
            return BadUsage;
        }
        if (line.SceneIndex is { } index && index >= sceneList.Count)
        {
            Console.Error.WriteLine($"Goo: no scene at build index {index} (there are {sceneList.Count})");
            return BadUsage;
        }
        StreamWriter? recordFile;
        try
        {
            recordFile = line.RecordFile is null ? null : InputRecorder.CreateFile(line.RecordFile, seed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Goo: cannot write the recording to {line.RecordFile}: {e.Message}");
            return BadUsage;
        }
        using var recording = recordFile;
        var server = startServer?.Invoke(settings, paths);
        // The start scene's splash covers the backend's start for a player in the window; runs that
        // jump into a scene, headless runs, replays and tools wait for it instead.
        if (line.Headless || replay is not null || player is not null || line.SceneIndex > 0 || line.SceneName is not null)
        {
            server?.WaitUntilStarted();
        }
        using var services = StartServices(paths, settings, line, seed, server?.Backend);

        RaylibWindow? window = null;
        RaylibInput? device = null;
        RaylibRenderer? renderer = null;
        IAudioOutput audio = new SilentAudio();
        try
        {
            if (!line.Headless)
            {
                RaylibFonts.StartRasterising();
                window = new RaylibWindow();
                renderer = new RaylibRenderer(window);
                audio = new StartingAudio(RaylibAudio.OpenOrSilent);
                GameServices.Clipboard = new RaylibClipboard();
                GameServices.Share = new ClipboardShare(GameServices.Clipboard);
            }
            device = player is null && window is not null ? new RaylibInput() : null;
            input = player ?? (device is null ? replay ?? new ScriptedInput()
                : replay is not null ? new HandBackInput(replay, device) : device);
            using var recorder = recordFile is null ? null : new InputRecorder(input, recordFile);
            var engine = new Engine(new EngineOptions
            {
                Scenes = sceneList,
                Seed = seed,
                Headless = line.Headless,
                Renderer = renderer is null ? new NullRenderer() : renderer,
                InputSource = recorder is null ? input : recorder,
                Audio = audio,
            });
            engine.Ui.Clipboard = GameServices.Clipboard;
            if (services.Ads is LocalAdService localAds)
            {
                AdOverlay.Create(localAds);
            }
            ToastOverlay.Create(GameServices.Share as ClipboardShare);
            if (GameServices.Browser is SystemBrowser browser && GameServices.Share is ClipboardShare clipboardShare)
            {
                browser.NoOpener += link => clipboardShare.Copy(link, SystemBrowser.NoOpenerToast);
            }
            engine.SceneLoaded += _ => store.Save();
            engine.FrameEnded += () =>
            {
                if (services.Ads is LocalAdService ads)
                {
                    ads.Update(engine.Clock.unscaledDeltaTime);
                }
                store.FlushIfDue(engine.Clock.unscaledTime);
                server?.TakeUpIfStarted();
            };
            if (window is not null)
            {
                window.FocusChanged += engine.SetFocused;
            }
            if (line.SceneName is { } developerScene)
            {
                engine.LoadFirstScene(developerScene);
            }
            else
            {
                engine.LoadFirstScene(line.SceneIndex ?? 0);
            }
            RunFrames(engine, window, signals, line.Frames, fixedFrames: replay is not null, lockstep: replay is not null || line.RecordFile is not null);
            if (renderer is not null && line.ScreenshotFile is not null)
            {
                renderer.TakeScreenshot(line.ScreenshotFile);
            }
            engine.Dispose();
        }
        catch (InvalidOperationException e) when (window is null && !line.Headless)
        {
            Console.Error.WriteLine($"Goo: {e.Message}");
            return CannotStart;
        }
        finally
        {
            if (signals.Signal is { } signal)
            {
                Log.Info($"quitting on {signal}");
            }
            if (!store.Save())
            {
                Log.Warning("the last changes could not be saved on the way out");
            }
            server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            (audio as IDisposable)?.Dispose();
            device?.Dispose();
            renderer?.Dispose();
            window?.Dispose();
        }
        if (scratch is not null)
        {
            TryDelete(scratch);
        }
        return 0;
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException e)
        {
            Log.Warning($"scratch folder {folder} left behind: {e.Message}");
        }
    }

    /// <summary>
    /// Runs the loop; replays step fixed 1/60 s frames in the window too, so they play as recorded.
    /// Replays and recordings run in lockstep with the network: each frame first waits for the web
    /// answers under way, so an answer always arrives at the frame after its request.
    /// </summary>
    private static void RunFrames(Engine engine, RaylibWindow? window, QuitSignals signals, int? frames, bool fixedFrames, bool lockstep)
    {
        var frame = 0;
        while (!engine.QuitRequested && !signals.Received && (frames is null || frame < frames))
        {
            if (lockstep)
            {
                MainThread.WaitForTracked(TimeSpan.FromSeconds(30));
            }
            if (window is not null)
            {
                if (window.ShouldClose)
                {
                    break;
                }
                window.Update();
                engine.Step(fixedFrames ? 1f / 60f : window.FrameTime);
                if (frame == 0)
                {
                    LogFirstFrame();
                }
            }
            else
            {
                engine.Step(1f / 60f);
            }
            frame++;
        }
    }

    /// <summary>How soon the player sees the window: the time from the process start to the first frame on screen.</summary>
    private static void LogFirstFrame()
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        var shown = DateTime.Now - process.StartTime;
        Log.Info(FormattableString.Invariant($"first frame shown {shown.TotalMilliseconds:F0} ms after start"));
    }

    private static LoggerFactory StartLogging(DataPaths paths)
    {
        var providers = new List<ILoggerProvider> { new LineLoggerProvider(Console.Out, stamped: false, LogLevel.Information, ownsWriter: false) };
        if (LineLoggerProvider.ForFolder(paths.LogFolder, LogLevel.Information) is { } file)
        {
            providers.Add(file);
        }
        // Made directly: building it through a service container costs tens of milliseconds before the first frame.
        var factory = new LoggerFactory(providers, new LoggerFilterOptions { MinLevel = LogLevel.Information });
        Log.Configure(factory);
        return factory;
    }

    private static RunningServices StartServices(DataPaths paths, GameSettings settings, CommandLine line, int seed, IGameBackend? startingBackend)
    {
        var running = new RunningServices
        {
            Ads = new LocalAdService(settings, new Random(seed)),
            DeepLinks = new DeepLinks(line.LaunchLink),
        };
        GameServices.Settings = settings;
        GameServices.Paths = paths;
        GameServices.Ads = running.Ads;
        GameServices.Analytics = new LocalAnalytics(paths.AnalyticsFile);
        GameServices.Browser = Browsers.Create(settings, line.Headless);
        GameServices.DeepLinks = running.DeepLinks;
        GameServices.Device = new LocalDevice(paths.DeviceIdFile, settings.PackageId);
        if (startingBackend is not null)
        {
            GameServices.Backend = startingBackend;
        }
        else if (settings.BackendAddress.Length > 0)
        {
            GameServices.Backend = HttpGameBackend.Warmed(settings.BackendAddress, settings.TitleId);
        }
        else
        {
            GameServices.Backend = new OfflineGameBackend(settings.Backend == GameSettings.NoBackend ? "backend off" : "the backend did not start");
        }
        return running;
    }

    private sealed class RunningServices : IDisposable
    {
        public required IAdService Ads { get; init; }

        public required DeepLinks DeepLinks { get; init; }

        public void Dispose() => DeepLinks.Dispose();
    }
}
