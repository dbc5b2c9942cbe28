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
    /// Runs the game named by <paramref name="identity"/>; <paramref name="scenes"/> builds the scene list once the settings are known.
    /// Developer tools pass <paramref name="player"/> to drive the game in place of the window or a replay.
    /// </summary>
    /// <param name="startServer">
    /// Starts the game's own backend when the settings ask for the embedded one; stopped on the
    /// way out. A player starting in the window meets it beside the first frames; headless runs,
    /// replays, developer tools and starts in a later scene wait for it, so they meet the same
    /// game every time.
    /// </param>
    public static int Run(string[] args, GameIdentity identity, Func<GameSettings, SceneList> scenes, IInputSource? player = null, Func<GameSettings, DataPaths, IStartingBackend?>? startServer = null)
    {
        var usage = CommandLine.Usage(identity.CommandName);
        var line = CommandLine.Parse(args, out var error);
        if (line is null)
        {
            Console.Error.WriteLine($"{identity.CommandName}: {error}");
            Console.Error.WriteLine(usage);
            return BadUsage;
        }
        if (line.ShowHelp)
        {
            Console.WriteLine(usage);
            return 0;
        }
        // A replay plays against a fresh save in a scratch folder, so it meets the game it was
        // recorded in and never touches the player's own progress.
        var scratch = line.ReplayFile is not null && line.DataDir is null
            ? Path.Combine(Path.GetTempPath(), $"{identity.FilePrefix}-replay-{Guid.NewGuid():N}")
            : null;
        var paths = DataPaths.Resolve(line.DataDir ?? scratch, identity.DataFolderName);
        if (paths.Prepare() is { } problem)
        {
            Console.Error.WriteLine($"{identity.CommandName}: the data folder {paths.Root} cannot be used: {problem}");
            return line.DataDir is null ? CannotStart : BadUsage;
        }
        var running = DataFolderLock.TryTake(paths, out var busy);
        if (running is null)
        {
            Console.Error.WriteLine($"{identity.CommandName}: {busy}; close it first, or give this run another --data-dir");
            return CannotStart;
        }
        using var logging = StartLogging(paths, identity);
        if (running.Unguarded is { } unguarded)
        {
            Log.Warning(unguarded);
        }
        try
        {
            return RunLogged(line, identity, paths, scenes, player, startServer);
        }
        catch (StartRefusal refusal)
        {
            Console.Error.WriteLine(refusal.Message);
            if (refusal.WithUsage)
            {
                Console.Error.WriteLine(usage);
            }
            return refusal.ExitCode;
        }
        finally
        {
            // Let go of the folder before a scratch one goes, which an open file would keep on some systems.
            running.Dispose();
            if (scratch is not null)
            {
                TryDelete(scratch);
            }
        }
    }

    private static int RunLogged(CommandLine line, GameIdentity identity, DataPaths paths, Func<GameSettings, SceneList> scenes, IInputSource? player, Func<GameSettings, DataPaths, IStartingBackend?>? startServer)
    {
        using var signals = new QuitSignals();
        var settings = LoadSettings(line, identity, paths);
        var replay = LoadReplay(line);
        var store = KeyValueStore.Open(paths.StoreFile);
        Prefs.Store = store;
        // A replay names the seed it was recorded with; an explicit --seed still wins.
        var seed = line.Seed ?? replay?.Seed ?? Environment.TickCount;
        var sceneList = scenes(settings);
        CheckStartScene(line, sceneList, identity.CommandName);
        using var recordFile = OpenRecording(line, seed, identity.CommandName);
        CheckScreenshot(line, identity.CommandName);
        // The start scene's splash covers the backend's start for a player in the window; runs that
        // jump into a scene, headless runs, replays and tools wait for it instead.
        var server = StartBackend(startServer, settings, paths,
            waitForIt: line.Headless || replay is not null || player is not null || line.SceneIndex > 0 || line.SceneName is not null);
        using var services = StartServices(identity, paths, settings, line, seed, server?.Backend);

        var devices = new WindowDevices();
        var shotWritten = true;
        try
        {
            if (!line.Headless)
            {
                OpenWindow(devices, identity.WindowTitle, playerInput: player is null);
            }
            var input = ChooseInput(player, devices.Input, replay);
            using var recorder = recordFile is null ? null : new InputRecorder(input, recordFile);
            var engine = new Engine(new EngineOptions
            {
                Scenes = sceneList,
                Seed = seed,
                Headless = line.Headless,
                Renderer = devices.Renderer is null ? new NullRenderer() : devices.Renderer,
                InputSource = recorder is null ? input : recorder,
                Audio = devices.Audio,
                Display = (IDisplay?)devices.Window ?? new HeadlessDisplay(),
            });
            AddOverlays(engine, services, identity.Ads);
            HookFrames(engine, devices.Window, services, store, server);
            LoadStartScene(engine, line);
            RunFrames(engine, devices.Window, signals, line.Frames, fixedFrames: replay is not null, lockstep: replay is not null || line.RecordFile is not null);
            if (devices.Renderer is not null && line.ScreenshotFile is not null)
            {
                shotWritten = TryScreenshot(devices.Renderer, line.ScreenshotFile, identity.CommandName);
            }
            engine.Dispose();
        }
        catch (InvalidOperationException e) when (devices.Window is null && !line.Headless)
        {
            Console.Error.WriteLine($"{identity.CommandName}: {e.Message}");
            return CannotStart;
        }
        finally
        {
            ShutDown(signals, store, server, devices);
        }
        // A run asked for a screenshot it could not write has not done what it was asked.
        return shotWritten ? 0 : CannotStart;
    }

    private static GameSettings LoadSettings(CommandLine line, GameIdentity identity, DataPaths paths)
    {
        var overrides = new Dictionary<string, string>(line.Settings, StringComparer.OrdinalIgnoreCase);
        if (line.Backend != GameSettings.EmbeddedBackend)
        {
            overrides["Backend"] = line.Backend;
        }
        var settings = GameSettings.Load(identity.Settings, paths.SettingsFile, Environment.GetEnvironmentVariable, overrides);
        WebRequest.DefaultTimeout = TimeSpan.FromSeconds(settings.WebTimeoutSeconds);
        WebRequest.Product = identity.DataFolderName;
        return settings;
    }

    private static ScriptedInput? LoadReplay(CommandLine line)
    {
        try
        {
            return line.ReplayFile is null ? null : ScriptedInput.Load(line.ReplayFile);
        }
        catch (ReplayFormatException e)
        {
            throw new StartRefusal(e.Message, BadUsage);
        }
    }

    private static void CheckStartScene(CommandLine line, SceneList sceneList, string command)
    {
        if (line.SceneName is { } named && !sceneList.HasDeveloperScene(named))
        {
            throw new StartRefusal($"{command}: no scene named '{named}'", BadUsage, withUsage: true);
        }
        if (line.SceneIndex is { } index && index >= sceneList.Count)
        {
            throw new StartRefusal($"{command}: no scene at build index {index} (there are {sceneList.Count})", BadUsage);
        }
    }

    private static StreamWriter? OpenRecording(CommandLine line, int seed, string command)
    {
        try
        {
            return line.RecordFile is null ? null : InputRecorder.CreateFile(line.RecordFile, seed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartRefusal($"{command}: cannot write the recording to {line.RecordFile}: {e.Message}", BadUsage);
        }
    }

    /// <summary>A screenshot that could not be written at the end is refused now, before the run, as a recording is.</summary>
    private static void CheckScreenshot(CommandLine line, string command)
    {
        if (line.ScreenshotFile is not { } path)
        {
            return;
        }
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                throw new IOException($"{full} is a folder");
            }
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write))
            {
            }
            if (!existed)
            {
                File.Delete(full);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new StartRefusal($"{command}: cannot write the screenshot to {path}: {e.Message}", BadUsage);
        }
    }

    private static bool TryScreenshot(RaylibRenderer renderer, string path, string command)
    {
        try
        {
            renderer.TakeScreenshot(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"{command}: {e.Message}");
            return false;
        }
    }

    private static IStartingBackend? StartBackend(Func<GameSettings, DataPaths, IStartingBackend?>? startServer, GameSettings settings, DataPaths paths, bool waitForIt)
    {
        var server = startServer?.Invoke(settings, paths);
        if (waitForIt)
        {
            server?.WaitUntilStarted();
        }
        return server;
    }

    /// <summary>Opens the window with its renderer and sound; throws <see cref="InvalidOperationException"/> when the machine has no window to give.</summary>
    private static void OpenWindow(WindowDevices devices, string title, bool playerInput)
    {
        RaylibFonts.StartRasterising();
        devices.Open(title, playerInput);
        GameServices.Clipboard = new RaylibClipboard();
        GameServices.Share = new ClipboardShare(GameServices.Clipboard);
    }

    /// <summary>A tool's player first, else the window's mouse and keys (after a replay hands back), else the replay or nothing.</summary>
    private static IInputSource ChooseInput(IInputSource? player, RaylibInput? device, ScriptedInput? replay) =>
        player ?? (device is null ? replay ?? new ScriptedInput()
            : replay is not null ? new HandBackInput(replay, device) : device);

    private static void AddOverlays(Engine engine, RunningServices services, AdCreative ads)
    {
        engine.Ui.Clipboard = GameServices.Clipboard;
        if (services.Ads is LocalAdService localAds)
        {
            AdOverlay.Create(localAds, ads);
        }
        ToastOverlay.Create(GameServices.Share as ClipboardShare);
        if (GameServices.Browser is SystemBrowser browser && GameServices.Share is ClipboardShare clipboardShare)
        {
            browser.NoOpener += link => clipboardShare.Copy(link, SystemBrowser.NoOpenerToast);
            browser.NoFolderOpener += folder => clipboardShare.Copy(folder, SystemBrowser.NoFolderOpenerToast);
        }
    }

    /// <summary>
    /// Saves on each scene load and settles the heap after it; after each frame runs the ad clock,
    /// the store's flush and the backend's hand-over.
    /// </summary>
    private static void HookFrames(Engine engine, RaylibWindow? window, RunningServices services, KeyValueStore store, IStartingBackend? server)
    {
        engine.SceneLoaded += _ => store.Save();
        _ = new HeapSettle(engine);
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
    }

    private static void LoadStartScene(Engine engine, CommandLine line)
    {
        if (line.SceneName is { } developerScene)
        {
            engine.LoadFirstScene(developerScene);
        }
        else
        {
            engine.LoadFirstScene(line.SceneIndex ?? 0);
        }
    }

    /// <summary>The way out, whatever ended the run: the store saved, then the backend and the devices stopped.</summary>
    private static void ShutDown(QuitSignals signals, KeyValueStore store, IStartingBackend? server, WindowDevices devices)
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
        devices.Dispose();
    }

    private static void TryDelete(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }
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

    private static LoggerFactory StartLogging(DataPaths paths, GameIdentity identity)
    {
        var providers = new List<ILoggerProvider> { new LineLoggerProvider(Console.Out, identity.CommandName, stamped: false, LogLevel.Information, ownsWriter: false) };
        if (LineLoggerProvider.ForFolder(paths.LogFolder, identity.CommandName, LogLevel.Information) is { } file)
        {
            providers.Add(file);
        }
        // Made directly: building it through a service container costs tens of milliseconds before the first frame.
        var factory = new LoggerFactory(providers, new LoggerFilterOptions { MinLevel = LogLevel.Information });
        Log.Configure(factory, identity.LogCategory);
        return factory;
    }

    private static RunningServices StartServices(GameIdentity identity, DataPaths paths, GameSettings settings, CommandLine line, int seed, IGameBackend? startingBackend)
    {
        var running = new RunningServices
        {
            Ads = new LocalAdService(settings, new Random(seed)),
            DeepLinks = new DeepLinks(line.LaunchLink, identity.ProductName),
        };
        GameServices.Settings = settings;
        GameServices.Paths = paths;
        GameServices.Ads = running.Ads;
        GameServices.Analytics = new LocalAnalytics(paths.AnalyticsFile);
        GameServices.Browser = Browsers.Create(settings, line.Headless);
        GameServices.DeepLinks = running.DeepLinks;
        GameServices.Device = new LocalDevice(paths.DeviceIdFile, settings.PackageId, identity.ProductName);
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

    /// <summary>A start the command line or its files make impossible: the message for stderr and the exit code.</summary>
    private sealed class StartRefusal(string message, int exitCode, bool withUsage = false) : Exception(message)
    {
        public int ExitCode { get; } = exitCode;

        public bool WithUsage { get; } = withUsage;
    }
}
