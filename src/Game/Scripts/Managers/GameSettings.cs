using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// The player's settings, kept in the world's stored settings beside the record: effects volume, vertical sync, drawing
/// quality, the frame-rate overlay, colour assist and reduced motion. (Mute and fullscreen keep the keys they had:
/// <see cref="MuteSwitch.MutedKey"/> and the window's own place.) One per world, made on first use.
/// </summary>
/// <remarks>
/// Read with the record's rules, except that nothing here sets the record aside: a stored value of the wrong kind or
/// out of its range is mended to the nearest valid one (a text to the default), once, with a copy of the original kept
/// beside the record and one warning. A bad setting never stops a launch.
/// </remarks>
public sealed class GameSettings
{
    /// <summary>Effects volume in percent, 0 to 100.</summary>
    public const string VolumeKey = "sfx_volume";

    /// <summary>1: frames wait for the display's refresh; absent, the game's own default holds.</summary>
    public const string VSyncKey = "vsync";

    /// <summary>The 3D scene's fixed render scale in percent (one of <see cref="RenderScales"/>), or 0 for automatic.</summary>
    public const string RenderScaleKey = "render_scale";

    /// <summary>1: the frame-rate overlay shows.</summary>
    public const string OverlayKey = "show_overlay";

    /// <summary>1: gates and hazards take the palette kept apart by every common colour-vision deficiency.</summary>
    public const string ColourAssistKey = "colour_assist";

    /// <summary>1: no pulses or shakes; everything still takes as long as it did.</summary>
    public const string ReducedMotionKey = "reduced_motion";

    /// <summary>The fixed render scales offered, in percent, after automatic (0).</summary>
    public static readonly int[] RenderScales = [0, 50, 75, 100];

    private readonly ISettingsStore _store;

    private GameSettings(ISettingsStore store, Log log)
    {
        _store = store;
        Mend(log);
    }

    /// <summary>The world's settings, read (and mended) when first asked for.</summary>
    public static GameSettings Of(World world)
    {
        if (world.Services.Find<GameSettings>() is { } s)
        {
            return s;
        }
        s = new GameSettings(world.Settings, world.Log);
        world.Services.Set(s);
        return s;
    }

    /// <summary>Effects volume, 0 to 100 (100 when never set).</summary>
    public int Volume
    {
        get => _store.GetInt(VolumeKey, 100);
        set => _store.SetInt(VolumeKey, Math.Clamp(value, 0, 100));
    }

    /// <summary>The player's choice of vertical sync, or null when never made (the game's default then holds).</summary>
    public bool? VSync
    {
        get => _store.KindOf(VSyncKey) == SettingKind.Int ? _store.GetInt(VSyncKey) != 0 : null;
        set
        {
            if (value is { } on)
            {
                _store.SetInt(VSyncKey, on ? 1 : 0);
            }
            else
            {
                _store.DeleteKey(VSyncKey);
            }
        }
    }

    /// <summary>Fixed render scale in percent, or 0 for automatic; anything not offered is taken as automatic.</summary>
    public int RenderScale
    {
        get => _store.GetInt(RenderScaleKey, 0);
        set => _store.SetInt(RenderScaleKey, Array.IndexOf(RenderScales, value) >= 0 ? value : 0);
    }

    public bool ShowOverlay
    {
        get => _store.GetInt(OverlayKey, 0) != 0;
        set => _store.SetInt(OverlayKey, value ? 1 : 0);
    }

    public bool ColourAssist
    {
        get => _store.GetInt(ColourAssistKey, 0) != 0;
        set => _store.SetInt(ColourAssistKey, value ? 1 : 0);
    }

    public bool ReducedMotion
    {
        get => _store.GetInt(ReducedMotionKey, 0) != 0;
        set => _store.SetInt(ReducedMotionKey, value ? 1 : 0);
    }

    /// <summary>Whether <paramref name="world"/>'s player asked for reduced motion: for the pulses and shakes to ask.</summary>
    internal static bool ReducesMotion(World world) => Of(world).ReducedMotion;

    // Each key, what a text there is mended to (null: the key is dropped, so the default holds) and what a stored
    // whole number is mended to.
    private static readonly (string Key, int? Default, Func<int, int> Valid)[] Keys =
    [
        (VolumeKey, 100, static v => Math.Clamp(v, 0, 100)),
        (VSyncKey, null, Flag),
        (RenderScaleKey, 0, static v => Array.IndexOf(RenderScales, v) >= 0 ? v : 0),
        (OverlayKey, 0, Flag),
        (ColourAssistKey, 0, Flag),
        (ReducedMotionKey, 0, Flag),
    ];

    private static int Flag(int v) => v is 0 or 1 ? v : 1;

    private void Mend(Log log)
    {
        var mends = new List<(string Key, string Was, int? Now)>();
        foreach (var (key, fallback, valid) in Keys)
        {
            switch (_store.KindOf(key))
            {
                case SettingKind.Text:
                    mends.Add((key, $"\"{_store.GetString(key)}\"", fallback));
                    break;
                case SettingKind.Int when valid(_store.GetInt(key)) != _store.GetInt(key):
                    mends.Add((key, _store.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture), valid(_store.GetInt(key))));
                    break;
            }
        }
        if (mends.Count == 0)
        {
            return;
        }
        var copy = _store.KeepCopy();
        foreach (var (key, _, now) in mends)
        {
            _store.DeleteKey(key);
            if (now is { } v)
            {
                _store.SetInt(key, v);
            }
        }
        var what = string.Join(", ", mends.Select(static m => $"\"{m.Key}\" {m.Was} -> {(m.Now is { } v ? v.ToString(System.Globalization.CultureInfo.InvariantCulture) : "unset")}"));
        var kept = copy is null ? "" : $"; the original is kept in {copy}";
        log.Warning($"settings: values out of range mended ({what}){kept}");
    }
}
