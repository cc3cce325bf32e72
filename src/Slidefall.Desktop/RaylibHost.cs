using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Slidefall.Engine;
using EngineColor = Slidefall.Engine.Color;

namespace Slidefall.Desktop;

/// <summary>
/// The game in a window. Each frame: the window's state (pause when it loses the focus or is minimised,
/// full screen on F11 or Alt+Enter) → input → the scene's frame → the cursor it asked for → audio →
/// drawing (world, then canvas, into the viewport) → the scene's end of frame (screen captures read the
/// finished picture before it is shown) → the picture is shown. Closing the window, the game asking to
/// quit (<see cref="PlatformInfo.RequestQuit"/>), or a signal (<see cref="CloseSignals"/>) stores a move under way at once as the game after it (<see cref="SceneRun.closing"/>), remembers where it
/// stood, ends the scene, which saves the preferences, and frees GPU and audio resources while the
/// window still exists. A run with <c>--frames</c> prints the same summary line as a headless one.
/// </summary>
public sealed unsafe class RaylibHost : IDisposable
{
    public const string WINDOW_TITLE = "Slidefall";

    /// <summary>The game's id, in reverse-DNS form: the desktop entry, the icon, the metainfo and the window's class take it.</summary>
    public const string APP_ID = "org.slidefall.Slidefall";
    public const int MIN_WINDOW_WIDTH = 270;
    public const int MIN_WINDOW_HEIGHT = 480;

    /// <summary>Logged once the first frame is drawn; scripts that drive the window wait for it.</summary>
    public const string FIRST_FRAME_SHOWN = "window: first frame shown";
    const int DEFAULT_FRAME_RATE = 60;

    readonly LaunchOptions _options;
    readonly TextWriter _errors;
    readonly GameLog _log;
    readonly LitShader _shader;
    GlyphFont _font;
    readonly FontSetup _fontSetup;
    readonly int _atlasHeight;
    int _fontTextsVersion = -1;
    readonly WorldRenderer _world;
    readonly CanvasRenderer _canvas;
    readonly AudioPlayer _audio;
    readonly PointerBridge _pointer;
    readonly GamepadBridge _gamepad;
    readonly FrameGate _gate = new();
    readonly PictureWatch _picture = new();
    FramePacer _pacer = new(null);
    readonly GameWindow _window;
    readonly CursorSetter _cursor;
    Scene? _scene;
    Viewport _viewport;
    int _frameRate;
    bool _disposed;

    RaylibHost(LaunchOptions options, GameLog log, GameWindow window, FontSetup font, Task<bool> audioDevice, TextWriter errors)
    {
        _options = options;
        _errors = errors;
        _log = log;
        _window = window;
        bool dev = options.dev;
        _cursor = new CursorSetter(shape =>
        {
            Raylib.SetMouseCursor(shape);
            if (dev) log.Write("cursor: " + shape);
        });
        _shader = new LitShader(log);
        _fontSetup = font;
        _atlasHeight = AtlasHeight();
        _font = font.Finish(_atlasHeight, log);
        if (options.dev) log.Write("font: " + _font.Description);
        _world = new WorldRenderer(_shader, _font) { DevicePixelsPerPixel = ContentScale.Read() };
        _canvas = new CanvasRenderer(_font, log);
        _audio = new AudioPlayer(log, audioDevice);
        _pointer = new PointerBridge(options.testClicks, log, options.dev || options.testClicks.Count > 0);
        _gamepad = new GamepadBridge(log);
    }

    // Text is never taller on screen than about a tenth of the tallest viewport this monitor can show.
    static int AtlasHeight() => AtlasHeightFor(Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()));

    public static int AtlasHeightFor(int monitorHeight)
    {
        if (monitorHeight <= 0) monitorHeight = 1080;
        return Math.Clamp((int)MathF.Ceiling(monitorHeight * 0.09f), 64, 192);
    }

    /// <summary>
    /// The font files, and the glyphs of the language the game starts in rasterised while the window opens
    /// when the screen's height says what size they need.
    /// </summary>
    sealed class FontSetup
    {
        readonly Task<(List<string>? fonts, GlyphPlan? plan, FontRaster? raster)> _found;

        public FontSetup(LaunchOptions options, GameLog log, int? screenHeight, Task<HashSet<int>?> startCharacters)
        {
            string? configured = options.font;
            _found = Task.Run<(List<string>?, GlyphPlan?, FontRaster?)>(() =>
            {
                var finder = new FontFinder();
                string? path = finder.Find(configured);
                foreach (var note in finder.notes) log.Write("font: " + note);
                if (path == null) return (null, null, null);
                var fonts = finder.WithFallbacks(path);
                var plan = Plan(fonts, StartCharacters(startCharacters), log);
                StartTimeline.Note("font planned");
                var raster = screenHeight is int height ? EarlyRaster(plan, AtlasHeightFor(height), log) : null;
                StartTimeline.Note("font rastered");
                return (fonts, plan, raster);
            });
        }

        // The characters of the language the game starts in; what every language needs when that cannot be known.
        static HashSet<int> StartCharacters(Task<HashSet<int>?> startCharacters)
        {
            try
            {
                return startCharacters.GetAwaiter().GetResult() ?? DesktopLanguages.Characters(Array.Empty<string>());
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Said where the run takes what was prepared.
                return DesktopLanguages.Characters(Array.Empty<string>());
            }
        }

        public static GlyphPlan Plan(List<string> fonts, HashSet<int> characters, GameLog log)
        {
            var plan = GlyphPlan.For(fonts, characters, FontCharacters.Read);
            if (plan.Undrawn.Count > 0)
                log.Write($"font: no font draws {string.Join(", ", plan.Undrawn.ConvertAll(c => $"U+{c:X4}"))}; they are left out");
            return plan;
        }

        /// <summary>The fonts tried in turn for each glyph, or null for raylib's built-in font.</summary>
        public List<string>? Fonts => _found.GetAwaiter().GetResult().fonts;

        // Only there to save time: whatever goes wrong here, the font is loaded the ordinary way.
        static FontRaster? EarlyRaster(GlyphPlan plan, int atlasHeight, GameLog log)
        {
            try
            {
                return FontRaster.Make(plan, atlasHeight, log);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Write($"font: the glyphs could not be made early ({e.GetType().Name}: {e.Message})");
                return null;
            }
        }

        /// <summary>On the window's thread: the font at <paramref name="atlasHeight"/>, from the early raster when it was made at that size.</summary>
        public GlyphFont Finish(int atlasHeight, GameLog log)
        {
            var (_, plan, raster) = _found.GetAwaiter().GetResult();
            if (raster != null && raster.AtlasHeight == atlasHeight) return GlyphFont.FromRaster(raster, log);
            raster?.Dispose();
            return GlyphFont.Load(plan, atlasHeight, log);
        }
    }

    /// <summary>
    /// Opens the window and runs the scene until the window closes or the frames run out. What <paramref name="prepared"/>
    /// makes (the data folders, the scene to run) is made while the window opens; it gives an error line instead when
    /// the folders cannot be used, and the run ends with exit code 2 before the window is shown.
    /// </summary>
    /// <remarks>raylib crashes inside window creation without a display: the caller has checked with <see cref="DisplayCheck"/>.</remarks>
    /// <param name="signals">Heard since the program started: one that came before the first frame closes the window at it.</param>
    /// <param name="startCharacters">The characters of the language the game starts in, known before <paramref name="prepared"/> is done; null for every language's.</param>
    public static int Run(LaunchOptions options, Task<PreparedRun> prepared, Task<HashSet<int>?> startCharacters, GameLog log, TextWriter output, TextWriter errors, CloseSignals signals)
    {
        // What needs no window starts first, on other threads, while this one opens the window: the font's glyphs,
        // the icon, the window library's functions, the drawing code compiled, and the runtime's table of type checks
        // filled to its largest, so that no frame pays for it growing.
        var font = new FontSetup(options, log, DisplayCheck.ScreenHeight, startCharacters);
        var castCache = Task.Run(CastCacheWarmUp.Fill);
        var glfwFound = Task.Run(Glfw.Find);
        var compiled = Task.Run(CodeWarmUp.Run);
        var icon = Task.Run(() => GameIcon.DrawForWindow(FontFinder.shippedFontPath));
        RaylibLog.RouteTo(log);
        Raylib.SetTraceLogLevel(options.dev ? TraceLogLevel.Info : TraceLogLevel.Warning);
        // Hidden until it stands where it belongs: the monitors can only be read once it exists. Left to
        // itself raylib stops in its event polling while minimised; the loop pauses the game and the music
        // then, and needs to keep running to do it.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow | ConfigFlags.AlwaysRunWindow);
        // On X the window's class (WM_CLASS), which ties it to its desktop entry, is the title it is made with;
        // it is made hidden, so the id never shows, and takes the game's name at once.
        StartTimeline.Note("window asked");
        Raylib.InitWindow(Math.Max(MIN_WINDOW_WIDTH, options.windowWidth), Math.Max(MIN_WINDOW_HEIGHT, options.windowHeight), APP_ID);
        StartTimeline.Note("window made");
        if (!Raylib.IsWindowReady())
        {
            errors.WriteLine("Slidefall: the window could not be opened (is there a display with OpenGL 3.3?)");
            return 1;
        }
        Raylib.SetWindowTitle(WINDOW_TITLE);
        var ready = prepared.GetAwaiter().GetResult();
        StartTimeline.Note("prepared taken");
        if (ready.error != null)
        {
            Raylib.CloseWindow();
            errors.WriteLine("Slidefall: " + ready.error);
            return ready.exitCode;
        }
        // Once the window exists, so that the sound system's libraries do not load while the window's do.
        // Elsewhere the device is opened on the window's thread, as raylib's examples do.
        var audioDevice = OperatingSystem.IsLinux() ? Task.Run(() => AudioPlayer.OpenDevice(log)) : Task.FromResult(AudioPlayer.OpenDevice(log));
        var services = ready.services!;
        var run = ready.run!;
        float scale = ContentScale.Read();
        var smallest = ContentScale.Scaled((MIN_WINDOW_WIDTH, MIN_WINDOW_HEIGHT), scale);
        Raylib.SetWindowMinSize(smallest.width, smallest.height);
        GameIcon.SetOnWindow(icon.GetAwaiter().GetResult());
        StartTimeline.Note("icon set");
        // Esc belongs to the game; only the window's close button quits.
        Raylib.SetExitKey(KeyboardKey.Null);

        var glfw = Glfw.TryOpen(glfwFound.GetAwaiter().GetResult(), out string why);
        if (glfw != null)
        {
            MouseButtonQueue.Install(glfw);
            WindowRefresh.Install(glfw);
        }
        else log.Write("window: clicks shorter than a frame may be missed, and a still picture is drawn every frame (" + why + ")");
        var monitors = GameWindow.Monitors(glfw);
        var start = WindowPlacement.Choose(RememberedWindow.Load(services.Preferences),
            options.windowGiven ? ContentScale.Scaled((options.windowWidth, options.windowHeight), scale) : null, monitors, Raylib.GetCurrentMonitor());
        var window = new GameWindow(log);
        window.Open(start);
        StartTimeline.Note("window placed");
        if (options.dev || options.frames != null)
            log.Write($"window: {start.bounds}{(start.remembered ? " as remembered" : "")}{(start.maximized ? ", maximised" : "")}{(start.fullscreen ? ", full screen" : "")}; {Describe(monitors)}; content scale {scale.ToString("0.##", CultureInfo.InvariantCulture)}");

        // The scene is built on another thread while this one makes what drawing needs; nothing else touches it meanwhile.
        StaticState.ResetAll();
        var scene = new Scene(options.seed ?? Random.Shared.Next(), services.Preferences, log);
        services.Apply(scene.platform);
        scene.platform.clipboard = new RaylibClipboard();
        var viewport = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        SetScreen(scene, viewport);
        var wall = Stopwatch.StartNew();
        bool counted = options.frames != null;
        var built = Task.Run(() =>
        {
            scene.Load(run.build);
            // A counted run is a scripted one: it watches the game as a headless run does and reports the same way.
            if (counted) run.afterLoad?.Invoke(scene);
        });
        RaylibHost? host = null;
        try
        {
            host = new RaylibHost(options, log, window, font, audioDevice, errors);
            StartTimeline.Note("host made");
            host._world.PrepareDriver(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            StartTimeline.Note("driver prepared");
        }
        finally
        {
            // Whatever happened here, the scene is not disposed while it is still being built.
            WaitQuietly(built);
            if (host == null) scene.Dispose();
        }
        using (host)
        {
            host._scene = scene;
            host._pacer = new FramePacer(glfw);
            built.GetAwaiter().GetResult();
            StartTimeline.Note("scene built");
            compiled.GetAwaiter().GetResult();
            StartTimeline.Note("code compiled");
            if (castCache.GetAwaiter().GetResult() is long stillGrowing and > 0)
                log.Write($"window: the runtime's type-check table still grew after start-up ({stillGrowing} bytes); a frame may allocate once");
            StartTimeline.Note("type checks filled");
            return host.Loop(scene, run, services, output, viewport, wall, signals);
        }
    }

    /// <summary>The start-up benchmark reads the clock value: the same monotonic clock in every process.</summary>
    static string FirstFrameLine(long shownAt)
    {
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        return string.Create(CultureInfo.InvariantCulture, $"{FIRST_FRAME_SHOWN}, {sinceStart:0} ms after the process started (clock {shownAt})");
    }

    static string Describe(List<MonitorArea> monitors)
    {
        if (monitors.Count == 0) return "no monitor read";
        var parts = new List<string>();
        foreach (var m in monitors) parts.Add($"monitor {m.bounds}, work area {m.workArea}");
        return string.Join("; ", parts);
    }

    // Its failure, if any, is rethrown where its result is taken.
    static void WaitQuietly(Task task)
    {
        try
        {
            task.Wait();
        }
        catch (AggregateException)
        {
        }
    }

    int Loop(Scene scene, SceneRun run, PlatformServices services, TextWriter output, Viewport firstViewport, Stopwatch wall, CloseSignals signals)
    {
        scene.platform.captureHandler = Capture;
        using var releaseStartup = StartupMemory.ReleaseSoon();
        _viewport = firstViewport;
        bool counted = _options.frames != null;

        int frame = 0;
        bool closing = false;
        bool away = false;
        // With a frame limit, the second half of the run up to the last frame (which may capture the
        // screen) is measured: steady play should allocate nothing.
        int measureFrom = _options.frames is int total ? Math.Max(1, total / 2) : int.MaxValue;
        long allocatedAtMeasure = 0, allocated = 0;
        // The first frame belongs to the start; the rest are timed in a counted run.
        var timer = _options.frames is int timed ? new FrameTimer(timed - 1) : null;
        int changesAt = 0;
        long logLinesAt = 0;
        int drawn = 0;
        // What the last picture drawn was drawn at: a new window size or place draws it again.
        var drawnAt = (viewport: default(Viewport), width: 0, height: 0);
        while (true)
        {
            double sinceLastFrame = _pacer.Begin();
            if (frame >= 1)
            {
                timer?.Begin(frame + 1);
                changesAt = scene.HierarchyVersion;
                logLinesAt = _log.LinesWritten;
            }
            if (Raylib.WindowShouldClose() || scene.platform.QuitRequested || signals.Asked) closing = true;
            _window.Track();
            // Minimised too: a later launch brings the window back.
            if (services.Channel?.TakeRaiseAsked() == true) _window.BringForward();
            var viewport = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            bool minimized = Raylib.IsWindowMinimized();
            bool focused = Raylib.IsWindowFocused();
            if (WindowPause.Follow(scene, focused, minimized) is string change) _log.Write(change);
            // The player may be gone a while: what must survive is written now, not a second later.
            bool nowAway = minimized || viewport.IsEmpty || !focused;
            if (nowAway && !away) scene.platform.Suspend(scene.preferences);
            away = nowAway;
            var delta = _gate.Next(minimized || viewport.IsEmpty, sinceLastFrame);
            var background = scene.MainCamera?.backgroundColor ?? EngineColor.Black;
            if (delta == null)
            {
                _audio.Update(scene, Raylib.GetTime(), paused: true);
                // Nothing to show: sleep until the window's events say it is back.
                if (minimized) _pacer.RestMinimized();
                else
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(ColorBytes.Opaque(background));
                    Raylib.EndDrawing();
                }
                if (closing) break;
                continue;
            }

            frame++;
            if (frame == measureFrom) allocatedAtMeasure = GC.GetAllocatedBytesForCurrentThread();
            bool last = closing || (_options.frames is int limit && frame >= limit);
            if (last && frame > measureFrom) allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtMeasure;
            _viewport = viewport;
            SetScreen(scene, viewport);
            _pointer.Collect(scene, viewport, frame);
            _gamepad.Collect(scene, sinceLastFrame);
            if (_pointer.FullscreenAsked) _window.ToggleFullscreen();
            ApplyFrameRate(scene);

            if (frame == 1) StartTimeline.Note("first frame begun");
            scene.Frame(delta.Value);
            if (scene.texts.Version != _fontTextsVersion) FollowLanguage(scene);
            // The game asked to end (Ctrl+Q, Quit): this frame is its last, as a close would make it.
            if (scene.platform.QuitRequested && !last)
            {
                last = true;
                if (frame > measureFrom) allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtMeasure;
            }
            if (counted) run.afterFrame?.Invoke(scene);
            _cursor.Show(scene.input.Cursor);
            _audio.Update(scene, Raylib.GetTime(), paused: scene.pause.IsPaused);
            timer?.Split();

            // A still picture (a menu, a paused game, a board at rest with nothing moving) stays on screen as
            // it was drawn: the frame's logic has run, and the frame sleeps instead of drawing it again.
            // A window that cannot rest draws every frame, so its picture need not be fingerprinted.
            bool pictureChanged = !_pacer.CanRest || _picture.Changed(scene);
            bool contentLost = WindowRefresh.TakeAsked();
            var size = (viewport, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            if (!pictureChanged && !contentLost && !last && size == drawnAt && scene.platform.PendingCaptureCount == 0)
            {
                EndFrame(scene, timer, frame, changesAt, logLinesAt);
                _pacer.RestUntilFrameEnds(_frameRate);
                if (_options.testResize) ResizeForTest(frame);
                continue;
            }
            drawn++;
            drawnAt = size;

            Raylib.BeginDrawing();
            Raylib.ClearBackground(ColorBytes.Opaque(scene.MainCamera?.backgroundColor ?? background));
            Draw(scene, viewport);
            if (last && _options.screenshot != null) CaptureOnExit(scene, _options.screenshot);
            EndFrame(scene, timer, frame, changesAt, logLinesAt);
            if (frame == 1) StartTimeline.Note("first frame drawn");
            Raylib.EndDrawing();
            // Scripts that drive the window wait for this line before they touch it.
            if (frame == 1)
            {
                _log.Write(FirstFrameLine(Stopwatch.GetTimestamp()));
                StartTimeline.Note("first frame shown");
                if (StartTimeline.Line() is string timeline) _log.Write(timeline);
            }
            if (last) break;
            // Between frames, as a user's resize arrives.
            if (_options.testResize) ResizeForTest(frame);
        }
        // A close in the middle of a move keeps that move: the game put away is the one after it, decided at
        // once. A menu or a lost focus holds the game no longer: nobody is left to look at it.
        run.StoreMoveUnderWay(scene, _log, "window");
        scene.platform.Suspend(scene.preferences);
        if (frame > measureFrom)
            _log.Write($"window closed after {frame} frames; frames {measureFrom} to {frame - 1} allocated {allocated} bytes");
        else _log.Write($"window closed after {frame} frames");
        if (timer != null && frame >= 2)
        {
            _log.Write($"window: {drawn} of {frame} frames drawn; the others left a still picture on screen");
            _log.Write($"window: frame times of frames 2 to {frame}: {timer.Summary()}");
            _log.Write("window: longest frames: " + timer.Longest());
        }
        _window.Remembered().Save(services.Preferences);
        if (counted) output.WriteLine(Program.Summary(scene.clock, wall.Elapsed.TotalSeconds, scene, run));
        if (run.failure?.Invoke(scene) is string failed)
        {
            _errors.WriteLine("Slidefall: " + failed);
            return Program.REPLAY_REFUSED;
        }
        // The capture's failure is already a log line.
        return _options.screenshot != null && scene.platform.FailedCaptureCount > 0 ? 1 : 0;
    }

    // Smallest, very tall, very wide, odd and default sizes, a new one every few frames.
    static readonly (int width, int height)[] _testSizes =
    {
        (MIN_WINDOW_WIDTH, MIN_WINDOW_HEIGHT), (MIN_WINDOW_WIDTH, 2400), (2400, MIN_WINDOW_HEIGHT),
        (333, 1777), (1600, 900), (DEFAULT_TEST_WIDTH, DEFAULT_TEST_HEIGHT),
    };

    const int DEFAULT_TEST_WIDTH = LaunchOptions.DEFAULT_WINDOW_WIDTH;
    const int DEFAULT_TEST_HEIGHT = LaunchOptions.DEFAULT_WINDOW_HEIGHT;

    // Two rounds of every size, then back to the default size to stay.
    static void ResizeForTest(int frame)
    {
        if (frame % 4 != 0 || frame / 4 > 2 * _testSizes.Length) return;
        var size = _testSizes[(frame / 4) % _testSizes.Length];
        if (frame / 4 == 2 * _testSizes.Length) size = (DEFAULT_TEST_WIDTH, DEFAULT_TEST_HEIGHT);
        Raylib.SetWindowSize(size.width, size.height);
    }

    static void SetScreen(Scene scene, Viewport viewport)
    {
        if (viewport.IsEmpty) return;
        scene.platform.screenWidth = viewport.width;
        scene.platform.screenHeight = viewport.height;
    }

    // A language chosen in the settings brings its own characters: the atlas is made again for them, at once.
    void FollowLanguage(Scene scene)
    {
        bool first = _fontTextsVersion < 0;
        _fontTextsVersion = scene.texts.Version;
        if (_options.dev) _log.Write($"texts: {scene.texts.LanguageName} ({scene.texts.Language})");
        // The first frame's language is the one the font was made for while the window opened.
        if (first || _fontSetup.Fonts is not { } fonts) return;
        var characters = DesktopLanguages.Characters(Array.Empty<string>());
        scene.texts.CollectCharacters(characters);
        var started = Stopwatch.GetTimestamp();
        var font = GlyphFont.Load(FontSetup.Plan(fonts, characters, _log), _atlasHeight, _log);
        _world.UseFont(font);
        _canvas.UseFont(font);
        _font.Dispose();
        _font = font;
        _log.Write(string.Create(CultureInfo.InvariantCulture,
            $"font: {characters.Count} glyphs made for {scene.texts.LanguageName} in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms"));
    }

    void ApplyFrameRate(Scene scene)
    {
        int wanted = scene.clock.TargetFrameRate > 0 ? scene.clock.TargetFrameRate : DEFAULT_FRAME_RATE;
        if (wanted == _frameRate) return;
        _frameRate = wanted;
        Raylib.SetTargetFPS(wanted);
    }

    void Draw(Scene scene, Viewport viewport)
    {
        var camera = scene.MainCamera;
        int screenWidth = Math.Max(1, Raylib.GetScreenWidth()), screenHeight = Math.Max(1, Raylib.GetScreenHeight());
        int renderWidth = Raylib.GetRenderWidth(), renderHeight = Raylib.GetRenderHeight();
        float sx = renderWidth / (float)screenWidth, sy = renderHeight / (float)screenHeight;
        if (camera != null)
        {
            // OpenGL counts viewport rows from the bottom of the framebuffer.
            var framebuffer = (
                (int)MathF.Round(viewport.x * sx),
                (int)MathF.Round((screenHeight - viewport.y - viewport.height) * sy),
                (int)MathF.Round(viewport.width * sx),
                (int)MathF.Round(viewport.height * sy));
            _world.Draw(scene, camera, framebuffer, renderWidth, renderHeight);
        }
        _canvas.Draw(scene, viewport);
    }

    // The frame's end, drawn or not: the scene's end-of-frame work, and the frame's time when frames are counted.
    void EndFrame(Scene scene, FrameTimer? timer, int frame, int changesAt, long logLinesAt)
    {
        scene.EndFrame();
        if (frame < 2 || timer == null) return;
        timer.Note(scene.HierarchyVersion - changesAt, (int)(_log.LinesWritten - logLinesAt));
        timer.End();
    }

    void CaptureOnExit(Scene scene, string path)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The capture then fails too, and that is the one line said of it.
        }
        scene.platform.CaptureScreenshot(path);
    }

    // Runs inside the frame's drawing, before the picture is shown: the back buffer holds this frame.
    bool Capture(string path)
    {
        if (_viewport.IsEmpty) return false;
        Rlgl.DrawRenderBatchActive();
        // The framebuffer as it is: raylib's LoadImageFromScreen multiplies the window by the content scale
        // and reads past the picture wherever that is not 1.
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        if (width <= 0 || height <= 0) return false;
        var image = new Image
        {
            Data = Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        if (image.Data == null) return false;
        float sx = image.Width / (float)Math.Max(1, Raylib.GetScreenWidth());
        float sy = image.Height / (float)Math.Max(1, Raylib.GetScreenHeight());
        Raylib.ImageCrop(&image, new Rectangle(_viewport.x * sx, _viewport.y * sy, _viewport.width * sx, _viewport.height * sy));
        bool written = PngFile.Write(image, path);
        Raylib.UnloadImage(image);
        if (written && _options.dev) _log.Write("screen captured to " + path);
        return written;
    }

    // The picture is made in memory and written whole through a temporary file: a full disk or a write cut
    // short leaves no file, not an empty or half one, and is told as a failure.
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The scene first: it saves the preferences. Then sound and GPU resources, while the window lives.
        _scene?.Dispose();
        _audio.Dispose();
        _world.Dispose();
        _font.Dispose();
        _shader.Dispose();
        Raylib.CloseWindow();
    }
}

