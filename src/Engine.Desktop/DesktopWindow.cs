using System.Numerics;
using Raylib_cs;

namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// The game's window: reads its input and real time into a world, and after each frame draws the world's scene
/// into a render target of the screen's render size (480 wide once the game asks), scaled to the window, with the
/// UI on top at window resolution. Esc or closing the window ends the run; F11 toggles fullscreen; F12 saves a
/// screenshot into the screenshot folder.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private readonly Log _log;
    private readonly TextureCache _textures;
    private readonly FontAtlas _font;
    private readonly SceneRenderer _scene;
    private readonly UIRenderer _ui;
    private RenderTexture2D _target;
    private IAudioDevice? _audio;
    private int _appliedFps = -1;
    private bool? _appliedVSync;

    private DesktopWindow(Log log, IEnumerable<string> fonts)
    {
        _log = log;
        Raylib.SetExitKey(KeyboardKey.Escape);
        _textures = new TextureCache(log);
        _font = FontAtlas.Load(log, fonts);
        _scene = new SceneRenderer(_textures, _font);
        _ui = new UIRenderer(_textures, _font);
    }

    /// <summary>Real time for the world's clock.</summary>
    public IClock Clock { get; } = new RealClock();

    /// <summary>What the last frame drew: culling and batching figures.</summary>
    public DrawList DrawList => _scene.List;

    /// <summary>
    /// Opens the window, or returns null with a one-line reason when there is no display to open it on.
    /// <paramref name="fonts"/> are TTF files to try before the system's. <paramref name="noDisplayHint"/> ends that
    /// reason: what the user can do instead (the program knows its own command line).
    /// </summary>
    public static DesktopWindow? Open(string title, int width, int height, Log log, out string error, IEnumerable<string>? fonts = null, string? noDisplayHint = null)
    {
        noDisplayHint ??= "this program needs a window: run it under a virtual display (xvfb-run -a).";
        using var probe = Display.Probe(out var reason);
        if (probe is null)
        {
            error = $"{reason}: {noDisplayHint}";
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            // Anything drawn now would crash the process: report instead.
            error = $"the window could not be opened on this display: {noDisplayHint}";
            return null;
        }
        error = "";
        return new DesktopWindow(log, fonts ?? []);
    }

    /// <summary>Feeds the window's input and size into <paramref name="world"/> and gives it the sound device.</summary>
    public void Attach(World world, bool sound = true)
    {
        world.Input.Source = new WindowInput(new RaylibInput(), world.Screen);
        SyncScreen(world.Screen);
        _audio = sound ? RaylibAudio.Open(_log) : new SilentAudio();
        world.Services.Set(_audio);
    }

    /// <summary>
    /// Runs frames until the window closes, or for <paramref name="frames"/> frames; then saves a PNG of the window to
    /// <paramref name="screenshotPath"/> when given. Returns false if the screenshot could not be saved.
    /// </summary>
    public bool Run(World world, int? frames = null, string? screenshotPath = null, string? screenshotFolder = null)
    {
        var ran = 0;
        while (!Raylib.WindowShouldClose())
        {
            SyncScreen(world.Screen);
            ApplyTiming(world.Time);
            world.Tick();
            if (world.Input.GetKeyDown(Key.F11))
            {
                Raylib.ToggleFullscreen();
            }
            ran++;
            var last = frames is { } n && ran >= n;
            string? capture = last ? screenshotPath : null;
            if (capture is null && world.Input.GetKeyDown(Key.F12) && screenshotFolder is not null)
            {
                capture = Path.Combine(screenshotFolder, "screenshots", $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            }
            var saved = DrawFrame(world, capture);
            if (capture is not null)
            {
                if (!saved)
                {
                    _log.Error($"Cannot save the screenshot to '{capture}'.");
                    if (last)
                    {
                        return false;
                    }
                }
                else if (!last)
                {
                    _log.Info($"Screenshot saved: {capture}");
                }
            }
            if (last)
            {
                break;
            }
        }
        return true;
    }

    /// <summary>Draws one frame of the world; with <paramref name="capturePath"/>, also saves it as a PNG. Returns whether the save worked.</summary>
    public bool DrawFrame(World world, string? capturePath = null)
    {
        var screen = world.Screen;
        EnsureTarget(screen.Width, screen.Height);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _scene.Draw(world, screen.Width, screen.Height);
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // Render targets are stored bottom row first: flip while scaling to the window.
        var src = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        var dst = new Rectangle(0, 0, screen.Width * screen.WindowScale, screen.Height * screen.WindowScale);
        Raylib.DrawTexturePro(_target.Texture, src, dst, Vector2.Zero, 0, Raylib_cs.Color.White);
        _ui.Draw(world);
        var ok = true;
        if (capturePath is not null)
        {
            ok = Capture(capturePath);
        }
        Raylib.EndDrawing();
        return ok;
    }

    private static bool Capture(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        // Read back what this frame drew, before the buffers swap.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, Path.GetFullPath(path));
        Raylib.UnloadImage(image);
        return ok;
    }

    private static void SyncScreen(Screen screen)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w != screen.WindowWidth || h != screen.WindowHeight)
        {
            screen.SetWindowSize(w, h);
        }
    }

    private void ApplyTiming(Time time)
    {
        if (time.VSync != _appliedVSync)
        {
            if (time.VSync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
            _appliedVSync = time.VSync;
        }
        var fps = Math.Max(0, time.TargetFrameRate);
        if (fps != _appliedFps)
        {
            Raylib.SetTargetFPS(fps);
            _appliedFps = fps;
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
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }
        _scene.Dispose();
        _font.Dispose();
        _textures.Dispose();
        (_audio as IDisposable)?.Dispose();
        Raylib.CloseWindow();
    }
}
