using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>One headless game from a fresh static state: the scene loaded, silent audio and in-memory analytics recorded.</summary>
internal sealed class GameRun
{
    public GameRun(ISettingsStore? settings = null, string? assetsRoot = null, bool boot = true, int? seed = null, Resources? resources = null)
    {
        RootManager.ResetForTests();
        PlayerPreferences.ResetForTests();
        Settings = settings ?? new MemorySettings();
        Host = new HeadlessHost(new WorldOptions { Settings = Settings, AssetsRoot = assetsRoot, Seed = seed, Resources = resources });
        World.Services.Set<IAudioDevice>(Audio);
        World.Services.Set<IAnalytics>(Analytics);
        if (boot)
        {
            GameBoot.Start(World);
        }
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public ISettingsStore Settings { get; }

    public SilentAudio Audio { get; } = new();

    public MemoryAnalytics Analytics { get; } = new();

    public GamePlayManager Session => RootManager.gameplayManager;

    public GUIManager Screens => RootManager.uiManager;

    public LevelManager Levels => RootManager.levelManager;

    /// <summary>Names of the clips played so far, in order.</summary>
    public List<string> Played => Audio.Played.Select(static p => p.Clip.Name.Split('/')[^1]).ToList();

    /// <summary>Runs frames until the main menu has settled and the first press would be taken.</summary>
    public void SettleMainMenu() => Host.StepUntil(() => Screens.guiActiveState == UIState.MainMenu && Session.world is not null, 600);

    /// <summary>From the settled main menu, the first press: the run starts.</summary>
    public void StartRun()
    {
        SettleMainMenu();
        Host.Tap();
        Assert.Equal(SceneState.InGame, Session.state);
    }

    /// <summary>Waits for an end screen to settle and presses its normal button.</summary>
    public void PressEndButton(string section)
    {
        Host.StepUntil(() => Screens.guiActiveState is UIState.SuccessLevel or UIState.FailLevel, 600);
        Button(section, "ButtonNormal").Click();
    }

    public Button Button(string section, string name) =>
        World.FindFirst<GUIManager>()!.Transform.Find(section)!.Find(name)!.SceneObject.GetComponent<Button>()!;
}
