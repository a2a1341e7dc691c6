using System.Globalization;
using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// The settings card: a gear in the main menu's top-left corner (or Tab, or a pad's Select) and the pause card's
/// Settings button open it over a dimmed screen. It holds the effects volume, fullscreen, vertical sync, drawing
/// quality, the frame-rate overlay, colour assist and reduced motion, and a Controls panel listing every key and pad
/// button. Each change is applied and stored at once (<see cref="GameSettings"/>); the stored values are applied when
/// the game starts. Under the gear, the main menu shows a one-line key hint.
/// </summary>
/// <remarks>
/// An input system, so it hears keys in paused frames: the world is paused while the card is up, so nothing behind it
/// runs and no press on it starts a run. Up, Down or Tab move the focus (a light band behind the row), Left and Right
/// change the focused row, Enter or Space press it, Esc closes the Controls panel or the card.
/// </remarks>
public sealed class SettingsCard : Component, IInputSystem
{
    /// <summary>The card's canvas order: above the pause card's.</summary>
    public const int CanvasOrder = 920;

    /// <summary>The gear's and the key hint's canvas order: above the screens, under the pause card.</summary>
    public const int GearOrder = 850;

    /// <summary>The choices of drawing quality, beside <see cref="GameSettings.RenderScales"/>.</summary>
    public static readonly string[] QualityNames = ["Automatic", "50 %", "75 %", "100 %"];

    private const float RowHeight = 64;
    // The height of a line of 20 px type as the renderer sets it.
    private const float LineHeight = 22.5f;
    private const float PanelWidth = 460;
    private static readonly Color Ink = new(0.1686f, 0.1373f, 0.251f, 1f);
    private static readonly Color FocusBand = new(0.1686f, 0.1373f, 0.251f, 0.1f);
    private static readonly Color Track = new(0.86f, 0.89f, 0.94f, 1f);
    private static readonly Color Go = new(0.18f, 0.8f, 0.443f, 1f);

    private readonly List<Row> _rows = [];
    private GameSettings _settings = null!;
    private SceneObject _gearLayer = null!;
    private SceneObject _gear = null!;
    private SceneObject _card = null!;
    private SceneObject _panel = null!;
    private SceneObject _controlsPanel = null!;
    private SceneObject _controls = null!;
    private Slider _volume = null!;
    private UIText _volumeText = null!;
    private Toggle _fullscreen = null!;
    private Toggle _overlay = null!;
    private Toggle _vsync = null!;
    private Button _controlsBack = null!;
    private IAudioDevice? _audio;
    private bool _wasPaused;
    private int _focus;
    private int _keysFrame = -1;
    private bool _controlsOnly;

    /// <summary>Whether the card is up.</summary>
    public bool IsOpen => _card.ActiveSelf;

    /// <summary>Whether the Controls panel is up over the card.</summary>
    public bool ShowsControls => _controls.ActiveSelf;

    /// <summary>Whether the gear (and the key hint) shows: on a settled main menu with no card up.</summary>
    public bool ShowsGear => _gear.ActiveInHierarchy;

    /// <summary>The focused row's name ("Volume", "Fullscreen", ..., "Controls", "Done").</summary>
    public string Focused => _rows[_focus].Name;

    /// <summary>Whether the card opened or closed in this frame: the pause card leaves this frame's keys to it.</summary>
    public bool TookKeysThisFrame => _keysFrame == World.Time.FrameCount;

    /// <summary>The names of the rows, top to bottom.</summary>
    public IEnumerable<string> RowNames => _rows.Select(static r => r.Name);

    /// <summary>The gear's button, for a press from code.</summary>
    public Button Gear => _gear.GetComponent<Button>()!;

    protected override void OnCreated()
    {
        _settings = GameSettings.Of(World);
        BuildGear();
        BuildCard();
        ApplyAll();
        World.AddInputSystem(this);
    }

    /// <summary>Puts the card up, from the main menu or over the pause card; the world stays paused while it shows.</summary>
    public void Open()
    {
        if (IsOpen)
        {
            return;
        }
        ReadBack();
        _wasPaused = World.IsPaused;
        _card.SetActive(true);
        _controls.SetActive(false);
        _controlsOnly = false;
        _gearLayer.SetActive(false);
        World.IsPaused = true;
        Fit();
        SetFocus(0);
        _keysFrame = World.Time.FrameCount;
    }

    /// <summary>Puts the Controls panel up on its own (the pause card's Controls button): closing it closes the card.</summary>
    public void OpenControls()
    {
        Open();
        _controls.SetActive(true);
        _controlsOnly = true;
    }

    /// <summary>Takes the card down; the world goes on as it was before (still paused under the pause card).</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        _card.SetActive(false);
        World.IsPaused = _wasPaused;
        _keysFrame = World.Time.FrameCount;
    }

    public void ProcessInput(Input input)
    {
        if (World.Services.Find<IAudioDevice>() != _audio)
        {
            // The device was set after the scene started (or swapped): it hears the volume too.
            ApplyVolume();
        }
        KeepHostChanges();
        if (IsOpen)
        {
            Fit();
            if (!TookKeysThisFrame)
            {
                CardKeys(input);
            }
            return;
        }
        var onMenu = IsOnSettledMenu();
        _gearLayer.SetActive(onMenu);
        if (onMenu && input.GetKeyDown(Key.Tab))
        {
            Open();
        }
    }

    private bool IsOnSettledMenu() =>
        !World.IsPaused && RootManager.gameplayManager is { IsDestroyed: false, state: SceneState.MainMenu }
        && RootManager.uiManager is { IsDestroyed: false } screens && screens.IsSettledIn(UIState.MainMenu);

    private void CardKeys(Input input)
    {
        if (ShowsControls)
        {
            if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
            {
                CloseControls();
            }
            return;
        }
        if (input.GetKeyDown(Key.Escape))
        {
            Close();
            return;
        }
        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Tab))
        {
            SetFocus((_focus + 1) % _rows.Count);
        }
        else if (input.GetKeyDown(Key.Up))
        {
            SetFocus((_focus + _rows.Count - 1) % _rows.Count);
        }
        var row = _rows[_focus];
        var step = (input.GetKeyDown(Key.Right) ? 1 : 0) - (input.GetKeyDown(Key.Left) ? 1 : 0);
        if (step != 0)
        {
            switch (row.Control)
            {
                case Slider s:
                    s.Step(step);
                    break;
                case Choice c:
                    c.Step(step);
                    break;
                case Toggle t when t.IsOn != step > 0:
                    t.Flip();
                    break;
            }
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
        {
            switch (row.Control)
            {
                case Toggle t:
                    t.Flip();
                    break;
                case Choice c:
                    c.Step(1);
                    break;
                default:
                    row.Button?.Click();
                    break;
            }
        }
    }

    // ----- applying and keeping -----

    private void ApplyAll()
    {
        ApplyVolume();
        // On unless the player turned it off: the game's own set-up asks for a phone's (no vertical sync, 60 a second),
        // which on a 120 or 144 Hz desktop display would tear and judder.
        World.Time.VSync = _settings.VSync ?? true;
        if (World.Services.Find<IDisplayOptions>() is { } display)
        {
            display.RenderScale = _settings.RenderScale == 0 ? null : _settings.RenderScale / 100f;
            display.ShowOverlay = _settings.ShowOverlay;
        }
        GatePalette.Apply(World, _settings.ColourAssist);
    }

    private void ApplyVolume()
    {
        _audio = World.Services.Find<IAudioDevice>();
        if (_audio is not null)
        {
            _audio.Volume = _settings.Volume / 100f;
        }
    }

    // F3 and F11 work without the card: the overlay's state is kept as if set here, and the card shows both as they are.
    private void KeepHostChanges()
    {
        if (World.Services.Find<IDisplayOptions>() is { } display && display.ShowOverlay != _settings.ShowOverlay)
        {
            _settings.ShowOverlay = display.ShowOverlay;
            _overlay.IsOn = display.ShowOverlay;
        }
    }

    // The card shows what is in force now, whatever changed it since it last showed.
    private void ReadBack()
    {
        _volume.Value = _settings.Volume;
        _volumeText.Text = Percent(_settings.Volume);
        var display = World.Services.Find<IDisplayOptions>();
        _fullscreen.IsOn = display?.Fullscreen ?? false;
        _fullscreen.Interactable = display is not null;
        _overlay.IsOn = _settings.ShowOverlay;
        _vsync.IsOn = World.Time.VSync;
    }

    private static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + " %";

    // ----- building -----

    private void BuildGear()
    {
        _gearLayer = World.CreateObject("SettingsGear", Transform);
        _gearLayer.AddComponent<Canvas>().SortOrder = GearOrder;
        // Top left, across from the coin counter and above the levels strip.
        _gear = World.CreateObject("Gear", _gearLayer.Transform);
        Place(_gear, new Vector2(0, 1), new Vector2(0, 1), new Vector2(72, 72), new Vector2(22, -22), new Vector2(0, 1));
        var back = _gear.AddComponent<UIImage>();
        back.Sprite = World.Resources.Load<Sprite>("Canvas/round");
        back.Color = Ink with { A = 0.55f };
        var button = _gear.AddComponent<Button>();
        button.PressDepth = 4;
        button.AddListener(Open);
        var icon = World.CreateObject("Icon", _gear.Transform);
        Place(icon, Vector2.Zero, Vector2.One, new Vector2(-14, -14), Vector2.Zero);
        var picture = icon.AddComponent<UIImage>();
        picture.Sprite = World.Resources.Load<Sprite>("Canvas/gear");
        picture.RaycastTarget = false;

        // The keys, in small type at the foot of the main menu, under its call to play.
        var hint = World.CreateObject("KeyHint", _gearLayer.Transform);
        Place(hint, new Vector2(0, 0), new Vector2(1, 0), new Vector2(-24, 30), new Vector2(0, 26), new Vector2(0.5f, 0.5f));
        var text = Label(hint, ControlsList.MenuHint, 18, Color.White, bold: true);
        text.OutlineColor = Ink;
        text.OutlineWidth = 3;
        _gearLayer.SetActive(false);
    }

    // Both panels whole inside the room the canvas leaves below the HUD (the pause card's margins), from where they are built: the centre.
    private void Fit()
    {
        UIFit.KeepInside(_panel, _panel, Vector2.Zero, PauseCard.CardMargins);
        UIFit.KeepInside(_controlsPanel, _controlsPanel, Vector2.Zero, PauseCard.CardMargins);
    }

    private void BuildCard()
    {
        _card = World.CreateObject("SettingsCard", Transform);
        _card.AddComponent<Canvas>().SortOrder = CanvasOrder;
        Dim(_card);
        var rows = new (string Name, string Title)[]
        {
            ("Volume", "Effects volume"), ("Fullscreen", "Fullscreen"), ("VSync", "Vertical sync"), ("Quality", "Drawing quality"),
            ("Overlay", "Frame rate shown"), ("ColourAssist", "Colour assist"), ("ReducedMotion", "Reduced motion"),
        };
        var height = 110 + (rows.Length * RowHeight) + 110;
        var panel = Panel(_card, "Panel", new Vector2(PanelWidth, height));
        _panel = panel;
        Solid(panel);
        var title = World.CreateObject("Title", panel.Transform);
        Place(title, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(PanelWidth - 40, 80), new Vector2(0, -52));
        Label(title, "Settings", 54, Ink, display: true);

        var top = -110f;
        foreach (var (name, caption) in rows)
        {
            var row = RowBase(panel, name, caption, top);
            switch (name)
            {
                case "Volume":
                    (_volume, _volumeText) = VolumeSlider(row);
                    _rows.Add(new Row(name, row, _volume, null));
                    break;
                case "Quality":
                    var quality = QualityChoice(row);
                    _rows.Add(new Row(name, row, quality, null));
                    break;
                default:
                    var toggle = Switch(row, name);
                    _rows.Add(new Row(name, row, toggle, null));
                    break;
            }
            top -= RowHeight;
        }

        var controls = BigButton(panel, "Controls", "Controls", "Canvas/buttonGold", new Vector2(-112, 60));
        controls.AddListener(() => _controls.SetActive(true));
        _rows.Add(new Row("Controls", controls.SceneObject, null, controls));
        var done = BigButton(panel, "Done", "Done", "Canvas/buttonGreen", new Vector2(112, 60));
        done.AddListener(Close);
        _rows.Add(new Row("Done", done.SceneObject, null, done));

        BuildControls();
        _card.SetActive(false);
    }

    private void BuildControls()
    {
        _controls = World.CreateObject("Controls", _card.Transform);
        Place(_controls, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Dim(_controls);
        var lines = ControlsList.Entries.Length;
        var panel = Panel(_controls, "Panel", new Vector2(PanelWidth, 120 + (lines * LineHeight) + 120));
        _controlsPanel = panel;
        Solid(panel);
        var title = World.CreateObject("Title", panel.Transform);
        Place(title, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(PanelWidth - 40, 80), new Vector2(0, -52));
        Label(title, "Controls", 54, Ink, display: true);
        var (keys, actions) = ControlsList.Columns();
        var keyColumn = World.CreateObject("Keys", panel.Transform);
        Place(keyColumn, new Vector2(0, 1), new Vector2(0, 1), new Vector2(190, lines * LineHeight), new Vector2(24, -116), new Vector2(0, 1));
        var k = Label(keyColumn, keys, 20, Ink, bold: true);
        k.Alignment = TextAlign.Left;
        var actionColumn = World.CreateObject("Actions", panel.Transform);
        Place(actionColumn, new Vector2(0, 1), new Vector2(0, 1), new Vector2(230, lines * LineHeight), new Vector2(214, -116), new Vector2(0, 1));
        var a = Label(actionColumn, actions, 20, Ink, bold: false);
        a.Alignment = TextAlign.Left;
        _controlsBack = BigButton(panel, "Back", "Back", "Canvas/buttonGreen", new Vector2(0, 60));
        _controlsBack.AddListener(CloseControls);
        _controls.SetActive(false);
    }

    private void CloseControls()
    {
        _controls.SetActive(false);
        if (_controlsOnly)
        {
            Close();
        }
    }

    private SceneObject RowBase(SceneObject panel, string name, string caption, float top)
    {
        var row = World.CreateObject(name, panel.Transform);
        Place(row, new Vector2(0, 1), new Vector2(1, 1), new Vector2(-32, RowHeight), new Vector2(0, top - (RowHeight / 2)));
        var focus = World.CreateObject("Focus", row.Transform);
        Place(focus, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        PanelImage(focus, FocusBand, 0.14f).RaycastTarget = false;
        focus.SetActive(false);
        var label = World.CreateObject("Caption", row.Transform);
        Place(label, new Vector2(0, 0), new Vector2(0, 1), new Vector2(220, 0), new Vector2(14, 0), new Vector2(0, 0.5f));
        Label(label, caption, 26, Ink, bold: true).Alignment = TextAlign.Left;
        return row;
    }

    private (Slider, UIText) VolumeSlider(SceneObject row)
    {
        var o = World.CreateObject("Slider", row.Transform);
        Place(o, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(150, RowHeight), new Vector2(-78, 0), new Vector2(1, 0.5f));
        var slider = o.AddComponent<Slider>();
        slider.MaxValue = 100;
        slider.StepSize = 5;
        slider.WholeSteps = true;
        slider.Interactable = true;
        var bar = World.CreateObject("Bar", o.Transform);
        Place(bar, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 16), Vector2.Zero);
        Pill(bar, Track);
        var fill = World.CreateObject("Fill", bar.Transform);
        Place(fill, new Vector2(0, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f));
        Pill(fill, Go);
        var knob = World.CreateObject("Knob", o.Transform);
        Place(knob, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(40, 40), Vector2.Zero);
        var k = knob.AddComponent<UIImage>();
        k.Sprite = World.Resources.Load<Sprite>("Canvas/knob");
        k.RaycastTarget = false;
        var value = World.CreateObject("Value", row.Transform);
        Place(value, new Vector2(1, 0), new Vector2(1, 1), new Vector2(70, 0), new Vector2(-4, 0), new Vector2(1, 0.5f));
        var text = Label(value, Percent(_settings.Volume), 22, Ink, bold: true);
        text.Alignment = TextAlign.Right;
        slider.Value = _settings.Volume;
        slider.AddListener(v =>
        {
            _settings.Volume = (int)MathF.Round(v);
            text.Text = Percent(_settings.Volume);
            ApplyVolume();
        });
        return (slider, text);
    }

    private Choice QualityChoice(SceneObject row)
    {
        var o = World.CreateObject("Choice", row.Transform);
        Place(o, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(196, RowHeight), Vector2.Zero, new Vector2(1, 0.5f));
        foreach (var (side, x, flip) in new[] { ("Back", 0f, true), ("On", 1f, false) })
        {
            var arrow = World.CreateObject(side + "Arrow", o.Transform);
            Place(arrow, new Vector2(x, 0.5f), new Vector2(x, 0.5f), new Vector2(32, 32), new Vector2(x == 0 ? 18 : -18, 0));
            var picture = arrow.AddComponent<UIImage>();
            picture.Sprite = World.Resources.Load<Sprite>("Canvas/chevron");
            picture.RaycastTarget = false;
            if (flip)
            {
                arrow.Transform.LocalEulerAngles = new Vector3(0, 0, 180);
            }
        }
        var label = World.CreateObject("Label", o.Transform);
        Place(label, Vector2.Zero, Vector2.One, new Vector2(-72, 0), Vector2.Zero);
        Label(label, "", 22, Ink, bold: true);
        var choice = o.AddComponent<Choice>();
        choice.Options = QualityNames;
        choice.Index = Math.Max(0, Array.IndexOf(GameSettings.RenderScales, _settings.RenderScale));
        choice.AddListener(i =>
        {
            _settings.RenderScale = GameSettings.RenderScales[i];
            if (World.Services.Find<IDisplayOptions>() is { } display)
            {
                display.RenderScale = _settings.RenderScale == 0 ? null : _settings.RenderScale / 100f;
            }
        });
        return choice;
    }

    private Toggle Switch(SceneObject row, string name)
    {
        var o = World.CreateObject("Switch", row.Transform);
        Place(o, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var track = World.CreateObject("Track", o.Transform);
        Place(track, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(84, 44), new Vector2(-16, 0), new Vector2(1, 0.5f));
        Pill(track, Track);
        var off = World.CreateObject("KnobOff", track.Transform);
        Place(off, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(22, 0));
        Picture(off, "Canvas/knob");
        var on = World.CreateObject("On", o.Transform);
        Place(on, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(84, 44), new Vector2(-16, 0), new Vector2(1, 0.5f));
        Pill(on, Go);
        var knob = World.CreateObject("Knob", on.Transform);
        Place(knob, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(40, 40), new Vector2(-22, 0));
        Picture(knob, "Canvas/knob");
        // The whole row is the switch: a target as tall as the row, not only the small track.
        var toggle = o.AddComponent<Toggle>();
        switch (name)
        {
            case "Fullscreen":
                _fullscreen = toggle;
                toggle.AddListener(v =>
                {
                    if (World.Services.Find<IDisplayOptions>() is { } display)
                    {
                        display.Fullscreen = v;
                    }
                });
                break;
            case "VSync":
                _vsync = toggle;
                toggle.AddListener(v =>
                {
                    _settings.VSync = v;
                    World.Time.VSync = v;
                });
                break;
            case "Overlay":
                _overlay = toggle;
                toggle.IsOn = _settings.ShowOverlay;
                toggle.AddListener(v =>
                {
                    _settings.ShowOverlay = v;
                    if (World.Services.Find<IDisplayOptions>() is { } display)
                    {
                        display.ShowOverlay = v;
                    }
                });
                break;
            case "ColourAssist":
                toggle.IsOn = _settings.ColourAssist;
                toggle.AddListener(v =>
                {
                    _settings.ColourAssist = v;
                    GatePalette.Apply(World, v);
                });
                break;
            case "ReducedMotion":
                toggle.IsOn = _settings.ReducedMotion;
                toggle.AddListener(v => _settings.ReducedMotion = v);
                break;
        }
        return toggle;
    }

    private Button BigButton(SceneObject panel, string name, string caption, string sprite, Vector2 fromBottom)
    {
        var o = World.CreateObject(name, panel.Transform);
        Place(o, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(200, 76), fromBottom);
        var image = o.AddComponent<UIImage>();
        image.Sprite = World.Resources.Load<Sprite>(sprite);
        var button = o.AddComponent<Button>();
        button.PressDepth = 5;
        var label = World.CreateObject("Label", o.Transform);
        Place(label, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0, 4));
        var text = Label(label, caption, 30, Color.White, bold: true);
        text.OutlineColor = Ink;
        text.OutlineWidth = 3;
        return button;
    }

    private void Dim(SceneObject parent)
    {
        var dim = World.CreateObject("Dim", parent.Transform);
        Place(dim, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        dim.AddComponent<UIImage>().Color = Ink with { A = 0.55f };
    }

    // A second layer of the panel's picture, its first child: what is under the panel (the pause card, the settings)
    // must not show through its lines.
    private void Solid(SceneObject panel)
    {
        var solid = World.CreateObject("Solid", panel.Transform);
        Place(solid, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var layer = solid.AddComponent<UIImage>();
        var under = panel.GetComponent<UIImage>()!;
        (layer.Sprite, layer.Border, layer.BorderScale, layer.Color) = (under.Sprite, under.Border, under.BorderScale, Color.White);
    }

    private SceneObject Panel(SceneObject parent, string name, Vector2 size)
    {
        var panel = World.CreateObject(name, parent.Transform);
        Place(panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        PanelImage(panel, Color.White, 0.25f);
        return panel;
    }

    private void Pill(SceneObject o, Color color) => PanelImage(o, color, 0.2f).RaycastTarget = false;

    // The rounded panel picture, its corners drawn at borderScale of their size.
    private UIImage PanelImage(SceneObject o, Color color, float borderScale)
    {
        var image = o.AddComponent<UIImage>();
        image.Sprite = World.Resources.Load<Sprite>("Canvas/panel");
        image.Border = new Vector4(110, 110, 110, 110);
        image.BorderScale = borderScale;
        image.Color = color;
        return image;
    }

    private void Picture(SceneObject o, string sprite)
    {
        var image = o.AddComponent<UIImage>();
        image.Sprite = World.Resources.Load<Sprite>(sprite);
        image.RaycastTarget = false;
    }

    private UIText Label(SceneObject o, string text, float size, Color color, bool bold = false, bool display = false)
    {
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.RichText = false;
        t.Font = World.Resources.Load<FontFace>(display ? "Fonts/CherryBomb-Regular" : bold ? "Fonts/Dosis-ExtraBold" : "Fonts/Dosis-SemiBold");
        return t;
    }

    private static RectTransform Place(SceneObject o, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var rect = o.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    private void SetFocus(int focus)
    {
        _focus = focus;
        for (var i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            if (row.Button is not null)
            {
                var k = i == focus ? PauseCard.FocusScale : 1f;
                row.Object.Transform.LocalScale = new Vector3(k, k, 1);
            }
            else
            {
                row.Object.Transform.Find("Focus")?.SceneObject.SetActive(i == focus);
            }
        }
    }

    private readonly record struct Row(string Name, SceneObject Object, UIControl? Control, Button? Button);
}
