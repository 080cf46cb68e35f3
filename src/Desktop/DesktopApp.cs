using Desktop.Boot;
using Raylib_cs;

namespace Desktop;

/// <summary>Opens the window and runs the frame loop until the window closes, the game quits or the frame budget ends.</summary>
public static class DesktopApp
{
    private static int s_appliedFrameRate = int.MinValue;
    private static int s_appliedVSync = -1;
    private static bool s_windowFullScreen;

    // The last frame waits at most this many frames more for the hold below.
    internal const int MaxHeldFrames = 1800;

    /// <summary>Tests: while this gives true, the frame budget's last frame (and its screenshot) waits.</summary>
    internal static Func<bool>? holdLastFrame;

    /// <summary>
    /// Tests: runs once a frame on the main thread, after the frame's step and before it is drawn; the frame on which it
    /// gives false is the last one (with its screenshot). The frame budget still bounds the run.
    /// </summary>
    internal static Func<bool>? frameScript;

    /// <summary>Tests: a path set here gets the screenshot of the next frame drawn, then is cleared.</summary>
    internal static string? screenshotNow;

    /// <summary>
    /// True from the first frame that shows the player's values (the backend's first document applied in a scene of the
    /// game's own) until the run ends; the document comes from the backend's worker, some frames after the menu.
    /// </summary>
    internal static bool playerValuesShown { get; private set; }

    public static int Run(DesktopOptions options)
    {
        string? contentRoot = Engine.Content.ContentRoot.Find();
        if (contentRoot == null)
        {
            Console.Error.WriteLine($"Content folder not found (set {Engine.Content.ContentRoot.EnvironmentVariable} to the folder that holds catalog.json).");
            return 3;
        }

        Engine.Log.EnableFileSink(PlayerFolder.Apply(options.Player));
        // a player sees what went wrong; the file keeps every level
        var consoleLevel = Engine.Log.consoleLevel;
        Engine.Log.consoleLevel = options.Verbose ? Engine.LogLevel.Debug : Engine.LogLevel.Warning;
        Console.WriteLine($"log (every level): {Engine.Log.filePath}");
        // the boot screen's fonts and the atlases the last start drew are rasterised on workers while the main thread
        // opens the window and reads the content
        var fonts = new FontCache(Path.Combine(contentRoot, "fonts"));
        fonts.Prepare(BootScreen.TitleFontFile, BootScreen.TitleFontSize);
        fonts.Prepare(BootScreen.TextFontFile, BootScreen.TextFontSize);
        var glyphs = BootGlyphs.Begin(contentRoot, GlyphRecordPath(options));
        // a missing module stops the start before a window opens; the embedded backend is made on the worker below
        bool module = options.Backend == DesktopOptions.BackendKind.Module;
        if (module && !BackendBoot.Use(options.Backend))
        {
            Console.Error.WriteLine($"--backend module: the native module \"{Varnex.Binding.NativeLibrarySource.ModuleName}\" is not installed (lib{Varnex.Binding.NativeLibrarySource.ModuleName}.so on the library path); without --backend the game uses its embedded backend.");
            fonts.Dispose();
            glyphs.prepared.Dispose();
            Engine.Log.DisableFileSink();
            Engine.Log.consoleLevel = consoleLevel;
            return ModuleMissingExitCode;
        }
        Platform.Intents.CurrentActivity.Launcher ??= new Platform.Intents.SystemIntentLauncher();
        Engine.Application.urlOpener = OpenLink;
        // the embedded backend (its data folder and the local match server) and the store read files only, so they
        // are made while the window opens, beside the content
        var services = Task.Factory.StartNew(() =>
        {
            if (!module)
                BackendBoot.UseEmbedded();
            StoreBoot.Open(contentRoot, options);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

        // reading the content is CPU work only (no window, GPU or audio state), so it runs while the window opens
        var content = Task.Factory.StartNew(() =>
        {
            // Errors in the content are logged by the loader; the game still starts with what loaded.
            Engine.Content.ContentTypeRegistry.AddAssembly(typeof(Fennick.Utils.Async).Assembly);
            Engine.Content.ContentSystem.Initialize(new Engine.Content.ContentOptions { root = contentRoot });
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        if (!OpenWindow(options))
        {
            // without a window the content is not used, nor is a fault met reading it
            try { content.Wait(); } catch (AggregateException) { }
            try { services.Wait(); } catch (AggregateException) { }
            BackendBoot.Shutdown();
            StoreBoot.Shutdown();
            Engine.Content.ContentSystem.Shutdown();
            Console.Error.WriteLine("The window could not be opened.");
            fonts.Dispose();
            glyphs.prepared.Dispose();
            Engine.Log.DisableFileSink();
            Engine.Log.consoleLevel = consoleLevel;
            return 4;
        }
        // a fault reading the content or making the backend surfaces here, as it did when the main thread did both
        content.GetAwaiter().GetResult();
        services.GetAwaiter().GetResult();

        // copied text (a support mail, a squad's id) goes to the system clipboard while the window is open
        Action<string> clipboard = Raylib.SetClipboardText;
        Platform.Clipboard.writer ??= clipboard;
        // A machine without sound hardware runs silent, with one warning.
        Engine.AudioOutput.Attach(new Output.RaylibAudioDevice());
        Engine.AudioClip.RegisterContentProvider();
        Engine.UI.Font.RegisterContentProvider();
        Engine.Sprite.RegisterContentProvider();
        Rendering.SceneView.UsePrepared(glyphs.prepared);
        var host = new Engine.EngineHost();
        Engine.Screen.SetResolutions(DisplayModes());
        var game = new GameBoot();
        game.Start();
        try
        {
            var titleFont = fonts.Get(BootScreen.TitleFontFile, BootScreen.TitleFontSize);
            var textFont = fonts.Get(BootScreen.TextFontFile, BootScreen.TextFontSize);
            return RunFrames(options, host, new BootScreen(titleFont, textFont), new ErrorScreen(titleFont, textFont), game, glyphs);
        }
        finally
        {
            host.Shutdown();
            BackendBoot.Shutdown();
            StoreBoot.Shutdown();
            Rendering.SceneView.Release();
            Engine.AudioOutput.Detach();
            Output.OutputDrawing.Unload();
            fonts.Dispose();
            if (Platform.Clipboard.writer == clipboard)
                Platform.Clipboard.writer = null;
            Raylib.CloseWindow();
            Engine.Log.DisableFileSink();
            Engine.Log.consoleLevel = consoleLevel;
        }
    }

    private static bool OpenWindow(DesktopOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // the layout follows the window's size, whatever the player makes it
        ConfigFlags flags = ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Fennick");
        // raylib keeps the hidden state of an earlier window of the same process
        if (!options.Hidden && Raylib.IsWindowReady())
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        return Raylib.IsWindowReady();
    }

    /// <summary>--backend module without the module.</summary>
    public const int ModuleMissingExitCode = 7;

    /// <summary>The game ended on the error screen: its first scene could not load.</summary>
    public const int ContentFailureExitCode = 6;

    // The record of the atlases a start drew, beside the start-up profile; only a game process of its own keeps one
    // (tests that run the loop inside their host leave the player's cache alone).
    private static string? GlyphRecordPath(DesktopOptions options)
    {
        if (System.Reflection.Assembly.GetEntryAssembly() != typeof(DesktopApp).Assembly)
            return null;
        string? folder = JitProfile.Folder(Environment.GetEnvironmentVariable);
        return folder == null ? null : Path.Combine(folder, GlyphRecord.FileName(options.Player, options.Width, options.Height));
    }

    private static int RunFrames(DesktopOptions options, Engine.EngineHost host, BootScreen boot, ErrorScreen error, GameBoot game, BootGlyphs glyphs)
    {
        int exitCode = 0;
        int shownFrames = 0;
        string[]? errorLines = null;
        s_windowFullScreen = Engine.Screen.fullScreen;
        // a new window starts with raylib's defaults
        s_appliedFrameRate = int.MinValue;
        s_appliedVSync = -1;
        var timing = new BootTiming();
        playerValuesShown = false;
        for (int frame = 1; !Raylib.WindowShouldClose() && !Engine.Application.quitRequested; frame++)
        {
            timing.FrameStarted();
            int width = Raylib.GetScreenWidth();
            int height = Raylib.GetScreenHeight();
            Engine.Screen.SetSize(width, height);
            if (options.SafeArea(Engine.Screen.width, Engine.Screen.height) is { } safeArea) Engine.Screen.safeArea = safeArea;
            host.NotifyFocus(Raylib.IsWindowFocused() || options.Hidden);
            host.Step(frame == 1 ? 0f : Raylib.GetFrameTime());
            if (!playerValuesShown)
                playerValuesShown = game.playerValuesShown;
            ApplyFrameRate();
            ApplyVSync();

            bool last = (frameScript != null && !frameScript()) || (options.Frames > 0 && frame >= options.Frames
                && (frame >= options.Frames + MaxHeldFrames || holdLastFrame?.Invoke() != true));
            float progress = options.Frames > 0 ? Math.Min(1f, frame / (float)options.Frames) : (frame % 180) / 180f;

            game.CheckStart();
            if (game.startFailure is { } failure)
                errorLines ??= ErrorScreen.Lines(failure, Engine.Log.filePath);
            if (options.ScreenshotWhenShown)
            {
                // the frame after the first one showing the player's values (or the error screen), held like a counted
                // run's last
                if (playerValuesShown || errorLines != null) shownFrames++;
                last = (shownFrames >= 2 && holdLastFrame?.Invoke() != true) || frame >= MaxHeldFrames;
            }

            Raylib.BeginDrawing();
            if (errorLines != null)
                error.Draw(width, height, errorLines);
            else
            {
                if (game.gameShown)
                    Raylib.ClearBackground(BootScreen.Background);
                else
                    boot.Draw(width, height, progress);
                Rendering.SceneView.DrawFrame(width, height, game.gameShown ? BootScreen.Background : null);
            }
            if (screenshotNow is { } requested)
            {
                screenshotNow = null;
                Screenshot.Save(requested);
            }
            if (last && options.ScreenshotPath != null && !Screenshot.Save(options.ScreenshotPath))
                exitCode = 5;
            Raylib.EndDrawing();
            timing.FrameEnded(game.gameShown, playerValuesShown);
            glyphs.FrameEnded(playerValuesShown);

            if (last) break;
            if (Rendering.DesktopInput.TakeFullScreenToggle())
                Engine.Screen.fullScreen = !Engine.Screen.fullScreen;
            // F11 and the game's own resolution call share one flag, the window's state
            if (Engine.Screen.fullScreen != s_windowFullScreen)
            {
                s_windowFullScreen = Engine.Screen.fullScreen;
                Raylib.ToggleBorderlessWindowed();
            }
        }
        glyphs.Finish();
        // A run that never got past its content fails, also when the window was closed on the error screen.
        return errorLines != null && exitCode == 0 ? ContentFailureExitCode : exitCode;
    }

    // The game sets targetFrameRate; -1 means the platform default, which on the desktop is 60.
    private static void ApplyFrameRate()
    {
        int wanted = Engine.Application.targetFrameRate;
        if (wanted == s_appliedFrameRate)
            return;
        s_appliedFrameRate = wanted;
        Raylib.SetTargetFPS(wanted > 0 ? wanted : 60);
    }

    private static void ApplyVSync()
    {
        int wanted = Engine.QualitySettings.vSyncCount;
        if (wanted == s_appliedVSync)
            return;
        s_appliedVSync = wanted;
        if (wanted > 0)
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    // the game's links go to the platform's launcher as a view intent, so a test sees each one
    private static void OpenLink(string url)
    {
        using var intent = new Platform.Intents.Intent(Platform.Intents.Intent.ACTION_VIEW).SetData(url);
        Platform.Intents.CurrentActivity.StartActivity(intent);
    }

    private static Engine.Resolution[] DisplayModes()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int rate = Math.Max(30, Raylib.GetMonitorRefreshRate(monitor));
        return new[] { new Engine.Resolution(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor), rate) };
    }
}
