using System.Globalization;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Physics;
using SnakeFlip.Engine.Tweening;

namespace SnakeFlip.Game;

/// <summary>
/// Follows a long run level by level: the result of each session as it ends, and what is alive on the next level's
/// settled main menu just before its run starts (scene objects, tweens, physics bodies, routines, managed memory),
/// which is the same state as after start-up, so any growth between levels is a leak.
/// </summary>
public sealed class SoakWatch(World world)
{
    private bool _ending;
    private bool _waitingForMenu;
    private SoakLevel _pending;
    private SoakLevel _quiet;
    private bool _sampled;

    /// <summary>Every finished level, in order.</summary>
    public List<SoakLevel> Levels { get; } = [];

    /// <summary>Frames since the last level finished; a run that stops making progress shows here.</summary>
    public int FramesSinceLast { get; private set; }

    /// <summary>Call once after every frame; returns the level that finished with this frame's settled menu, if any.</summary>
    public SoakLevel? Observe()
    {
        FramesSinceLast++;
        var session = RootManager.gameplayManager;
        var screens = RootManager.uiManager;
        if (session is null || screens is null)
        {
            return null;
        }
        if (session.state is SceneState.WinStage or SceneState.DeadStage)
        {
            // Sampled every frame until the button ends the session: the last values are those it awards.
            _ending = true;
            _pending = new SoakLevel(
                RootManager.levelManager?.currentLevel ?? 0,
                session.state == SceneState.WinStage,
                session.numCoins,
                session.movement?.snakeNodes.Count ?? 0,
                0, 0, 0, 0, 0);
            return null;
        }
        if (_ending && session.state == SceneState.MainMenu)
        {
            _ending = false;
            _waitingForMenu = true;
        }
        if (_waitingForMenu && session.world is not null && screens.guiActiveState == UIState.MainMenu && session.state == SceneState.MainMenu)
        {
            // Counted on every frame of the settled menu; the last frame before the next run is the one kept, when the
            // menu's fades and the new snake's growth are over.
            var physics = PhysicsWorld.Of(world);
            _quiet = _pending with
            {
                Objects = world.ObjectCount,
                Tweens = world.Tweens().ActiveCount,
                Bodies = physics.SolverBodyCount,
                Routines = world.Routines.Count,
            };
            _sampled = true;
            return null;
        }
        if (_waitingForMenu && _sampled && session.state != SceneState.MainMenu)
        {
            _waitingForMenu = false;
            _sampled = false;
            var done = _quiet with { MemoryMB = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0) };
            Levels.Add(done);
            FramesSinceLast = 0;
            return done;
        }
        return null;
    }
}

/// <summary>One finished level of a long run and what was alive on the next level's settled main menu.</summary>
public readonly record struct SoakLevel(int Level, bool Won, int Coins, int Nodes, int Objects, int Tweens, int Bodies, int Routines, double MemoryMB)
{
    /// <summary>"level 3: won, coins 17, nodes 45, objects 812, tweens 14, bodies 63, routines 2, memory 41.2 MB".</summary>
    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"level {Level}: {(Won ? "won" : "lost")}, coins {Coins}, nodes {Nodes}, objects {Objects}, tweens {Tweens}, bodies {Bodies}, routines {Routines}, memory {MemoryMB:F1} MB");
}
