using Engine.Net;
using Engine.Audio;
using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>
/// The desktop host: a Raylib window that feeds the world real frame time and input, draws it, and
/// performs what leaves the program (links, quitting, minimising, the screen mode).
///
/// Each frame: read input; <see cref="World.Frame"/> with the real frame time (clamped, so a stall
/// does not fast-forward the game); <see cref="AfterFrame"/>; draw the scene; <see cref="DrawOverlay"/>
/// (the UI); present.
///
/// For automated runs there is no command line: with the game's identity given (<see cref="App"/>),
/// &lt;prefix&gt;EXIT_AFTER_FRAMES=N ends the run after N frames, and &lt;prefix&gt;SCREENSHOT=path.png saves
/// the last of them (frame 120 when no count is given).
/// </summary>
public sealed class RaylibHost : IPlatform
{
    public const string ScreenshotKey = "SCREENSHOT";
    public const string ExitAfterFramesKey = "EXIT_AFTER_FRAMES";

    /// <summary>The game whose environment variables steer automated runs; without one there are none.</summary>
    public Engine.Config.AppIdentity? App { get; init; }
    const int DefaultScreenshotFrame = 120;

    bool quitRequested;
    bool windowOpen;
    Log log = new();

    public string Title { get; }
    public int InitialWidth { get; }
    public int InitialHeight { get; }

    /// <summary>Longest frame the game is told about, in seconds.</summary>
    public double MaxFrameSeconds { get; set; } = 0.1;

    public int TargetFps { get; set; } = 60;

    /// <summary>
    /// Opens at the largest 16:9 size that fits the monitor's work area, the initial size at most,
    /// so on a small screen no control opens off its edges.
    /// </summary>
    public bool FitToMonitor { get; set; }

    /// <summary>
    /// Room the desktop keeps for itself round a window: its panels and the window's own frame.
    /// The backend reports the monitor's whole size, not its work area, so this is taken off.
    /// </summary>
    public const int DesktopAllowanceX = 16, DesktopAllowanceY = 80;

    /// <summary>The largest 16:9 window, no larger than <paramref name="maxWidth"/> × <paramref name="maxHeight"/>, that fits a monitor of this size.</summary>
    public static (int Width, int Height) FitWindow(int monitorWidth, int monitorHeight, int maxWidth, int maxHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (maxWidth, maxHeight);
        int roomX = Math.Max(1, monitorWidth - DesktopAllowanceX), roomY = Math.Max(1, monitorHeight - DesktopAllowanceY);
        int width = Math.Min(Math.Min(maxWidth, roomX), Math.Min(maxHeight, roomY) * 16 / 9);
        width = Math.Max(width, 1);
        return (width, Math.Max(1, width * 9 / 16));
    }

    /// <summary>The UI, drawn over the 3D scene each frame with the game's font.</summary>
    public Action<Font>? DrawOverlay { get; set; }

    /// <summary>After each world frame, before drawing (audio streaming goes here).</summary>
    public Action<World>? AfterFrame { get; set; }

    /// <summary>Once the window, sound and font are ready, before the first scene loads.</summary>
    public Action<RaylibHost>? Started { get; set; }

    /// <summary>Available from <see cref="Started"/> on.</summary>
    public SceneRenderer? Renderer { get; private set; }

    public World? World { get; private set; }

    /// <summary>CPU time of the last world frame (with <see cref="AfterFrame"/>) and of submitting the last scene draw.</summary>
    public double FrameMilliseconds { get; private set; }
    public double DrawMilliseconds { get; private set; }

    /// <summary>How the last frame's UI reached the window (kept, drawn again, or drawn straight).</summary>
    public UiLayer.Way UiWay => uiLayer.LastWay;

    /// <summary>Frames drawn so far.</summary>
    public long FrameCount { get; private set; }

    public bool AudioAvailable => RaylibAudio.Ready;

    public RaylibHost(string title, int width = 1280, int height = 720)
    {
        Title = title;
        uiLayer = new UiLayer(windowCopy);
        InitialWidth = width;
        InitialHeight = height;
    }

    /// <summary>Opens the window, loads <paramref name="firstScene"/> and runs until the window closes or the game quits.</summary>
    RaylibAudioBackend? audioBackend;
    RenderTexture2D? scaledTarget;
    // The UI's picture, kept while its draw list stays the same.
    readonly UiLayer uiLayer;
    readonly WindowCopy windowCopy = new();

    /// <summary>
    /// How much larger or smaller than the window the 3D scene is drawn: the game's own
    /// <see cref="ResolutionScale"/> times the quality level's, and with anti-aliasing that many
    /// samples a pixel (the window itself is never multisampled, which would cost every frame
    /// at every level on a software renderer).
    /// </summary>
    public static float SceneScale(float gameScale, QualityLevel level)
    {
        float scale = (gameScale > 0f && !float.IsNaN(gameScale) ? Math.Min(gameScale, 1f) : 1f) * Math.Clamp(level.ResolutionScale, 0.25f, 1f);
        if (level.AntiAliasing > 1) scale *= MathF.Sqrt(level.AntiAliasing);
        return scale;
    }

    /// <summary>
    /// Draws the 3D scene at the window's size, or at <see cref="SceneScale"/> of it into an
    /// off-screen target filtered over the window (the UI stays sharp, drawn afterwards at full size).
    /// </summary>
    void DrawScene(World world, int width, int height)
    {
        float scale = SceneScale(ResolutionScale, world.Quality().Current);
        // While the camera moves every frame is drawn whole; smaller, it stays smooth, and the
        // sharp picture is back (and kept) a few frames after it stops.
        if (Renderer!.CameraMoving) scale *= Math.Clamp(MovingResolutionScale, 0.25f, 1f);
        // The kept still frame lives off-screen, so the scene is drawn into a target even at full size.
        if (MathF.Abs(scale - 1f) < 0.001f && !Renderer.StoredFrame)
        {
            Renderer!.Draw(world, width, height);
            return;
        }
        int w = Math.Max(1, (int)(width * scale)), h = Math.Max(1, (int)(height * scale));
        if (scaledTarget is not { } target || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (scaledTarget is { } old) UnloadRenderTexture(old);
            target = LoadRenderTexture(w, h);
            SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            scaledTarget = target;
        }
        BeginTextureMode(target);
        Renderer!.Target = target;
        try { Renderer.Draw(world, w, h); }
        finally
        {
            Renderer.Target = null;
            EndTextureMode();
        }
        windowCopy.ToWindow(target, width, height);
    }

    /// <summary>
    /// The device input of this frame. While a stand-in ad covers the screen it takes the presses
    /// and the game sees an idle frame.
    /// </summary>
    static InputFrame ReadInput(World world, RaylibInput input)
    {
        var frame = input.Read();
        var ads = world.Ads();
        if (IsMouseButtonPressed(MouseButton.Left) && AdsOverlay.HandlePress(ads, GetMousePosition(), GetScreenWidth(), GetScreenHeight()))
            return new InputFrame { PointerPosition = frame.PointerPosition };
        if (AdsOverlay.IsCardShown(ads)) return new InputFrame { PointerPosition = frame.PointerPosition };
        return frame;
    }

    public void Run(World world, string firstScene)
    {
        World = world;
        log = world.Log;
        log.Sink ??= entry => Console.Error.WriteLine($"[{entry.Level}] {entry.Message}");
        world.Platform = this;

        var screenshot = App is null ? null : Environment.GetEnvironmentVariable(App.Variable(ScreenshotKey));
        long exitAfter = App is null ? 0 : ReadFrameCount(Environment.GetEnvironmentVariable(App.Variable(ExitAfterFramesKey)));
        long screenshotFrame = string.IsNullOrWhiteSpace(screenshot) ? -1 : exitAfter > 0 ? exitAfter : DefaultScreenshotFrame;

        var realtime = world.Time.RealtimeSource;
        OpenWindow();
        try
        {
            RaylibAudio.Open(log);
            RaylibAudioBackend? audio = null;
            if (RaylibAudio.Ready) world.Audio().Backend = audio = new RaylibAudioBackend();
            audioBackend = audio;
            RaylibFonts.Load(log);
            Renderer = new SceneRenderer(log);
            ModelThumbnails.Log = log;
            UiRenderer.SpriteResolver ??= ModelThumbnails.Resolve;
            var input = new RaylibInput();
            world.InputSystem().Source = () => ReadInput(world, input);
            world.Time.RealtimeSource = GetTime;
            Started?.Invoke(this);

            world.LoadSceneNow(firstScene);
            while (!quitRequested && !WindowShouldClose())
            {
                double seconds = Math.Clamp(GetFrameTime(), 0, MaxFrameSeconds);
                FrameSections.Mark("between frames");
                long t0 = Stopwatch.GetTimestamp();
                world.Frame(GameTime.ToTicks(seconds));
                AfterFrame?.Invoke(world);
                long t1 = Stopwatch.GetTimestamp();
                FrameSections.Mark("world");

                BeginDrawing();
                int width = GetScreenWidth(), height = GetScreenHeight();
                try { DrawScene(world, width, height); }
                catch (Exception e) { LogOnce($"Exception drawing the scene: {e}"); }
                FrameSections.Mark("scene to window");
                try { ImageEffectsPass.Draw(world, width, height); }
                catch (Exception e) { LogOnce($"Exception drawing the image effects: {e}"); }
                FrameSections.Mark("effects");
                long t2 = Stopwatch.GetTimestamp();
                FrameMilliseconds = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                DrawMilliseconds = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
                // ---- the UI overlay: drawn after the 3D scene, in screen pixels (top-left origin) ----
                try { uiLayer.Draw(world.Ui().BuildDrawList(), RaylibFonts.Main); }
                catch (Exception e) { LogOnce($"Exception drawing the UI: {e}"); }
                if (DrawOverlay is { } overlay)
                {
                    try { overlay(RaylibFonts.Main); }
                    catch (Exception e) { LogOnce($"Exception drawing the overlay: {e}"); }
                }
                AdsOverlay.Draw(world.Ads(), RaylibFonts.Main, width, height);
                FrameSections.Mark("ui");
                FrameCount++;
                if (FrameCount == screenshotFrame) SaveScreenshot(screenshot!);
                if (requestedScreenshot is { } requested)
                {
                    requestedScreenshot = null;
                    SaveScreenshot(requested);
                }
                EndDrawing();
                FrameSections.Mark("swap");
                FrameSections.EndFrame();

                if (exitAfter > 0 && FrameCount >= exitAfter) break;
            }
        }
        finally
        {
            world.InputSystem().Source = null;
            world.Time.RealtimeSource = realtime;
            Renderer?.Dispose();
            Renderer = null;
            // Textures belong to this window's GL context; a later window uploads its own.
            ModelThumbnails.Unload();
            uiLayer.Dispose();
            windowCopy.Dispose();
            UiRenderer.UnloadTextures();
            RaylibFonts.Unload();
            if (scaledTarget is { } scaled) UnloadRenderTexture(scaled);
            scaledTarget = null;
            audioBackend?.Dispose();
            audioBackend = null;
            RaylibAudio.Close();
            CloseWindow();
            windowOpen = false;
        }
    }

    void OpenWindow()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(InitialWidth, InitialHeight, Title);
        if (!IsWindowReady()) throw new InvalidOperationException("Could not open a window (is there a display?).");
        windowOpen = true;
        if (FitToMonitor)
        {
            int monitor = GetCurrentMonitor();
            int mw = GetMonitorWidth(monitor), mh = GetMonitorHeight(monitor);
            var (w, h) = FitWindow(mw, mh, InitialWidth, InitialHeight);
            if (w != GetScreenWidth() || h != GetScreenHeight())
            {
                SetWindowSize(w, h);
                SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
            }
        }
        SetWindowMinSize(Math.Min(640, GetScreenWidth()), Math.Min(360, GetScreenHeight()));
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(TargetFps);
    }

    static long ReadFrameCount(string? text) =>
        long.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out long n) && n > 0 ? n : 0;

    void SaveScreenshot(string path)
    {
        // Read the back buffer before it is presented; everything batched so far must be out first.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (ExportImage(image, path)) log.Info($"Screenshot saved: {path}");
            else log.Error($"Could not save the screenshot to {path}");
        }
        catch (Exception e)
        {
            log.Error($"Could not save the screenshot to {path}: {e.Message}");
        }
        finally
        {
            UnloadImage(image);
        }
    }

    string? requestedScreenshot;

    /// <summary>Saves the next frame drawn as a PNG at <paramref name="path"/> (benchmarks and tools).</summary>
    public void SaveScreenshotNextFrame(string path) => requestedScreenshot = path;

    readonly HashSet<string> logged = new();

    void LogOnce(string message)
    {
        if (logged.Count < 100 && logged.Add(message)) log.Error(message);
    }

    // ---- IPlatform ----

    /// <summary>Opens a web link in the desktop's browser. Only http and https; the link is passed as one argument, never through a shell.</summary>
    public void OpenUrl(string url)
    {
        if (!IsWebLink(url, out var uri))
        {
            log.Warning($"Not opening '{url}': only http and https links are opened.");
            return;
        }
        try
        {
            var start = Opener(uri.AbsoluteUri);
            start.UseShellExecute = false;
            start.RedirectStandardOutput = false;
            start.RedirectStandardError = false;
            using var process = Process.Start(start);
        }
        catch (Exception e)
        {
            log.Warning($"Could not open '{url}': {e.Message}");
        }
    }

    /// <summary>An absolute http or https link; anything else could make the opener run a program or read a file.</summary>
    public static bool IsWebLink(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        uri = parsed;
        return true;
    }

    /// <summary>The desktop's own link opener for this system.</summary>
    public static ProcessStartInfo Opener(string url)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo("rundll32");
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS()) start = new ProcessStartInfo("open");
        else start = new ProcessStartInfo("xdg-open");
        start.ArgumentList.Add(url);
        return start;
    }

    public void Quit() => quitRequested = true;

    public void MoveToBackground()
    {
        if (windowOpen) MinimizeWindow();
    }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (!windowOpen) return;
        if (width <= 0 || height <= 0)
        {
            log.Warning($"Ignoring a screen mode of {width}x{height}.");
            return;
        }
        if (fullScreen != IsWindowFullscreen())
        {
            if (fullScreen) SetWindowSize(width, height);
            ToggleFullscreen();
        }
        SetWindowSize(width, height);
    }

    public int ScreenWidth => windowOpen ? GetScreenWidth() : InitialWidth;
    public int ScreenHeight => windowOpen ? GetScreenHeight() : InitialHeight;
    public float ResolutionScale { get; set; } = 1f;

    /// <summary>The share of the usual scene resolution drawn while the camera moves (1 keeps it).</summary>
    public float MovingResolutionScale { get; set; } = 0.5f;
}
