using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>
/// A run of level 1 started with the press held (so no flip): the snake drops to the floor and runs on, with an empty
/// stretch of track ahead for a test to place its own pieces in, from the game's own track templates.
/// </summary>
internal sealed class TrackRun
{
    public TrackRun(bool start = true, double frameDelta = 1.0 / 60.0, int? seed = null)
    {
        Run = new GameRun(seed: seed);
        Run.Host.FrameDelta = frameDelta;
        Run.SettleMainMenu();
        if (start)
        {
            Host.Press();
            Host.Step();
            Assert.Equal(SceneState.InGame, Session.state);
        }
    }

    public GameRun Run { get; }

    public HeadlessHost Host => Run.Host;

    public World World => Run.World;

    public GamePlayManager Session => Run.Session;

    public CharMovement Snake => Session.movement!;

    public CharCollecter Collecter => Session.collecter!;

    public Vector3 Head => Snake.Transform.Position;

    public int Active => Snake.snakeNodes.Count(static n => n.Tag == GameTags.ActiveNode);

    /// <summary>An instance of a track template in the level, at <paramref name="at"/>.</summary>
    public SceneObject Spawn(string template, Vector3 at)
    {
        var o = World.Instantiate(World.Resources.Load<Template>("Prefabs/Track/" + template), at, Quaternion.Identity, Session.world!.Transform);
        return o;
    }

    /// <summary>A gate of <paramref name="kind"/> standing tall across the track <paramref name="ahead"/> units in front of the head.</summary>
    public SceneObject Gate(Multiplier.MultiplyTypes kind, int by, float ahead = 3, float x = 0)
    {
        var gate = Spawn("Gate", new Vector3(x, Head.Y, Head.Z + ahead));
        gate.Transform.LocalScale = new Vector3(1, 4, 1);
        var m = gate.AddComponent<Multiplier>();
        m.type = kind;
        m.multiplyBy = by;
        return gate;
    }

    /// <summary>Runs frames until the head has passed <paramref name="z"/>.</summary>
    public void RunPast(float z) => Host.StepUntil(() => Head.Z > z, 600);
}
