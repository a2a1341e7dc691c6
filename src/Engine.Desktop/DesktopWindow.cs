using System.Globalization;
using Raylib_cs;

namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// The game's window: reads its input and real time into a world, and after each frame draws the world's scene and
/// UI at the window's real pixel size, inside the picture's viewport (bars around it when the window's aspect lies
/// outside the game's range). Resizable; F11 toggles a borderless fullscreen; F12 saves a screenshot into the record
/// folder; F3 shows the overlay. The size, place and fullscreen state are kept in the stored settings.
/// </summary>
/// <remarks>
/// At the top rung the scene is drawn into an off-screen multisampled buffer of the viewport's real size and resolved
/// into the window; one rung down it is drawn straight into the window without samples; below that (dynamic
/// resolution, or a fixed scale) it goes through a smaller render target scaled up to the viewport. The UI is always
/// drawn at full size. A frame is flushed when drawn and shown by the next one after its simulation, so the GL's own
/// threads rasterize it meanwhile.
/// </remarks>
public sealed unsafe class DesktopWindow : IDisposable, IDisplayOptions
{
    /// <summary>The colour of the bars around the picture.</summary>
    private static readonly Raylib_cs.Color Bars = new(0x2B, 0x23, 0x40, 0xFF);

    private readonly Log _log;
    private readonly TextureCache _textures;
    private readonly FontAtlas _font;
    private readonly SceneRenderer _scene;
    private readonly UIRenderer _ui;
    private readonly ISettingsStore? _placementStore;
    private readonly RealClock _clock = new();
    private readonly Overlay _overlay;
    private readonly MultisampleTarget _multisample;
    private readonly WindowMetrics _metrics;
    private RenderTexture2D _target;
    private IAudioDevice? _audio;
    private RaylibInput? _input;
    private bool? _appliedVSync;
    // Whether waiting for the display's refresh was seen to hold: null until enough frames tell.
    private bool? _vsyncHolds;
    private int _syncFrames;
    private int _fastFrames;
    private readonly float? _commandLineScale;
    private bool _scaleSeen;
    private WindowPlacement _windowed;
    private (int Width, int Height) _pictureSize;
    // Sends the GL's queued work on its way without waiting for it; null when the GL library does not say where it is.
    private readonly delegate* unmanaged<void> _flush;
    // A frame drawn and sent on its way, not yet shown: the next frame shows it once its simulation has run.
    private bool _unshown;
    // When the next frame is due: frames are paced to a steady beat, so one late frame does not push every later one back.
    private double _due = double.NaN;

    private DesktopWindow(Log log, IEnumerable<string> fonts, ISettingsStore? placementStore, WindowPlacement windowed, float? renderScale, WindowMetrics metrics)
    {
        _log = log;
        _metrics = metrics;
        _placementStore = placementStore;
        _windowed = windowed;
        // Esc belongs to the game (pause, a question before quitting); the window's close button still closes.
        Raylib.SetExitKey(KeyboardKey.Null);
        _textures = new TextureCache(log);
        _font = FontAtlas.Load(log, fonts);
        _scene = new SceneRenderer(_textures, _font);
        _ui = new UIRenderer(_textures, _font, log);
        _multisample = new MultisampleTarget();
        if (!_multisample.IsAvailable)
        {
            log.Info("The GL offers no multisampled buffers: edges are drawn without anti-aliasing.");
        }
        Scaler = new RenderScaler(renderScale) { AntialiasAvailable = _multisample.IsAvailable };
        _commandLineScale = renderScale;
        _flush = (delegate* unmanaged<void>)(MultisampleTarget.Lookup()?.Invoke("glFlush") ?? 0);
        _overlay = new Overlay(_font);
    }

    /// <summary>Real time for the world's clock.</summary>
    public IClock Clock => _clock;

    /// <summary>What the last frame drew: culling and batching figures.</summary>
    public DrawList DrawList => _scene.List;

    /// <summary>The share of real pixels the 3D scene is drawn at.</summary>
    public RenderScaler Scaler { get; }

    /// <summary>Frame timing figures of the frames run so far (the overlay's and the window benchmark's).</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>
    /// Whether frames may wait for the display's refresh (true unless a measurement wants the bare frame times). With it
    /// and <see cref="Time.VSync"/>, frames follow the display's rate (60, 120, 144 Hz); where the display is seen not to
    /// wait (frames coming much faster than its rate), the pacer paces them to that rate. Otherwise frames are paced by
    /// sleeping to the game's <see cref="Time.TargetFrameRate"/>.
    /// </summary>
    public bool AllowVSync { get; set; } = true;

    /// <summary>The display's refresh rate in Hz; 0 when the system does not say.</summary>
    public int RefreshRate => Raylib.GetMonitorRefreshRate(Math.Max(0, Raylib.GetCurrentMonitor()));

    /// <summary>Whether the overlay is shown (F3 toggles it).</summary>
    public bool ShowOverlay { get; set; }

    /// <summary>Whether the window fills the screen; setting it toggles when it differs.</summary>
    public bool Fullscreen
    {
        get => IsFullscreen;
        set
        {
            if (value != IsFullscreen)
            {
                ToggleFullscreen();
            }
        }
    }

    /// <summary>The fixed render scale, or null while it follows the frames; a scale the command line gave holds over anything set here.</summary>
    public float? RenderScale
    {
        get => Scaler.IsFixed ? Scaler.Scale : null;
        set => Scaler.Fix(_commandLineScale ?? value);
    }

    /// <summary>Where F12 saves screenshots; none saves nothing.</summary>
    public string? ScreenshotFolder { get; set; }

    /// <summary>Why the window was lost under the game (destroyed, its display closed), or null; <see cref="Run"/> ends on it.</summary>
    public string? Lost => X11Faults.Fault;

    /// <summary>The host's last words when the display's connection is gone: the process ends right after them.</summary>
    public Action? DisplayLost { get; set; }

    /// <summary>
    /// Opens the window, or returns null with a one-line reason when there is no display to open it on; throws
    /// <see cref="GraphicsUnavailableException"/> (a one-line message saying what to try) when the display has no OpenGL 3.3.
    /// <paramref name="fonts"/> are TTF files to try before the system's. <paramref name="noDisplayHint"/> ends that
    /// reason: what the user can do instead (the program knows its own command line). With
    /// <paramref name="placementStore"/>, the window takes the size, place and fullscreen state kept there (unless
    /// <paramref name="forceSize"/>), brought onto the monitors there are now, and keeps them there when it closes.
    /// Sizes are in window units. With <paramref name="fitScreen"/> and no size kept or forced, the window is the
    /// largest of <paramref name="width"/> by <paramref name="height"/>'s shape that fits the monitor's work area with a
    /// margin, centred on it.
    /// </summary>
    public static DesktopWindow? Open(string title, int width, int height, Log log, out string error, IEnumerable<string>? fonts = null,
        string? noDisplayHint = null, ISettingsStore? placementStore = null, bool forceSize = false, float? renderScale = null, bool fitScreen = false)
    {
        noDisplayHint ??= "this program needs a window: run it under a virtual display (xvfb-run -a).";
        using var probe = Display.Probe(out var reason);
        if (probe is null)
        {
            error = $"{reason}: {noDisplayHint}";
            return null;
        }
        if (GraphicsProbe.Missing(probe.Handle) is { } missing)
        {
            throw new GraphicsUnavailableException($"cannot draw: {missing}. Update the graphics driver; in a virtual machine turn on its 3D acceleration; "
                + "over a remote desktop run the game on the machine itself; or use Mesa's software drawing (LIBGL_ALWAYS_SOFTWARE=1).");
        }
        var stored = placementStore is null || forceSize ? null : WindowPlacement.Load(placementStore);
        var asked = stored ?? new WindowPlacement(int.MinValue, int.MinValue, width, height, false);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No samples in the window's own buffer: the scene is multisampled off-screen, so it can be turned off when slow.
        // Hidden until it has its size and place: the monitors are known only once the library is up.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(asked.Width, asked.Height, title);
        if (!Raylib.IsWindowReady())
        {
            // Anything drawn now would crash the process: report instead.
            error = $"the window could not be opened on this display: {noDisplayHint}";
            return null;
        }
        var metrics = new WindowMetrics();
        metrics.Refresh();
        var place = Place(asked, stored is not null, fitScreen && !forceSize, metrics);
        var k = metrics.CoordinatesPerUnit;
        Raylib.SetWindowMinSize((int)MathF.Round(WindowPlacement.MinSize * k), (int)MathF.Round(WindowPlacement.MinSize * k));
        if ((place.Width, place.Height) != (asked.Width, asked.Height))
        {
            metrics.SetWindowSize(place.Width, place.Height);
        }
        if (place.HasPosition)
        {
            Raylib.SetWindowPosition(place.X, place.Y);
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // Take in the window system's answer to the new size, so the first figures read are the window's own.
        Raylib.PollInputEvents();
        metrics.Refresh();
        // Frames are paced here, so the work of a frame can be timed apart from the wait after it.
        Raylib.SetTargetFPS(0);
        error = "";
        var window = new DesktopWindow(log, fonts ?? [], placementStore, place with { Fullscreen = false }, renderScale, metrics);
        X11Faults.Install(() => window.DisplayLost?.Invoke());
        if (place.Fullscreen)
        {
            // The windowed placement is the one just worked out: the window has not taken its new size yet.
            Raylib.ToggleBorderlessWindowed();
        }
        return window;
    }

    /// <summary>Feeds the window's input and size into <paramref name="world"/> and gives it the sound device.</summary>
    public void Attach(World world, bool sound = true)
    {
        _input?.Dispose();
        _input = new RaylibInput(_metrics);
        world.Input.Source = new WindowInput(_input, world.Screen);
        SyncScreen(world.Screen);
        _audio = sound ? RaylibAudio.Open(_log) : new SilentAudio();
        world.Services.Set(_audio);
        world.Services.Set<IDisplayOptions>(this);
    }

    /// <summary>
    /// Runs frames until the window closes, the game asks to quit, <paramref name="frames"/> frames have run, or
    /// <paramref name="nextDelta"/> (a replay's frame times, instead of the real clock) runs out; then saves a PNG of the
    /// window to <paramref name="screenshotPath"/> when given. <paramref name="afterFrame"/> runs after each frame's
    /// simulation with the frame's delta time. With <paramref name="nextDelta"/> the screen's size follows the
    /// recording (through <see cref="Resize"/>), not the window. Returns false if the screenshot could not be saved.
    /// </summary>
    public bool Run(World world, int? frames = null, string? screenshotPath = null, Func<double?>? nextDelta = null, Action<double>? afterFrame = null)
    {
        var ran = 0;
        var last = _clock.Now;
        var requests = HostRequests.Of(world);
        while (!Raylib.WindowShouldClose() && !requests.QuitRequested && Lost is null)
        {
            var frameStart = _clock.Now;
            if (ran > 0)
            {
                Stats.AddInterval(frameStart - last);
                WatchVSync(frameStart - last);
            }
            ApplyVSync(world.Time.VSync && AllowVSync);
            double dt;
            if (nextDelta is not null)
            {
                if (nextDelta() is not { } d)
                {
                    break;
                }
                dt = d;
            }
            else
            {
                SyncScreen(world.Screen);
                dt = frameStart - last;
            }
            last = frameStart;
            world.Tick(dt);
            afterFrame?.Invoke(dt);
            var simulated = _clock.Now;
            HandleHostKeys(world);
            ran++;
            var final = frames is { } n && ran >= n;
            string? capture = final ? screenshotPath : null;
            if (capture is null && world.Input.GetKeyDown(Key.F12) && ScreenshotFolder is not null)
            {
                capture = ScreenshotName(ScreenshotFolder);
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var saved = DrawFrame(world, capture);
            Stats.AddDrawAllocated(GC.GetAllocatedBytesForCurrentThread() - allocated);
            var drawn = _clock.Now;
            Stats.Add(simulated - frameStart, drawn - simulated);
            Scaler.Observe(drawn - frameStart, drawn - simulated);
            if (capture is not null)
            {
                if (!saved)
                {
                    _log.Error($"Cannot save the screenshot to '{capture}'.");
                    if (final)
                    {
                        return false;
                    }
                }
                else if (!final)
                {
                    _log.Info($"Screenshot saved: {capture}");
                }
            }
            if (final)
            {
                break;
            }
            Pace(world.Time, frameStart);
        }
        return true;
    }

    /// <summary>A free file name in <paramref name="folder"/> for a screenshot taken now: the date and time, then a number if taken twice in a second.</summary>
    public static string ScreenshotName(string folder)
    {
        var stamp = DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"screenshot-{stamp}.png");
        for (var i = 2; File.Exists(path); i++)
        {
            path = Path.Combine(folder, $"screenshot-{stamp}-{i}.png");
        }
        return path;
    }

    /// <summary>Sizes the window to <paramref name="width"/> by <paramref name="height"/> framebuffer pixels and sets the world's screen to that size at once (a replay's recorded size).</summary>
    public void Resize(World world, int width, int height)
    {
        if (IsFullscreen)
        {
            ToggleFullscreen();
        }
        _metrics.Refresh();
        _metrics.SetWindowSize(_metrics.ToUnits(width), _metrics.ToUnits(height));
        world.Screen.SetWindowSize(width, height);
    }

    /// <summary>Toggles the borderless fullscreen window (the windowed size and place come back after).</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            _windowed = CurrentPlacement() with { Fullscreen = false };
        }
        Raylib.ToggleBorderlessWindowed();
        if (!IsFullscreen && _windowed.Width >= WindowPlacement.MinSize)
        {
            // The library restores its own idea of the size, which on a scaled screen is off by the scale.
            _metrics.SetWindowSize(_windowed.Width, _windowed.Height);
            if (_windowed.HasPosition)
            {
                Raylib.SetWindowPosition(_windowed.X, _windowed.Y);
            }
        }
    }

    /// <summary>Whether the window fills the screen.</summary>
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Draws one frame of the world; with <paramref name="capturePath"/>, also saves it as a PNG. Returns whether the save worked.</summary>
    public bool DrawFrame(World world, string? capturePath = null)
    {
        var screen = world.Screen;
        // The screen is in framebuffer pixels: the viewport is where the picture lies in them, top-left origin.
        var vp = screen.Viewport;
        var fbWidth = _metrics.FramebufferWidth;
        var fbHeight = _metrics.FramebufferHeight;
        // A window wider than the picture gets the scene across its whole width: at the picture's height and centre, so
        // the view is the picture's widened to the sides (every world point lands on the pixel it had in the picture, and
        // the UI's world-to-screen figures hold), while the UI stays in the picture.
        var scene = vp.Width < screen.WindowWidth ? new Rect(0, vp.Y, screen.WindowWidth, vp.Height) : vp;
        var vpPixels = (
            X: (int)scene.X,
            Y: (int)(screen.WindowHeight - scene.Y - scene.Height),
            Width: Math.Max(1, (int)scene.Width),
            Height: Math.Max(1, (int)scene.Height));
        var area = new Rectangle(scene.X, scene.Y, scene.Width, scene.Height);
        if ((vpPixels.Width, vpPixels.Height) != _pictureSize)
        {
            _pictureSize = (vpPixels.Width, vpPixels.Height);
            Scaler.Resized();
        }
        var scale = Scaler.Scale;
        var full = MathF.Abs(scale - 1f) < 0.001f;
        var multisampled = full && Scaler.Antialias && _multisample.Ensure(vpPixels.Width, vpPixels.Height);
        var direct = full && !multisampled;
        var t0 = _clock.Now;
        // The frame before is shown only now: a software GL draws it on its own threads while this frame's simulation
        // runs, instead of the simulation waiting for it.
        if (_unshown)
        {
            Raylib.SwapScreenBuffer();
            _unshown = false;
        }
        var shown = _clock.Now;
        if (multisampled)
        {
            var (mw, mh) = (vpPixels.Width, vpPixels.Height);
            Raylib.BeginTextureMode(_multisample.Target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            _scene.Draw(world, new Rectangle(0, 0, mw, mh), (0, 0, mw, mh), (mw, mh));
            Raylib.EndTextureMode();
        }
        else if (!direct)
        {
            var tw = Math.Max(1, (int)MathF.Round(vpPixels.Width * scale));
            var th = Math.Max(1, (int)MathF.Round(vpPixels.Height * scale));
            EnsureTarget(tw, th);
            Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            _scene.Draw(world, new Rectangle(0, 0, tw, th), (0, 0, tw, th), (tw, th));
            Raylib.EndTextureMode();
        }

        Raylib.BeginDrawing();
        DrawInPixels(fbWidth, fbHeight);
        Raylib.ClearBackground(Bars);
        if (multisampled)
        {
            _multisample.ResolveInto(vpPixels.X, vpPixels.Y);
        }
        else if (direct)
        {
            _scene.Draw(world, area, vpPixels, (fbWidth, fbHeight));
        }
        else
        {
            // Render targets are stored bottom row first: flip while scaling to the viewport.
            var src = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
            Raylib.DrawTexturePro(_target.Texture, src, area, System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        Rlgl.DrawRenderBatchActive();
        var t1 = _clock.Now;
        // The UI stays inside the picture: nothing of it spills onto the bars. The library's own scissor works in its
        // idea of window units; the GL's takes pixels from the bottom.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        var uiPixels = (X: (int)vp.X, Y: (int)(screen.WindowHeight - vp.Y - vp.Height), Width: Math.Max(1, (int)vp.Width), Height: Math.Max(1, (int)vp.Height));
        Rlgl.Scissor(uiPixels.X, fbHeight - uiPixels.Y - uiPixels.Height, uiPixels.Width, uiPixels.Height);
        _ui.Draw(world);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        _overlay.Count(_clock.Now);
        if (ShowOverlay)
        {
            _overlay.Draw(world, this, new Rectangle(vp.X, vp.Y, vp.Width, vp.Height));
        }
        Rlgl.DrawRenderBatchActive();
        var t2 = _clock.Now;
        var ok = true;
        if (capturePath is not null)
        {
            ok = Capture(capturePath, fbWidth, fbHeight);
        }
        // What the window library's end of a frame does, the buffer swap put off to the next frame.
        Rlgl.DrawRenderBatchActive();
        if (_flush != null)
        {
            _flush();
        }
        _unshown = true;
        Raylib.PollInputEvents();
        Stats.AddDrawParts(_scene.PrepSeconds, t1 - shown - _scene.PrepSeconds, t2 - t1, shown - t0 + (_clock.Now - t2));
        return ok;
    }

    private void HandleHostKeys(World world)
    {
        if (world.Input.GetKeyDown(Key.F11))
        {
            ToggleFullscreen();
        }
        if (world.Input.GetKeyDown(Key.F3))
        {
            ShowOverlay = !ShowOverlay;
        }
    }

    /// <summary>Framebuffer pixels per window unit (2 on a screen scaled to 200 %), as of the last frame.</summary>
    public float PixelScale => _metrics.Scale;

    /// <summary>The window's size in window units, as of the last frame.</summary>
    public (int Width, int Height) WindowSize => _metrics.WindowUnits;

    /// <summary>The window's size in framebuffer pixels, as of the last frame.</summary>
    public (int Width, int Height) FramebufferSize => (_metrics.FramebufferWidth, _metrics.FramebufferHeight);

    // 2D drawing in framebuffer pixels, top-left origin, whatever the library set up for its own idea of the window.
    private static void DrawInPixels(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    // Where the window goes: a kept placement brought onto today's monitors, or the largest of the asked shape that fits
    // the monitor it opened on, or just the asked size where the window system puts it.
    private static WindowPlacement Place(WindowPlacement asked, bool kept, bool fit, WindowMetrics metrics)
    {
        var works = WorkAreas.Read();
        if (works.Count == 0)
        {
            return asked;
        }
        var current = Math.Clamp(Raylib.GetCurrentMonitor(), 0, works.Count - 1);
        var k = metrics.CoordinatesPerUnit;
        if (kept)
        {
            return WindowFit.Clamp(asked, works, current, k);
        }
        if (!fit)
        {
            return asked;
        }
        var (w, h) = WindowFit.Largest(works[current], k, asked.Width, asked.Height);
        var (x, y) = WindowFit.Centred(works[current], k, w, h);
        return new WindowPlacement(x, y, w, h, false);
    }

    // The size in window units, the place in desktop coordinates.
    private WindowPlacement CurrentPlacement()
    {
        _metrics.Refresh();
        var pos = Raylib.GetWindowPosition();
        var (w, h) = _metrics.WindowUnits;
        return new WindowPlacement((int)pos.X, (int)pos.Y, w, h, IsFullscreen);
    }

    private static bool Capture(string path, int width, int height)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            return false;
        }
        // Read back what this frame drew, before the buffers swap: the whole framebuffer (the library's own read-back
        // sizes it by its idea of the window, wrong on a scaled screen). The rows come top first, as a PNG wants them.
        Rlgl.DrawRenderBatchActive();
        var image = new Image
        {
            Data = Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var ok = Raylib.ExportImage(image, Path.GetFullPath(path));
        Raylib.UnloadImage(image);
        return ok;
    }

    // The screen follows the framebuffer: a resize, fullscreen or a move to a screen of another density refits it.
    private void SyncScreen(Screen screen)
    {
        var scale = _metrics.Scale;
        _metrics.Refresh();
        if (_metrics.Scale != scale && _scaleSeen)
        {
            _log.Info($"The window's scale is now {_metrics.Scale:0.##} framebuffer pixels per unit.");
        }
        _scaleSeen = true;
        var (w, h) = (_metrics.FramebufferWidth, _metrics.FramebufferHeight);
        if (w != screen.WindowWidth || h != screen.WindowHeight)
        {
            screen.SetWindowSize(w, h);
        }
    }

    private void ApplyVSync(bool vsync)
    {
        if (vsync != _appliedVSync)
        {
            if (vsync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
            _appliedVSync = vsync;
            (_vsyncHolds, _syncFrames, _fastFrames) = (null, 0, 0);
        }
    }

    // The display's period, or a 60 Hz one where it does not say.
    private double DisplayPeriod => 1.0 / (RefreshRate is > 0 and var hz ? hz : 60);

    // With vsync asked for, a frame cannot come much sooner than the display's period; when most of the first two
    // seconds' frames do, the display is not waiting (a driver setting, a virtual display) and the pacer takes over.
    private void WatchVSync(double interval)
    {
        if (_appliedVSync != true || _vsyncHolds is not null)
        {
            return;
        }
        _syncFrames++;
        if (interval < DisplayPeriod * 0.5)
        {
            _fastFrames++;
        }
        if (_syncFrames >= 120)
        {
            _vsyncHolds = _fastFrames < _syncFrames * 3 / 4;
            if (_vsyncHolds == false)
            {
                _log.Info($"The display does not wait for its refresh: frames are paced at {1 / DisplayPeriod:0} Hz instead.");
            }
        }
    }

    // Waits for the next beat: none while the display paces the frames, the display's rate when vsync was asked for but
    // does not hold, else the game's target rate (none: run flat out). The beat is kept from frame to frame, so the
    // time a wait oversleeps, or a frame that ran late, is made up by the frames after it; a frame more than one beat
    // late starts the beat afresh instead of hurrying a run of frames after it.
    private void Pace(Time time, double frameStart)
    {
        var period = _appliedVSync == true ? (_vsyncHolds == false ? DisplayPeriod : 0)
            : time.TargetFrameRate > 0 ? 1.0 / time.TargetFrameRate : 0;
        if (period <= 0)
        {
            _due = double.NaN;
            return;
        }
        var now = _clock.Now;
        _due = double.IsNaN(_due) ? frameStart + period : _due + period;
        if (now > _due + period)
        {
            _due = now;
        }
        var left = _due - now;
        if (left > 0)
        {
            Raylib.WaitTime(left);
        }
    }

    private void EnsureTarget(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height)
        {
            return;
        }
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        if (_placementStore is not null)
        {
            try
            {
                var now = IsFullscreen ? _windowed with { Fullscreen = true } : CurrentPlacement();
                now.Save(_placementStore);
            }
            catch (IOException e)
            {
                _log.Warning($"Cannot keep the window's size and place: {e.Message}");
            }
        }
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }
        _multisample.Dispose();
        _scene.Dispose();
        _ui.Dispose();
        _font.Dispose();
        _textures.Dispose();
        (_audio as IDisposable)?.Dispose();
        _input?.Dispose();
        Raylib.CloseWindow();
    }
}
