using System.Globalization;
using System.Numerics;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Physics;
using SnakeFlip.Engine.Tweening;

namespace SnakeFlip.Game;

/// <summary>
/// The player's contacts with the track, on the player's root beside <see cref="CharMovement"/>: coins, gates, the
/// finish line and pads by trigger; traps and bend walls by collision. A bend wall, once begun, is carried on every
/// physics step until it breaks.
/// </summary>
/// <remarks>
/// Every contact of every player collider (root and children) arrives here. Repeats are filtered by the latest trigger
/// and collision objects (several colliders of the player touching one object in a row) and by the z of the last gate
/// (3 units) and the last bend wall (5 units); both remembered z values start at 0, so gates and walls that close to
/// z = 0 never act.
/// </remarks>
public sealed class CharCollecter : QuillBehavior
{
    internal const float GateSpacing = 3f;
    internal const float BendWallSpacing = 5f;

    /// <summary>The factor at which a wall breaks; the progress divides by it minus the starting factor.</summary>
    internal const float BreakFactor = 1.2f;

    private const float ShakeFactor = 0.8f;

    private SceneObject? activeCollisionObject;
    private SceneObject? activeTriggerObject;
    private CharMovement? movement;
    private float lastTakenMultiplierZ;
    private int activeUpPlatforms;
    private int activeDownPlatforms;

    /// <summary>A bend wall is being pushed; a death clears it.</summary>
    public bool bending;

    private bool isShaking;
    private bool ignoreBending;
    private MeshBender? bender;
    private float lastBenderZ;
    private int lastBendWallNeededNode = -1;
    private TextLabel3D? lastBendWallTextMesh;
    private float lastBendWallFactor;
    private float lastBendNodeHit;
    private float lastBendDiff;

    internal int ActiveUpPlatforms => activeUpPlatforms;

    internal int ActiveDownPlatforms => activeDownPlatforms;

    internal bool IsShaking => isShaking;

    internal bool IgnoreBending => ignoreBending;

    internal MeshBender? Bender => bender;


    protected override void OnFirstRun()
    {
        LoadManagers();
        movement = SceneObject.GetComponent<CharMovement>();
    }

    /// <remarks>Before the physics step, in every state of the game: a bend begun keeps going whatever happens.</remarks>
    protected override void OnStep() => ProcessBend();

    /// <remarks>Inside the physics step's contact reporting.</remarks>
    protected override void OnTriggerBegin(SceneObject other)
    {
        var z = other.Transform.Position.Z;
        if (other.Tag == GameTags.Coin && other != activeTriggerObject)
        {
            // The coin lives 0.4 s after the touch; another contact in between lets it count again.
            other.Transform.TweenScale(0f, 0.3f).OnDone(() => World.Destroy(other, 0.1f));
            gameplayManager.GainCoin(other.Transform.Position);
        }
        if (other.Tag == GameTags.Gate && MathF.Abs(z - lastTakenMultiplierZ) > GateSpacing)
        {
            lastTakenMultiplierZ = z;
            ApplyGate(other);
        }
        if (other.Tag == GameTags.FinishLine && other != activeTriggerObject)
        {
            gameplayManager.RunWinStage();
        }
        if (other.Tag == GameTags.PadUp)
        {
            activeUpPlatforms++;
            UpdateMovementStatus();
        }
        if (other.Tag == GameTags.PadDown)
        {
            activeDownPlatforms++;
            UpdateMovementStatus();
        }
        activeTriggerObject = other;
    }

    /// <remarks>Inside the physics step's contact reporting; the latest trigger object stays as it is.</remarks>
    protected override void OnTriggerEnd(SceneObject other)
    {
        if (other.Tag == GameTags.PadUp)
        {
            activeUpPlatforms--;
            UpdateMovementStatus();
        }
        else if (other.Tag == GameTags.PadDown)
        {
            activeDownPlatforms--;
            UpdateMovementStatus();
        }
    }

    /// <remarks>Inside the physics step's contact reporting.</remarks>
    protected override void OnCollisionBegin(SceneObject other)
    {
        if (other.Tag == GameTags.Trap && other != activeCollisionObject)
        {
            gameplayManager.Die();
        }
        if (other.Tag == GameTags.BendWall && MathF.Abs(other.Transform.Position.Z - lastBenderZ) > BendWallSpacing)
        {
            if (ignoreBending)
            {
                return;
            }
            BeginBend(other);
        }
        activeCollisionObject = other;
    }

    /// <exception cref="InvalidOperationException">The gate has no <see cref="Multiplier"/>, or divides by less than 1.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The gate's kind is not one of the four.</exception>
    private void ApplyGate(SceneObject gate)
    {
        var m = gate.GetComponent<Multiplier>()
            ?? throw new InvalidOperationException($"The gate '{gate.Name}' has no Multiplier.");
        Multiplier.Look(m.type);
        // Carried at the head's forward speed only: a flip's changing pull would soon part word and count.
        var forward = new Vector3(0, 0, SceneObject.GetComponent<RigidBody>()?.Velocity.Z ?? 0f);
        Payoff.Gate(World, gate, Multiplier.ColorOf(m.type, GameSettings.Of(World).ColourAssist).WithAlpha(1), Transform, forward);
        if (movement is null)
        {
            return;
        }
        var by = m.multiplyBy;
        var h = movement.snakeHeight;
        // Every entry counts, nodes still waiting for an earlier shortening's clean-up included.
        var n = movement.snakeNodes.Count;
        switch (m.type)
        {
            case Multiplier.MultiplyTypes.Divide:
                if (by < 1)
                {
                    // Nothing sensible divides by 0 or less: the level is broken, and the snake is left alone.
                    throw new InvalidOperationException($"The gate '{gate.Name}' divides by {by}.");
                }
                audioManager.PlaySfx("WallBad", 1);
                movement.SetSnakeHeight(Math.Max(1, h - 1));
                movement.ShortenSnake(n - (n / by));
                break;
            case Multiplier.MultiplyTypes.Multiply:
                audioManager.PlaySfx("WallGood", 1);
                movement.SetSnakeHeight(Math.Min(6, h + 1));
                // In longs: a huge operand saturates at the cap instead of wrapping round.
                movement.ExtendSnake((int)Math.Min(CharMovement.MaxNodes, (long)n * (by - 1)));
                break;
            case Multiplier.MultiplyTypes.Subtract:
                audioManager.PlaySfx("WallBad", 1);
                movement.ShortenSnake(by);
                break;
            case Multiplier.MultiplyTypes.Add:
                audioManager.PlaySfx("WallGood", 1);
                movement.ExtendSnake(by);
                break;
        }
    }

    // Pads change no force, speed or gravity: the snake only hears which kind it is in.
    private void UpdateMovementStatus() =>
        movement?.SetMovementStatus(activeUpPlatforms == 0 && activeDownPlatforms > 0, activeDownPlatforms == 0 && activeUpPlatforms > 0);

    /// <exception cref="InvalidOperationException">The wall lacks its "Bend" bender or its "text" label.</exception>
    /// <exception cref="FormatException">The label is not a decimal number: no bend starts.</exception>
    private void BeginBend(SceneObject wallCollider)
    {
        lastBenderZ = wallCollider.Transform.Position.Z;
        var wall = wallCollider.Transform.Parent
            ?? throw new InvalidOperationException($"The bend wall collider '{wallCollider.Name}' has no wall parent.");
        bender = wall.Find("Bend")?.SceneObject.GetComponent<MeshBender>()
            ?? throw new InvalidOperationException($"The bend wall '{wall.SceneObject.Name}' has no \"Bend\" child with a mesh bender.");
        lastBendWallTextMesh = wall.Find("text")?.SceneObject.GetComponent<TextLabel3D>()
            ?? throw new InvalidOperationException($"The bend wall '{wall.SceneObject.Name}' has no \"text\" child with a 3D label.");
        var needed = int.Parse(lastBendWallTextMesh.Text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        lastBendWallNeededNode = needed;
        lastBendWallFactor = bender.BendFactor;
        lastBendNodeHit = 0;
        lastBendDiff = 0;
        bending = true;
    }

    private void ProcessBend()
    {
        if (!bending || bender is null || !SceneObject.Exists(bender.SceneObject) || movement is null)
        {
            return;
        }
        var f = bender.BendFactor;
        f = f + (f / 150f) + 0.015f;
        bender.BendFactor = f;

        var bend = bender.Transform;
        var wall = bend.Parent!;
        wall.LocalScale = new Vector3(1, wall.LocalScale.Y + 0.0075f, 1);
        var playerY = Transform.Position.Y;
        bend.Position = new Vector3(0, playerY, bend.Position.Z);
        var at = wall.Position;
        wall.Position = new Vector3(0, at.Y, at.Z + 0.05f);

        if (f > ShakeFactor && !isShaking)
        {
            isShaking = true;
            var shake = wall.TweenShakePosition(2f, 0.75f, 10, 90, snapping: false, fadeOut: true);
            // Reduced motion: the snake still meets a shaking wall, so a run plays out the same; only the picture holds still.
            if (GameSettings.ReducesMotion(World))
            {
                shake.DrawnStill();
            }
        }

        var needed = lastBendWallNeededNode;
        var f0 = lastBendWallFactor;
        var progress = (f - f0) * needed / (BreakFactor - f0);
        if (lastBendWallTextMesh is not null && SceneObject.Exists(lastBendWallTextMesh.SceneObject))
        {
            lastBendWallTextMesh.Text = Math.Max(1, needed - (int)progress).ToString(CultureInfo.InvariantCulture);
        }

        // One row of h nodes for each h of progress, at most one row a step.
        var h = movement.snakeHeight;
        lastBendNodeHit += progress - lastBendDiff;
        if (lastBendNodeHit >= h)
        {
            lastBendNodeHit -= h;
            movement.KillFrontLineNodes(h);
        }
        lastBendDiff = progress;

        if (f > BreakFactor)
        {
            Break(wall);
        }
    }

    private void Break(Transform wall)
    {
        movement!.KillFrontLineNodes((int)lastBendNodeHit);
        lastBendNodeHit = 0;

        if (wall.Find("text") is { } text)
        {
            World.Destroy(text.SceneObject);
        }
        Tweens.Kill(wall);
        World.Destroy(bender!.SceneObject);
        audioManager.PlaySfx("WallBreak", 1);
        ignoreBending = true;

        var random = World.Random;
        var playerY = Transform.Position.Y;
        foreach (var piece in wall.Children.ToArray())
        {
            var o = piece.SceneObject;
            o.Tag = SceneObject.Untagged;
            var x = 1.5f + (random.NextSingle() * 4f);
            var y = 0.25f + (random.NextSingle() * 0.5f);
            var z = 0.25f + (random.NextSingle() * 0.5f);
            piece.LocalScale = new Vector3(x, y, z);
            var body = o.AddComponent<RigidBody>();
            // Thrown back towards the snake, the harder the farther from its height.
            body.AddImpulse(Vector3.UnitZ * (MathF.Abs(piece.Position.Y - playerY) * -0.75f * 6f));
            // The shards fly on as they always did, unseen: the wall is shown breaking into the pieces below instead,
            // which bounce off the track and fly ahead of the snake rather than through it.
            if (o.GetComponent<MeshRenderer>() is { } shown)
            {
                Payoff.WallPiece(World, piece.Position, shown.SharedMaterial?.Color ?? Color.White);
                shown.Visible = false;
            }
        }
        World.Destroy(wall.SceneObject, 2f);
        animManager.CallAfter(() => ignoreBending = false, 0.5f);
        bending = false;
        isShaking = false;
        bender = null;
    }
}
