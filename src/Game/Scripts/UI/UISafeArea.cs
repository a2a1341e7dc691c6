using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// Keeps its canvas's child panel "SafeArea" inside the screen's safe area by anchoring it to the safe area as
/// fractions of the canvas. Every instance is listed; the first one listed watches the screen once per frame, refits
/// every instance when the safe area changes, and raises <see cref="OnResolutionOrOrientationChanged"/> when the
/// orientation (on a mobile platform) or the resolution changes. On the desktop a window resize or a fullscreen switch
/// changes both the resolution and the safe area.
/// </summary>
public sealed class UISafeArea : Component
{
    private static readonly List<UISafeArea> helpers = [];
    private static bool screenChangeVarsInitialized;
    private static ScreenOrientation lastOrientation = ScreenOrientation.LandscapeLeft;
    private static Vector2 lastResolution;
    private static Rect lastSafeArea;

    private Canvas? canvas;
    private RectTransform? safeAreaTransform;

    /// <summary>Raised, with no arguments, when the watcher sees the orientation or the resolution change.</summary>
    public static event Action? OnResolutionOrOrientationChanged;

    /// <summary>Live instances in order of creation; the first one watches.</summary>
    internal static IReadOnlyList<UISafeArea> Helpers => helpers;

    /// <summary>Forgets every instance, the last-seen screen and the listeners, for tests that build one scene after another.</summary>
    internal static void ResetForTests()
    {
        helpers.Clear();
        screenChangeVarsInitialized = false;
        lastOrientation = ScreenOrientation.LandscapeLeft;
        lastResolution = Vector2.Zero;
        lastSafeArea = default;
        OnResolutionOrOrientationChanged = null;
    }

    protected override void OnCreated()
    {
        if (!helpers.Contains(this))
        {
            helpers.Add(this);
        }
        canvas = SceneObject.GetComponent<Canvas>();
        safeAreaTransform = Transform.Find(GUIManager.SafeAreaName)?.SceneObject.GetComponent<RectTransform>();
        if (!screenChangeVarsInitialized)
        {
            var screen = World.Screen;
            lastOrientation = screen.Orientation;
            lastResolution = new Vector2(screen.Width, screen.Height);
            lastSafeArea = screen.SafeArea;
            screenChangeVarsInitialized = true;
        }
        ApplySafeArea();
    }

    protected override void OnFrame()
    {
        if (helpers.Count == 0 || helpers[0] != this)
        {
            return;
        }
        var screen = World.Screen;
        if (screen.IsMobilePlatform && screen.Orientation != lastOrientation)
        {
            OrientationChanged(screen);
        }
        if (screen.SafeArea != lastSafeArea)
        {
            SafeAreaChanged(screen);
        }
        if (screen.Width != lastResolution.X || screen.Height != lastResolution.Y)
        {
            ResolutionChanged(screen);
        }
    }

    protected override void OnDestroyed() => helpers.Remove(this);

    private static void OrientationChanged(Screen screen)
    {
        lastOrientation = screen.Orientation;
        lastResolution = new Vector2(screen.Width, screen.Height);
        OnResolutionOrOrientationChanged?.Invoke();
    }

    private static void SafeAreaChanged(Screen screen)
    {
        lastSafeArea = screen.SafeArea;
        foreach (var helper in helpers.ToArray())
        {
            helper.ApplySafeArea();
        }
    }

    private static void ResolutionChanged(Screen screen)
    {
        lastResolution = new Vector2(screen.Width, screen.Height);
        OnResolutionOrOrientationChanged?.Invoke();
    }

    /// <summary>Anchors the "SafeArea" panel to the safe area, as fractions of the canvas's pixel rectangle; its pivot and offsets stay as authored.</summary>
    private void ApplySafeArea()
    {
        if (safeAreaTransform is null || !SceneObject.Exists(safeAreaTransform.SceneObject))
        {
            return;
        }
        var s = World.Screen.SafeArea;
        var rect = canvas is not null ? UILayout.ScreenRect(canvas.SceneObject) : new Rect(0, 0, World.Screen.Width, World.Screen.Height);
        var w = rect.Width;
        var h = rect.Height;
        safeAreaTransform.AnchorMin = new Vector2(s.X / w, s.Y / h);
        safeAreaTransform.AnchorMax = new Vector2((s.X + s.Width) / w, (s.Y + s.Height) / h);
    }
}
