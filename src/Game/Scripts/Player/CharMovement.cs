using System.Globalization;
using System.Numerics;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Physics;
using SnakeFlip.Engine.Tweening;

namespace SnakeFlip.Game;

/// <summary>
/// The snake, on the player's root object, which acts as its head. It builds the nodes in rows along the track and in
/// vertical slots within a row, drives the head forward and applies the snake's own gravity during a run, flips that
/// gravity on every release, makes every node follow the node ahead of it, and feeds the player's two material values.
/// Removing nodes is in CharMovement.Shrinking.cs.
/// </summary>
/// <remarks>
/// Phases: the drive and gravity run in <c>OnStep</c> (before the physics step); the touch, the node following and
/// the material values in <c>OnFrame</c>; the node-count label in <c>OnAfterFrame</c>.
/// </remarks>
public sealed partial class CharMovement : QuillBehavior
{
    /// <summary>The player material's pulse, tweened between the start value and 40 for as long as the game runs.</summary>
    public const string PulseProperty = "Vector1_8278980f460948a4bd57e1563334c9b4";

    /// <summary>The player material's z of the band that runs ahead of the player, set every frame.</summary>
    public const string AheadProperty = "Vector1_3f7d9b08f0a04baf882c00189048e3c7";

    /// <summary>
    /// The most nodes a snake holds, its entries still shrinking away included. A node costs about 1.3 KB of memory
    /// all told (its object, transform, renderer, body and tween), so a million is about 1.3 GB: a snake far past any
    /// level's that still fits an ordinary machine. Growth past it stops at it (<see cref="GameOptions.NodeCap"/>).
    /// </summary>
    public const int MaxNodes = 1_000_000;

    // What making one node allocates, a little over what was measured (about 1.25 KB, its tween and index entries included).
    private const long NodeBytes = 1536;

    // What bringing a node built ahead to life allocates: its tween, its index entries, its name.
    private const long BroughtNodeBytes = 512;

    private const string NodeTemplateKey = "SnakeNode";
    private const float MaxFallSpeed = 25f;
    internal const float DeathBand = 100f;
    private const float Closing = 10f;

    /// <summary>How fast the head runs along the track, in units per second; the level check times the track with it.</summary>
    internal const float RunSpeed = 12.5f;

    private float moveSpeed = RunSpeed;
    private float gravity = 1.2f;
    private float nodeXOffset = 0.2f;
    private float nodeYOffset = -0.2f;
    private readonly SnakeBody _body = new();
    private SceneObject? topNode;
    private SceneObject? topNodeTrigger;
    private SceneObject? bottomNode;
    private SceneObject? bottomNodeTrigger;
    private RigidBody? rigidbody;
    private CharCollecter? collecter;
    private MeshRenderer? ballRenderer;
    private int aheadoffset = 3;
    private float animdur = 1f;
    private float startVal = 0.5f;
    private ParticleSystem? VFX;
    private ParticleSystem? WVFX;
    private bool vfxdelay;
    private int _shownCount = -1;
    private Action? _grown;
    private TemplateStock? _stock;

    [Authored]
    private TextLabel3D? updateText = null;

    /// <summary>1 = up, 2 = down, 0 = no gravity force; always the value <see cref="isGravityUp"/> gives.</summary>
    public int gravityDir { get; private set; } = 2;

    /// <summary>The snake's gravity points up.</summary>
    public bool isGravityUp { get; private set; }

    /// <summary>The player is inside up pads and no down pad (set by the contacts).</summary>
    public bool isTouchedUp { get; private set; }

    /// <summary>The player is inside down pads and no up pad (set by the contacts).</summary>
    public bool isTouchedDown { get; private set; }

    /// <summary>Size of one node: the height of the node template's mesh, read when the snake is first built.</summary>
    public float nodeSize { get; private set; } = 1f;

    /// <summary>Nodes per row (slots); 3 once the snake is built.</summary>
    public int snakeHeight { get; private set; } = 1;

    /// <summary>The snake's nodes, in list order: the order they were added, unless a shortening sorted them by row.</summary>
    public IReadOnlyList<SceneObject> snakeNodes => _body.Nodes;

    /// <summary>Nodes whose grow animation has finished, minus those whose shrink animation has; may fall below zero.</summary>
    public int animatedNodeCount { get; private set; }

    /// <summary>Gravity flips of this snake's run so far; the start press's own release makes the first.</summary>
    public int Flips { get; private set; }

    private int _flippedInFrame = -1;

    /// <summary>Distance along z between a node and its leader.</summary>
    public float NodeZOffset => nodeXOffset;

    /// <summary>Vertical spacing of slots: node size plus the (negative) vertical offset.</summary>
    public float SlotUnit => nodeSize + nodeYOffset;

    internal SnakeChain Chain => _body.Chain;

    internal ParticleSystem? PopVfx => VFX;

    internal ParticleSystem? WindVfx => WVFX;

    internal bool IsPopCoolingDown => vfxdelay;

    /// <summary>The vector (value, value, value).</summary>
    public static Vector3 Vector3From(float value) => new(value, value, value);

    /// <summary>
    /// Adds <paramref name="count"/> nodes behind the active ones, each growing in 0.01 s after the one before; no more
    /// than bring the snake to <see cref="MaxNodes"/>.
    /// </summary>
    /// <remarks>Rows and slots continue from the number of active nodes at the current height, so names may repeat older ones.</remarks>
    public void ExtendSnake(int count)
    {
        var active = _body.ActiveCount;
        count = Math.Min(count, GameOptions.Of(World).NodeCap - snakeNodes.Count);
        if (count <= 0)
        {
            return;
        }
        var template = gameplayManager.prefabs[NodeTemplateKey];
        var parent = gameplayManager.world?.Transform;
        var p = Transform.Position;
        var unit = SlotUnit;
        var size = Vector3From(nodeSize);
        // Gates keep the height within 1 to 6; a height below 1 from elsewhere builds single rows instead of dividing by 0.
        var height = Math.Max(1, snakeHeight);
        var stock = _stock ??= new TemplateStock(World, template);
        // Tens of thousands of nodes at a gate: collections amid them would copy the new nodes as they are made.
        var onTheSpot = Math.Max(0, count - stock.Count);
        using var burst = AllocationBurst.Begin((onTheSpot * NodeBytes) + (count * BroughtNodeBytes));
        _body.Reserve(count, height);
        World.MakeRoom(template, count);
        World.Tweens().MakeRoom(count);
        for (var i = 0; i < count; i++)
        {
            var k = active + i;
            var row = k / height;
            var slot = k % height;
            var at = new Vector3(p.X, p.Y + SnakeChain.SlotOffset(slot, unit), p.Z - (row * (nodeSize - nodeXOffset)));
            // Named, tagged and shrunk before it goes live: it joins the tag index once and is registered at its size.
            var node = stock.Take();
            node.Name = NodeName(row, slot);
            node.Tag = GameTags.ActiveNode;
            node.Transform.LocalScale = Vector3.Zero;
            stock.Bring(node, at, Quaternion.Identity, parent);
            node.Transform.TweenScale(size, 0.2f).SetDelay(i * 0.01f).OnDone(_grown ??= NodeGrown);
            _body.Add(node, row);
        }
        if (stock.Count == 0)
        {
            // Every node held for is brought (a smaller growth on the way leaves the hold to the gate): the collector
            // may run again.
            EndHold();
        }
    }

    // "row,slot" in one string: a gate writes tens of thousands of names at once.
    private static string NodeName(int row, int slot)
    {
        Span<char> buffer = stackalloc char[24];
        row.TryFormat(buffer, out var n, default, CultureInfo.InvariantCulture);
        buffer[n++] = ',';
        slot.TryFormat(buffer[n..], out var m, default, CultureInfo.InvariantCulture);
        return new string(buffer[..(n + m)]);
    }

    // One completion action shared by every grow tween, not one made per node.
    private void NodeGrown() => animatedNodeCount++;

    /// <summary>Sets the number of slots per row and moves the top and bottom markers to the new ends of the stack.</summary>
    public void SetSnakeHeight(int height)
    {
        snakeHeight = height;
        UpdateTopAndBottomNodes();
    }

    /// <summary>Stores the pad flags and sets <see cref="gravityDir"/> again from <see cref="isGravityUp"/> (so it stays as it was).</summary>
    public void SetMovementStatus(bool isTouchedDown, bool isTouchedUp)
    {
        this.isTouchedDown = isTouchedDown;
        this.isTouchedUp = isTouchedUp;
        gravityDir = isGravityUp ? 1 : 2;
    }

    /// <summary>Places "Top" and "TopTrigger" at the centre of the highest slot, "Bottom" and "BottomTrigger" one node below the lowest.</summary>
    public void UpdateTopAndBottomNodes()
    {
        var h = snakeHeight;
        var u = SlotUnit;
        float top, bottom;
        if (h % 2 == 1)
        {
            top = (h - 1) * 0.5f * u;
            bottom = -(nodeSize + ((h - 1) * 0.5f * u));
        }
        else
        {
            top = h * 0.5f * u;
            bottom = -(nodeSize + ((h - 2) * 0.5f * u));
        }
        var p = Transform.Position;
        Place(topNode, p.Y + top);
        Place(topNodeTrigger, p.Y + top);
        Place(bottomNode, p.Y + bottom);
        Place(bottomNodeTrigger, p.Y + bottom);

        void Place(SceneObject? marker, float y)
        {
            if (marker is not null)
            {
                marker.Transform.Position = new Vector3(p.X, y, p.Z);
            }
        }
    }

    protected override void OnFirstRun()
    {
        LoadManagers();
        VFX = World.FindWithTag(GameTags.PopVfx)?.GetComponent<ParticleSystem>();
        WVFX = World.FindWithTag(GameTags.WindVfx)?.GetComponent<ParticleSystem>();
        ballRenderer = SceneObject.GetComponent<MeshRenderer>();
        StartPulse();
        // Without its body the head never moves: the run would stand still at the start with nothing said.
        rigidbody = SceneObject.GetComponent<RigidBody>()
            ?? throw new AssetException(SceneObject.AuthoredIn() ?? "the player", "$.components", "the player has no RigidBody, so the snake cannot move");
        collecter = SceneObject.GetComponent<CharCollecter>() ?? SceneObject.GetComponentInChildren<CharCollecter>();
        if (gameplayManager.prefabs.TryGetValue(NodeTemplateKey, out var template))
        {
            if (template.FindAsset<Mesh>() is { } mesh)
            {
                nodeSize = mesh.Bounds.Size.Y;
            }
            PaintNodes(template.FindAsset<Material>());
        }
        topNode = Transform.Find("Top")?.SceneObject;
        topNodeTrigger = Transform.Find("TopTrigger")?.SceneObject;
        bottomNode = Transform.Find("Bottom")?.SceneObject;
        bottomNodeTrigger = Transform.Find("BottomTrigger")?.SceneObject;
        snakeHeight = 3;
        UpdateTopAndBottomNodes();
        ExtendSnake(GameOptions.Of(World).Nodes ?? 99);
    }

    /// <remarks>Before the physics step, so the drive and the gravity act in this step.</remarks>
    protected override void OnStep()
    {
        // A release is taken by the frame's first step, not after its steps: the flip pulls the new way a step sooner.
        FlipOnRelease();
        if (gameplayManager.state == SceneState.InGame)
        {
            Move();
            ApplyGravity();
        }
        else if (gameplayManager.state == SceneState.DeadStage && rigidbody is { UseGravity: false } body)
        {
            // A dead snake drops: the death freed the body, and the world's gravity takes it from here.
            body.UseGravity = true;
        }
    }

    protected override void OnFrame()
    {
        ProcessTouch();
        MoveNodes();
        PrepareGrowth();
        if (ballRenderer?.SharedMaterial is { } material)
        {
            material.SetFloat(AheadProperty, Transform.Position.Z + (ballRenderer.WorldBounds.Size.Z * aheadoffset));
        }
    }

    /// <remarks>After the frame's updates, so the label shows the list as the frame left it.</remarks>
    protected override void OnAfterFrame()
    {
        var n = _body.Count;
        if (updateText is not null && n != _shownCount)
        {
            updateText.SetNumber(n);
            _shownCount = n;
        }
    }

    /// <summary>Moves every node one frame along the chain (see <see cref="SnakeChain"/>).</summary>
    internal void MoveNodes() =>
        _body.Follow(Transform.Position, SlotUnit, nodeXOffset, Math.Clamp(World.Time.DeltaTime * Closing, 0f, 1f));

    private void Move()
    {
        if (rigidbody is null)
        {
            return;
        }
        var v = rigidbody.Velocity;
        rigidbody.Velocity = new Vector3(v.X, v.Y, moveSpeed);
    }

    private void ApplyGravity()
    {
        if (rigidbody is not null && gravityDir != 0)
        {
            rigidbody.AddVelocityChange(new Vector3(0, gravityDir == 1 ? gravity : -gravity, 0));
            var v = rigidbody.Velocity;
            rigidbody.Velocity = new Vector3(v.X, Math.Clamp(v.Y, -MaxFallSpeed, MaxFallSpeed), v.Z);
        }
        var y = Transform.Position.Y;
        if (y < -DeathBand || y > DeathBand)
        {
            gameplayManager.Die();
        }
    }

    private bool ProcessTouch()
    {
        var input = World.Input;
        // A press on a menu's own button (the settings gear) is not a tap on the game.
        if (input.PointerWentDown && !World.UI.PressTaken && gameplayManager.state == SceneState.MainMenu && uiManager.guiActiveState == UIState.MainMenu)
        {
            gameplayManager.StartGame();
        }
        FlipOnRelease();
        return false;
    }

    // Flips the snake's gravity once in a frame whose input let the pointer go during a run.
    private void FlipOnRelease()
    {
        var frame = World.Time.FrameCount;
        if (World.Input.PointerReleased && gameplayManager.state == SceneState.InGame && _flippedInFrame != frame)
        {
            _flippedInFrame = frame;
            if (WVFX is not null)
            {
                // The value before the flip, so the wind falls the new way.
                WVFX.GravityModifier = isGravityUp ? 10f : -10f;
            }
            isGravityUp = !isGravityUp;
            Flips++;
            if (rigidbody is not null)
            {
                var v = rigidbody.Velocity;
                rigidbody.Velocity = new Vector3(v.X, 0, v.Z);
            }
            gravityDir = isGravityUp ? 1 : 2;
        }
    }

    // The nodes wear the level's own snake tint (their material is shared, so this paints them all), or without one a
    // lighter, saturated tint of the level's hue; their pops are a pale tint of the mood's hue.
    private void PaintNodes(Material? material)
    {
        if (material is null || gameplayManager.world?.GetComponent<Entities.LevelMood>() is not { } mood)
        {
            return;
        }
        mood.moodMain.ToHsv(out var h, out var s, out var v);
        material.Color = gameplayManager.world.GetComponent<Entities.SnakeTint>() is { } tint
            ? tint.Body
            : Color.FromHsv(h, Math.Clamp(s, 0.6f, 0.85f), Math.Clamp((v * 0.4f) + 0.55f, 0.8f, 0.95f));
        if (VFX is not null)
        {
            VFX.StartColor = Color.FromHsv(h, 0.5f, 1f);
        }
    }

    // The material is shared by every player: one pulse per material, not one more per level.
    private void StartPulse()
    {
        if (ballRenderer?.SharedMaterial is not { } material)
        {
            return;
        }
        var id = "pulse:" + material.Name;
        var tweens = World.Tweens();
        tweens.Kill(id);
        material.SetFloat(PulseProperty, startVal);
        // Reduced motion: the same tween, from the start value to itself, so the glow holds still and the timings stay.
        var peak = GameSettings.ReducesMotion(World) ? startVal : 40f;
        material.TweenFloat(PulseProperty, peak, animdur, World).SetEase(Ease.InOutSine).SetLoops(Tween.Forever, LoopKind.Yoyo).SetId(id);
    }

}
