using System.Numerics;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Physics;

namespace SnakeFlip.Game;

/// <summary>
/// F5 for level authors: reads the current level's files afresh from disk and checks them; a sound level replaces the
/// old one and the level is built again on the main menu, a faulty one is shown on screen (file, object path, what is
/// wrong) and the last good level stays.
/// </summary>
/// <remarks>An input system, so it hears F5 at the start of the frame; the rebuild itself goes the session's usual way.</remarks>
public sealed class LevelReloader : Component, IInputSystem
{
    /// <summary>Seconds of real time the fault stays on screen.</summary>
    public const float FaultSeconds = 8f;

    private SceneObject? _panel;
    private UIText? _text;
    private double _hideAt;

    /// <summary>The fault last shown, or empty.</summary>
    public string Fault { get; private set; } = "";

    /// <summary>Whether the fault is on screen.</summary>
    public bool IsShowingFault => _panel is { ActiveSelf: true };

    protected override void OnCreated()
    {
        _panel = World.CreateObject("LevelFault", Transform);
        _panel.AddComponent<Canvas>().SortOrder = 1001;
        var back = World.CreateObject("Back", _panel.Transform);
        var rect = back.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(-16, 150);
        rect.AnchoredPosition = new Vector2(0, 8);
        back.AddComponent<UIImage>().Color = new Color(0.1686f, 0.1373f, 0.251f, 0.9f);
        var line = World.CreateObject("Text", back.Transform);
        var lineRect = line.AddComponent<RectTransform>();
        lineRect.AnchorMin = Vector2.Zero;
        lineRect.AnchorMax = Vector2.One;
        lineRect.SizeDelta = new Vector2(-20, -12);
        _text = line.AddComponent<UIText>();
        _text.FontSize = 17;
        _text.RichText = false;
        _text.Alignment = TextAlign.Left;
        _text.Color = new Color(1f, 0.3f, 0.43f, 1f);
        _panel.SetActive(false);
        World.AddInputSystem(this);
    }

    public void ProcessInput(Input input)
    {
        if (IsShowingFault && World.Time.RealTimeAsDouble >= _hideAt)
        {
            _panel!.SetActive(false);
        }
        if (input.GetKeyDown(Key.F5) && !World.IsPaused)
        {
            Reload();
        }
    }

    /// <summary>
    /// Reloads and restarts the current level; returns false (and shows why) when the files on disk are faulty, and
    /// false (doing nothing) unless the session and the screens have settled on the main menu or in the run.
    /// </summary>
    public bool Reload()
    {
        var levels = RootManager.levelManager;
        var session = RootManager.gameplayManager;
        if (levels is not { IsDestroyed: false } || session is not { IsDestroyed: false } || session.world is null)
        {
            return false;
        }
        // Only from a settled menu or run: while the screens change, or on the way to an end screen, the request for the
        // menu below would be dropped or overtaken, and the session would sit on the menu under screens no press leaves.
        var screens = RootManager.uiManager;
        if (!(session.state == SceneState.MainMenu && screens.IsSettledIn(UIState.MainMenu))
            && !(session.state == SceneState.InGame && screens.IsSettledIn(UIState.InGame)))
        {
            return false;
        }
        var path = GameBoot.LevelPath(levels.realLevel);
        FreshAssets<Template> fresh;
        try
        {
            fresh = World.Resources.Reload<Template>(path);
        }
        catch (AssetException e)
        {
            return Refuse($"{Path.GetFileName(e.File)}: {e.JsonPath}: {e.Problem}");
        }
        catch (FileNotFoundException e)
        {
            return Refuse($"{path}: {e.Message}");
        }
        var problems = Validate(World, fresh.Asset);
        if (problems.Count > 0)
        {
            return Refuse(string.Join("\n", problems.Take(4)));
        }
        World.Resources.Commit(fresh);
        _panel!.SetActive(false);
        Fault = "";
        World.Log.Info($"Reloaded {path}.");
        // The usual road back: the session ends, the main menu comes, and the level is built from the new files.
        session.EndSession();
        levels.OnLevelEnd();
        RootManager.uiManager.SetUIState(UIState.MainMenu, false, 0, 1);
        return true;
    }

    private bool Refuse(string fault)
    {
        Fault = fault + " (kept the last good level)";
        _text!.Text = Fault;
        _panel!.SetActive(true);
        _hideAt = World.Time.RealTimeAsDouble + FaultSeconds;
        World.Log.Warning("Level not reloaded: " + Fault);
        return false;
    }

    // Checks a freshly read level beyond what reading it checks, one line per problem naming the object path: built in
    // a scratch world (nothing in it runs) and put through the level check.
    private static List<string> Validate(World world, Template level)
    {
        var scratch = new World(new WorldOptions { AssetsRoot = world.Resources.Root, Seed = 1, BecomesCurrent = false, Log = world.Log });
        GameLayers.Apply(PhysicsWorld.Of(scratch).Layers);
        var built = scratch.Instantiate(level);
        var faults = new List<string>();
        foreach (var f in LevelValidator.Check(built, Path.GetFileName(level.File)))
        {
            if (!f.IsWarning)
            {
                faults.Add(f.ToString());
            }
        }
        return faults;
    }
}
