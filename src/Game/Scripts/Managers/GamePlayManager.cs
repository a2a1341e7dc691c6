using System.Numerics;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Physics;

namespace SnakeFlip.Game;

/// <summary>
/// The game session: builds the level and a fresh player, keeps the scene state, starts the run on the first touch,
/// counts the run's coins, runs the win stage and the death, feeds the progress bar, and at the end of the session
/// awards the coins and removes the level and the player.
/// </summary>
/// <remarks>
/// Wins and deaths may be asked for freely: outside <see cref="SceneState.InGame"/> they are ignored, so whichever
/// comes first decides the run.
/// </remarks>
public sealed class GamePlayManager : QuillBehavior
{
    private const string PlayerKey = "Player";
    private const string NodeKey = "SnakeNode";

    /// <summary>The player's template.</summary>
    public const string PlayerTemplatePath = "Prefabs/Player/Player";

    /// <summary>The template of one snake node.</summary>
    public const string NodeTemplatePath = "Prefabs/Player/SnakeNode";

    /// <summary>The virtual camera of the object tagged "MainVCAM".</summary>
    public VirtualCamera? mainVCAM { get; private set; }

    internal CharMovement? movement;
    internal CharAnimator? animator;
    internal CharCollecter? collecter;
    internal RigidBody? playerRigidbody;
    internal Vector3 playerSpawnPoint = new(0, 8, 0);
    internal Dictionary<string, Template> vfxs = [];

    /// <summary>The template table: "Player" and "SnakeNode", loaded when the manager is created.</summary>
    public Dictionary<string, Template> prefabs = [];

    /// <summary>The current level instance; the snake's nodes live under it.</summary>
    public SceneObject? world { get; private set; }

    internal SceneObject? player;
    internal ParticleSystem? coinVfx;
    private SceneState _state = SceneState.MainMenu;
    internal bool isLevelReady;
    internal int numCoins;
    internal float bonusMultiplier = 1f;
    internal int level;

    /// <summary>While true the progress bar is not fed; nothing in the game sets it.</summary>
    public bool isBonusStageActive { get; private set; }

    /// <summary>Where the session is.</summary>
    public SceneState state
    {
        get => _state;
        set => _state = value;
    }

    /// <summary>Builds level template <paramref name="level"/> (1 to 6) at the origin and a new player at the spawn point.</summary>
    /// <remarks>Destroys nothing: the previous level and player must be gone (<see cref="EndSession"/>).</remarks>
    /// <exception cref="FileNotFoundException">The level template is missing.</exception>
    public void SetupGame(int level)
    {
        this.level = level;
        var p = World.Instantiate(prefabs[PlayerKey], playerSpawnPoint, Quaternion.Identity);
        player = p;
        playerRigidbody = p.GetComponent<RigidBody>();
        movement = p.GetComponent<CharMovement>();
        collecter = p.GetComponent<CharCollecter>();
        uiManager.SetPlayer(p.Transform);
        coinVfx = p.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        if (mainVCAM is not null && mainVCAM.SceneObject.GetComponent<CamFollow>() is { } follow)
        {
            follow.playerS = p.Transform;
            var cam = follow.Transform;
            cam.Position = new Vector3(cam.Position.X, cam.Position.Y, p.Transform.Position.Z);
            follow.Reset();
        }
        var path = GameBoot.LevelPath(level);
        var template = ResourceLoader.LoadPrefab(path);
        world = World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        LevelValidator.ThrowIfBrokenOnce(template, world, path);
        isLevelReady = true;
    }

    /// <summary>Starts the run, if the screens have settled in their main menu.</summary>
    public void StartGame()
    {
        if (uiManager.guiActiveState != UIState.MainMenu)
        {
            return;
        }
        levelManager.OnLevelStart();
        state = SceneState.InGame;
        uiManager.SetUIState(UIState.InGame, true, 0, 1);
        if (World.FindWithTag(GameTags.FinishLine) is { } finish)
        {
            uiManager.LevelProgressBar.MaxValue = finish.Transform.Position.Z;
        }
    }

    /// <summary>Counts a coin of the run and flies one to the HUD counter. <paramref name="pos"/> is not used.</summary>
    public void GainCoin(Vector3 pos)
    {
        numCoins++;
        coinVfx?.Play();
        uiManager.AddCollectibleToUI(1, -200, 1.5f, false, true, Vector3.Zero);
    }

    /// <summary>The finish line: stop, turn to the camera, and ask for the success screen 2 s later.</summary>
    public void RunWinStage()
    {
        if (state != SceneState.InGame)
        {
            return;
        }
        state = SceneState.WinStage;
        bonusMultiplier = 1f;
        if (playerRigidbody is not null)
        {
            playerRigidbody.Velocity = Vector3.Zero;
            playerRigidbody.AngularVelocity = Vector3.Zero;
        }
        if (player is not null && Camera.Main(World) is { } cam)
        {
            var t = player.Transform;
            t.LookAt(cam.Transform);
            t.LocalEulerAngles = new Vector3(0, t.LocalEulerAngles.Y, 0);
        }
        if (player is not null)
        {
            var line = World.FindWithTag("FinishLine")?.Transform.Position ?? player.Transform.Position;
            Payoff.Finish(World, new Vector3(line.X, line.Y, player.Transform.Position.Z));
        }
        audioManager.PlaySfx("LevelSuccess", 1);
        // The coins and multiplier are read when the call runs, not now.
        animManager.CallAfter(() => uiManager.SetUIState(UIState.SuccessLevel, true, numCoins, bonusMultiplier), 2f);
    }

    /// <summary>The death: the body goes limp, the camera lets go, and 1 s later the fail sound and the fail screen.</summary>
    public void Die()
    {
        if (state != SceneState.InGame)
        {
            return;
        }
        if (collecter is not null)
        {
            collecter.bending = false;
        }
        // The body goes limp: nothing holds it to the track any more.
        playerRigidbody?.ClearLocks();
        state = SceneState.DeadStage;
        if (mainVCAM is not null)
        {
            mainVCAM.Follow = null;
        }
        if (player is not null && movement is not null)
        {
            var body = prefabs.TryGetValue(NodeKey, out var node) ? node.FindAsset<Material>()?.Color ?? Color.White : Color.White;
            var head = player.GetComponent<MeshRenderer>()?.SharedMaterial?.Color ?? Color.White;
            Payoff.Death(World, movement, body.WithAlpha(1), head.WithAlpha(1));
        }
        audioManager.PlaySfx("Death", 1);
        animManager.CallAfter(() =>
        {
            audioManager.PlaySfx("LevelFail", 1);
            uiManager.SetUIState(UIState.FailLevel, true, 0, 1);
        }, 1f);
    }

    /// <summary>How far the camera moves aside for the snake: one unit per 25 grown nodes.</summary>
    public float GetExtraCameraDistance() => (movement?.animatedNodeCount ?? 0) / 25f;

    /// <summary>Creates the effect <paramref name="vfxKey"/> at <paramref name="pos"/> and removes it after <paramref name="duration"/> seconds.</summary>
    /// <exception cref="KeyNotFoundException">No effect of that key.</exception>
    public void SpawnVfx(string vfxKey, Vector3 pos, float duration, Transform? parent)
    {
        var t = vfxs[vfxKey];
        var o = World.Instantiate(t, pos, t.Rotation, parent);
        World.Destroy(o, duration);
    }

    /// <summary>Ends the session: awards the run's coins and removes the level (with every node) and the player.</summary>
    public void EndSession()
    {
        isLevelReady = false;
        state = SceneState.MainMenu;
        isBonusStageActive = false;
        var award = (int)(numCoins * Math.Max(1f, bonusMultiplier));
        levelManager.GainCoins(award);
        numCoins = 0;
        bonusMultiplier = 1f;
        World.Destroy(world);
        world = null;
        World.Destroy(player);
        player = null;
    }

    protected override void OnCreated()
    {
        RootManager.gameplayManager = this;
        mainVCAM = World.FindWithTag(GameTags.MainVirtualCamera)?.GetComponent<VirtualCamera>();
        LoadResources();
    }

    protected override void OnFirstRun()
    {
        LoadManagers();
        PreloadVfxs();
        SetupGame(levelManager.realLevel);
    }

    protected override void OnStep()
    {
        if (state == SceneState.InGame && !isBonusStageActive && movement is not null)
        {
            uiManager.LevelProgressBar.Value = GetCurProgress();
        }
    }

    private void LoadResources()
    {
        prefabs[PlayerKey] = ResourceLoader.LoadPrefab(PlayerTemplatePath);
        prefabs[NodeKey] = ResourceLoader.LoadPrefab(NodeTemplatePath);
    }

    // Each effect is made once, out of sight, before its first real use.
    private void PreloadVfxs()
    {
        var cam = Camera.Main(World)?.Transform;
        foreach (var t in vfxs.Values)
        {
            var o = World.Instantiate(t, cam);
            o.Transform.LocalPosition = new Vector3(0, 0, 10);
            o.Transform.LocalScale = Vector3.Zero;
            World.Destroy(o, 0.1f);
        }
    }

    private float GetCurProgress() => movement?.Transform.Position.Z ?? 0f;
}
