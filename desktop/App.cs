using System.Diagnostics;
using System.Runtime.InteropServices;
using Desktop.Rendering;
using Engine;

namespace Desktop;

/// <summary>The program: reads the command line, opens the log, runs a host and ends with an exit code.</summary>
public static class App
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    /// <summary>Another copy of the program runs on the same data folder; nothing was changed.</summary>
    public const int ExitAlreadyRunning = 3;
    /// <summary>The store could not be opened (locked, or damaged and not movable); nothing was written to it.</summary>
    public const int ExitStoreUnavailable = 4;
    /// <summary>The run's last changes could not be written to the store at quit (the ERROR line names them).</summary>
    public const int ExitNotSaved = 5;

    public static int Run(string[] args) => Run(args, Composition.CreateEntry());

    public static int Run(IReadOnlyList<string> args, IGameEntry entry)
    {
        var options = ProgramOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("Desktop: " + error);
            Console.Error.WriteLine(ProgramOptions.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(ProgramOptions.Usage);
            return ExitOk;
        }
        if (options.ScreenshotPath != null && options.ScreenshotAfterLine is null && options.Seconds is double s && s < options.ScreenshotAfter)
        {
            Console.Error.WriteLine($"Desktop: --seconds {s} ends the run before the screenshot at --after {options.ScreenshotAfter}");
            return ExitUsage;
        }
        return Run(options, entry);
    }

    public static int Run(ProgramOptions options, IGameEntry entry)
    {
        using var folderLock = DataFolderLock.TryAcquire(options.DataDir, string.IsNullOrEmpty(options.CacheDir) ? null : options.CacheDir);
        if (folderLock is null)
        {
            Console.Error.WriteLine($"Desktop: another copy of the game is running on {options.DataDir}; this one ends without changing anything.");
            return ExitAlreadyRunning;
        }
        using var stop = new StopSignal();
        try
        {
            Log.OpenFile(Path.Combine(options.DataDir, "player.log"));
            Log.Info($"{Application.productName} {Application.version} starting ({(options.Headless ? "headless" : "desktop")}); data folder: {options.DataDir}");
            return options.Headless ? RunHeadless(options, entry, stop, folderLock) : RunDesktop(options, entry, stop, folderLock);
        }
        catch (StoreUnavailableException e)
        {
            Log.Error(e.Message);
            if (!Log.ConsoleEnabled) Console.Error.WriteLine("Desktop: " + e.Message);
            return ExitStoreUnavailable;
        }
        catch (Exception e)
        {
            Log.Error("Fatal: " + e.Message);
            Log.Exception(e);
            return ExitFailure;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    /// <summary>True (with a log line) once the game time asked for by --game-seconds has passed.</summary>
    private static bool GameTimeUp(ProgramOptions options)
    {
        if (options.GameSeconds is not double limit || Time.unscaledTimeAsDouble < limit - 1e-9) return false;
        Log.Info($"Game time limit reached ({limit:0.###} s, at {Runtime.World.Clock.Now:0.###} s of the host's clock).");
        return true;
    }

    private static int RunHeadless(ProgramOptions options, IGameEntry entry, StopSignal stop, DataFolderLock folderLock)
    {
        if (options.ScreenshotPath != null || options.ScreenshotsAt.Count > 0 || options.AutoplayShotsDir != null)
            Log.Warning("Screenshots need a window; ignored with --headless.");
        using var host = new HeadlessHost(options.ToRuntimeOptions());
        int? code = OpenStartScene(host.World, entry, options);
        if (code is int c) return c;
        var autoplay = Composition.StartAutoplay(options);

        var stats = options.Stats ? new FrameStats() : null;
        var memory = MemoryLogOf(options);
        var watch = new Stopwatch();
        while (true)
        {
            if (Application.QuitRequested) { Log.Info("Quit requested."); break; }
            if (stop.Requested) { Log.Info("Stopped."); break; }
            if (options.Seconds is double limit && host.Clock.Now >= limit - 1e-9) { Log.Info($"Time limit reached ({limit:0.###} s)."); break; }
            if (GameTimeUp(options)) break;
            long saves = Stores.SaveActivity;
            watch.Restart();
            host.Step(options.Step);
            double ms = watch.Elapsed.TotalMilliseconds;
            stats?.Add(ms, ms, 0, KeyValueStore.SaveRan(saves, Stores.SaveActivity));
            memory?.Tick(host.Clock.Now);
        }
        host.Quit();
        // Saved: the folder is free for the next copy, whatever ending the world still has to do.
        folderLock.Dispose();
        Log.Info($"Quit after {host.World.Time.frameCount} frames, {host.Clock.Now:0.###} s.");
        if (stats != null) Console.WriteLine(stats.Summary());
        if (Stores.HasUnsavedChanges) return ExitNotSaved;
        return AutoplayFailed(autoplay) ? ExitFailure : ExitOk;
    }

    private static int RunDesktop(ProgramOptions options, IGameEntry entry, StopSignal stop, DataFolderLock folderLock)
    {
        using var host = new DesktopHost(options.ToRuntimeOptions());
        host.OpenWindow(msaa: options.Msaa);
        // Asked before the start scene opens, so its own lines can be the one waited for.
        if (options.ScreenshotPath != null && options.ScreenshotAfterLine is { } line)
            host.RequestScreenshotAfterLine(options.ScreenshotPath, line, options.ScreenshotAfter);
        int? code = OpenStartScene(host.World, entry, options);
        if (code is int c) return c;

        if (options.ScreenshotPath != null && options.ScreenshotAfterLine is null) host.RequestScreenshot(options.ScreenshotPath, options.ScreenshotAfter);
        foreach (var (at, path) in options.ScreenshotsAt) host.RequestScreenshot(path, at);
        var autoplay = Composition.StartAutoplay(options);
        if (autoplay != null)
        {
            // The driver is the player: the real keyboard and mouse stay out of it.
            host.FeedInput = false;
            if (options.AutoplayShotsDir is string dir)
                autoplay.ShotReady += name => host.RequestScreenshot(Path.Combine(dir, name + ".png"), 0);
        }
        if (options.Stats) host.Stats = new FrameStats();
        var memory = MemoryLogOf(options);
        host.Run(options.Seconds, () =>
        {
            memory?.Tick(host.Clock.Now);
            return stop.Requested || GameTimeUp(options);
        });
        host.World.Quit();
        // Saved: the window goes and the folder is free for the next copy before the world ends (nothing
        // left, such as a network query still out, is waited for).
        host.CloseWindow();
        folderLock.Dispose();
        Log.Info($"Quit after {host.World.Time.frameCount} frames, {host.Clock.Now:0.###} s.");
        if (host.Stats != null) Console.WriteLine(host.Stats.Summary());

        if (host.ScreenshotPending) Log.Warning("The run ended before the screenshot was due; none was taken.");
        if (Stores.HasUnsavedChanges) return ExitNotSaved;
        return host.ScreenshotSaved == false || AutoplayFailed(autoplay) ? ExitFailure : ExitOk;
    }

    private static MemoryLog? MemoryLogOf(ProgramOptions options) =>
        options.MemoryLogSeconds is double s ? new MemoryLog(s) : null;

    /// <summary>True when --autoplay ran and the run ended before the driver had won its levels, or a fight stalled (logged).</summary>
    private static bool AutoplayFailed(Vandrik.Game.Autoplay.PlayThroughDriver? driver)
    {
        if (driver is null) return false;
        if (driver.fightTimedOut) return true;   // the driver's own error line names the fight and the seed
        if (driver.completed) return false;
        Log.Error($"Autoplay: the run ended with {driver.levelsWon} of {driver.levelsToWin} level(s) won ({driver.levelsLost} lost, last screen {driver.screen}).");
        return true;
    }

    /// <summary>Registers the entry's scenes and opens the start scene, or the one --scene names. Returns an exit code on a usage error.</summary>
    private static int? OpenStartScene(World world, IGameEntry entry, ProgramOptions options)
    {
        entry.RegisterScenes(world.Scenes);
        Composition.RegisterExtraScenes(world.Scenes);
        var name = options.Scene ?? entry.StartScene;
        if (!world.Scenes.Exists(name))
        {
            var known = string.Join(", ", world.Scenes.RegisteredScenes);
            Log.Error($"No scene named '{name}'. Registered: {known}");
            Console.Error.WriteLine($"Desktop: no scene named '{name}'. Registered scenes: {known}");
            return ExitUsage;
        }
        world.Scenes.Load(name);
        return null;
    }

    /// <summary>Ctrl+C and SIGTERM end the run through the normal quit path.</summary>
    private sealed class StopSignal : IDisposable
    {
        private readonly List<PosixSignalRegistration> _registrations = new();
        private volatile bool _requested;

        public StopSignal()
        {
            foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
            {
                try
                {
                    _registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
                    {
                        if (_requested) return; // a second signal ends the process at once
                        ctx.Cancel = true;
                        _requested = true;
                    }));
                }
                catch (PlatformNotSupportedException) { }
            }
        }

        public bool Requested => _requested;

        public void Dispose()
        {
            foreach (var r in _registrations) r.Dispose();
        }
    }
}
