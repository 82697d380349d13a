using System.Reflection;

namespace Korvane.Game;

/// <summary>Sets up an engine context for the game and runs it in a window or headless.</summary>
public static class GameApp
{
    public static string Version =>
        typeof(GameApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    /// <summary>A context with the game's scenes, ready to load its first scene.</summary>
    public static EngineContext CreateContext(EngineOptions options)
    {
        var context = new EngineContext(options);
        UIModule.Install(context);
        context.Scenes.List = GameScenes.Build();
        return context;
    }

    /// <summary>The exit code of a copy started on a profile that another running copy uses.</summary>
    public const int ProfileInUseExitCode = 3;

    public static int Run(GameOptions options)
    {
        // One copy per profile: a second one would overwrite the first one's settings and log.
        var lockState = ProfileLock.TryAcquire(GamePaths.LockFile(options.Profile), out var profileLock);
        if (lockState == ProfileLockResult.Busy)
        {
            Console.Error.WriteLine(ProfileInUseMessage(options.Profile));
            return ProfileInUseExitCode;
        }

        using var heldProfile = profileLock;
        var prefsPath = GamePaths.SettingsFile(options.Profile);
        var logPath = GamePaths.LogFile(options.Profile);
        // The store opens before the context it serves; what it reports then goes into the context's log after.
        var bootLog = new DebugLog();
        var prefs = PrefsStore.OpenFile(prefsPath, bootLog);
        using var context = CreateContext(new EngineOptions
        {
            Name = options.Profile,
            Prefs = prefs,
            ConsoleLog = true,
            LogFile = logPath,
            Version = Version,
            Headless = options.Headless,
            // A dedicated host keeps its client only to watch the match for the log: nobody sees its screen.
            Unwatched = options.Headless && options.Dedicated,
            Seed = Environment.TickCount,
        });
        foreach (var line in bootLog.Memory.Entries)
        {
            context.Log.Write(line.Level, line.Text);
        }

        context.SetService(new SessionLaunch
        {
            Single = options.Single,
            Host = options.Host,
            Port = options.Port,
            AutoStart = options.AutoStart,
            ConnectAddress = options.ConnectAddress,
            ConnectPort = options.ConnectPort,
            Ready = options.Ready,
            Dedicated = options.Dedicated,
            MinPlayers = options.MinPlayers,
            MaxPlayers = options.MaxPlayers,
            Level = options.Level,
            Bots = options.Bots,
            Matchmaker = options.Matchmaker,
        });
        if (options.Missions is { } missions)
        {
            context.SetService(new MissionCatalogueAddress(missions));
        }

        if (options.ShortMatch)
        {
            context.SetService(new ShortMatch());
        }

        if (options.TimeOfDay is { } hours)
        {
            context.SetService(new TimeOfDayStart(hours));
        }

        if (options.BuildHut)
        {
            context.SetService(new HutShowcase.Wanted());
        }

        if (options.PauseMenu)
        {
            context.SetService(new PauseMenuToggle.OpenAtStart());
        }

        if (options.MenuPage is { } page)
        {
            context.SetService(new MenuPageStart(page));
        }

        if (options.Hold is { } held)
        {
            context.SetService(new HeldForLook(held));
        }

        if (options.NeedsSpeed is { } speed)
        {
            context.SetService(new NeedsPace(speed));
        }

        if (options.Script is { } script)
        {
            context.AddSystem(new PlayScriptRunner(script));
        }

        context.MakeCurrent();
        AdServices.Of(context).Enabled = !options.NoAds;
        SunShadows.Apply();
        if (options.NoShadows)
        {
            RenderSettings.Current.Shadows = false;
        }
        if (options.Touch)
        {
            GameSettings.ForceTouchControls();
        }

        context.Log.Info($"Korvane {Version}, profile \"{options.Profile}\"; settings in {prefsPath}");
        if (lockState == ProfileLockResult.Unavailable)
        {
            context.Log.Warning($"The profile \"{options.Profile}\" could not be marked as in use; another copy started on it is not stopped.");
        }

        context.Scenes.LoadNow(0);
        context.Scenes.Loaded += (scene, _) => context.Log.Info($"Scene \"{scene.Name}\" loaded");
        context.Log.Info($"Scene \"{context.Scenes.ActiveScene.Name}\" loaded");
        if (options.Headless)
        {
            return RunHeadless(context, options.QuitAfter);
        }

        var host = new WindowedHost(context, new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            QuitAfterSeconds = options.QuitAfter,
            ScreenshotPath = options.ScreenshotPath is null ? null : Path.GetFullPath(options.ScreenshotPath),
            ScreenshotAfterSeconds = options.ScreenshotAfter,
        });
        return host.Run();
    }

    /// <summary>What a second copy on a profile in use prints before it exits.</summary>
    public static string ProfileInUseMessage(string profile) =>
        $"The profile \"{profile}\" is in use by another copy of Korvane that is running. Close that copy, or start this one "
        + "with its own profile (--profile NAME). Nothing was changed.";

    /// <summary>Runs at 60 frames a second of real time, as a server would, until the time is up or the game quits.</summary>
    private static int RunHeadless(EngineContext context, float? quitAfter)
    {
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            context.Post(context.Quit);
        };
        return new HeadlessHost(context, 1f / 60f).Run(quitAfter, realTime: true);
    }
}
