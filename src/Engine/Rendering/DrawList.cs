using System.Numerics;
using System.Runtime.InteropServices;

namespace SnakeFlip.Engine;

/// <summary>
/// What the CPU works out before anything reaches the GPU: which renderers the camera can see (inside the view and
/// nearer than the fog's end when fog is on), grouped into one batch per mesh and material for the opaque ones, and
/// sorted far to near for the translucent ones; plus the visible 3D labels and the particle systems with particles.
/// Rebuilt every frame into reused buffers, so a steady scene allocates nothing.
/// </summary>
public sealed class DrawList
{
    /// <summary>Batches unused for this many frames are dropped, so materials made and discarded do not pile up.</summary>
    private const int BatchIdleFrames = 300;
    // How long a batch made ahead waits for its first draw before it may go idle: ten minutes of 60 Hz frames.
    private const int AheadFrames = 36_000;

    private static readonly Material FallbackMaterial = new("Default");

    private readonly Dictionary<(Mesh, Material), DrawBatch> _batches = [];
    private readonly List<DrawBatch> _opaque = [];
    private readonly List<TextLabel3D> _labels = [];
    private readonly List<ParticleSystem> _particles = [];
    private readonly List<(Mesh, Material)> _idle = [];
    // Batches dropped for idleness, kept for the next new pair of mesh and material: a batch that comes back into view
    // takes one of these instead of a new object and buffer.
    private readonly Stack<DrawBatch> _spare = [];
    private readonly List<DrawBatch> _made = [];
    private static readonly Comparison<TransparentDraw> FarthestFirst = static (a, b) => b.Depth.CompareTo(a.Depth);
    private readonly List<Vector3> _labelPositions = [];
    private readonly List<float> _labelSizes = [];
    // The corrections of renderers carried by smoothed bodies or under draw shifts this frame, by registry slot (sorted
    // before drawing), and the slots already given one (the first that reaches a renderer corrects it).
    private readonly List<(int Slot, Matrix4x4 Correction)> _overrides = [];
    private readonly HashSet<int> _overridden = [];
    private static readonly Comparison<(int Slot, Matrix4x4 Correction)> BySlot = static (a, b) => a.Slot.CompareTo(b.Slot);
    private readonly List<int> _inside = [];
    private TransparentDraw[] _transparent = new TransparentDraw[16];
    private int _transparentCount;
    private int _frame;

    /// <summary>Store matrices transposed (column-major), as GL-style backends take them.</summary>
    public bool ColumnMajor { get; set; }

    /// <summary>
    /// Draw bodies moved by the physics, and what they carry, between their last two step poses
    /// (<see cref="MotionSmoothing"/>), at the frame's place between steps. Off, everything is drawn as simulated.
    /// </summary>
    public bool Smooth { get; set; }

    /// <summary>The drawn picture's width over its height, where it differs from the screen's (a scene drawn across a whole window); null for the screen's.</summary>
    public float? Aspect { get; set; }

    /// <summary>This frame's view: the camera's world-to-view matrix, drawn between steps when it rides a smoothed body.</summary>
    public Matrix4x4 ViewMatrix { get; private set; } = Matrix4x4.Identity;

    /// <summary>Where the camera is drawn from this frame.</summary>
    public Vector3 ViewPosition { get; private set; }

    /// <summary>Which way the camera faces this frame.</summary>
    public Quaternion ViewRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Where each of <see cref="Labels"/> is drawn this frame: its object's position, smoothed and shifted, its offset from its parent grown with its <see cref="LabelSizes"/>.</summary>
    public IReadOnlyList<Vector3> LabelPositions => _labelPositions;

    /// <summary>The height of a line of each of <see cref="Labels"/> as drawn this frame, in world units: its font size, or more to keep its <see cref="TextLabel3D.MinScreenHeight"/>.</summary>
    public IReadOnlyList<float> LabelSizes => _labelSizes;

    /// <summary>This frame's opaque batches, each with at least one instance.</summary>
    public IReadOnlyList<DrawBatch> Opaque => _opaque;

    /// <summary>This frame's translucent objects, farthest first.</summary>
    public ReadOnlySpan<TransparentDraw> Transparent => _transparent.AsSpan(0, _transparentCount);

    public IReadOnlyList<TextLabel3D> Labels => _labels;

    public IReadOnlyList<ParticleSystem> Particles => _particles;

    /// <summary>Renderers drawn this frame.</summary>
    public int VisibleCount { get; private set; }

    /// <summary>Renderers left out this frame because the camera cannot see them (hidden or inactive ones too when out of view).</summary>
    public int CulledCount { get; private set; }

    /// <summary>The distance beyond which nothing is drawn: the far clip, or the fog's end when fog is on and nearer.</summary>
    public float DrawDistance { get; private set; }

    /// <summary>Fills the lists for <paramref name="camera"/>.</summary>
    public void Build(World world, Camera camera)
    {
        _frame++;
        foreach (var b in _opaque)
        {
            b.Clear();
        }
        _opaque.Clear();
        _labels.Clear();
        _labelPositions.Clear();
        _labelSizes.Clear();
        _particles.Clear();
        _transparentCount = 0;
        var visible = 0;

        var rs = RenderSettings.Of(world);
        DrawDistance = rs.Fog ? Math.Min(rs.FogEndDistance, camera.FarClip) : camera.FarClip;
        Span<Plane> planes = stackalloc Plane[6];
        camera.GetFrustumPlanes(planes, DrawDistance, Aspect);
        var camPos = camera.Transform.Position;
        var camFwd = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);

        var registry = RenderRegistry.Of(world);
        var smoothing = Smooth ? world.Services.Find<MotionSmoothing>() : null;
        var shifts = world.Services.Find<DrawShifts>();
        if (smoothing is not null)
        {
            MarkSmoothed(world, smoothing, registry);
        }
        if (shifts is not null)
        {
            MarkShifted(shifts, registry);
        }
        CollectionsMarshal.AsSpan(_overrides).Sort(BySlot);
        var overridden = _overrides.Count;
        SetView(world, camera, smoothing);
        registry.Prepare();
        MakeBatchesAhead(registry);
        _inside.Clear();
        var culled = registry.Cull(planes, _inside);
        // In the registry's order, as a walk over all of it would meet them: batches fill and translucent ties sort alike every frame.
        CollectionsMarshal.AsSpan(_inside).Sort();
        var entries = registry.Entries;
        var slots = registry.Slots;
        DrawBatch? last = null;
        var nextOverride = 0;
        foreach (var i in _inside)
        {
            ref var e = ref entries[i];
            var r = e.Renderer;
            if (!r.Visible || !r.Enabled || !r.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            visible++;
            var mesh = e.Mesh!;
            var m = e.Transform.LocalToWorld;
            if (overridden > 0)
            {
                // Both go up by slot: walk the corrections along.
                while (nextOverride < _overrides.Count && _overrides[nextOverride].Slot < i)
                {
                    nextOverride++;
                }
                if (nextOverride < _overrides.Count && _overrides[nextOverride].Slot == i)
                {
                    m *= _overrides[nextOverride].Correction;
                }
            }
            var material = r.SharedMaterial ?? FallbackMaterial;
            if (ColumnMajor)
            {
                m = Matrix4x4.Transpose(m);
            }
            if (material.IsTransparent)
            {
                AddTransparent(new TransparentDraw(mesh, material, m, Vector3.Dot(slots[i].Centre - camPos, camFwd)));
                continue;
            }
            // Neighbouring renderers mostly share mesh and material (many small leaf objects): skip the lookup then.
            if (last is null || last.Mesh != mesh || last.Material != material)
            {
                if (!_batches.TryGetValue((mesh, material), out last))
                {
                    last = _spare.TryPop(out var spare) ? spare.Reuse(mesh, material) : new DrawBatch(mesh, material);
                    _batches[(mesh, material)] = last;
                }
                if (last.Count == 0 && last.LastUsedFrame != _frame)
                {
                    last.LastUsedFrame = _frame;
                    _opaque.Add(last);
                }
            }
            last.Add(m);
        }
        VisibleCount = visible;
        CulledCount = culled;
        // A span sorted by a cached delegate: Array.Sort with a comparer makes a new delegate on every call.
        _transparent.AsSpan(0, _transparentCount).Sort(FarthestFirst);

        // Indexed: the registry hands out interfaces, whose foreach would box an enumerator every frame.
        var labels = registry.Labels;
        var viewForward = Vector3.Transform(Vector3.UnitZ, ViewRotation);
        for (var li = 0; li < labels.Count; li++)
        {
            var label = labels[li];
            if (label.IsRunning && label.Chars.Length > 0)
            {
                var at = label.Transform.Position;
                var drawnAt = smoothing is null ? at : smoothing.DrawPoint(label.Transform, at, world.Time.StepCount, world.Time.StepFraction);
                Vector3? parentAt = null;
                if (label.MinScreenHeight > 0 && label.Transform.Parent is { } parent)
                {
                    parentAt = smoothing is null ? parent.Position : smoothing.DrawPoint(parent, parent.Position, world.Time.StepCount, world.Time.StepFraction);
                }
                (var size, drawnAt) = label.DrawnFrom(drawnAt, parentAt, ViewPosition, viewForward, camera.FieldOfView);
                var radius = size * Math.Max(1, label.Chars.Length);
                if (Inside(planes, new Bounds(at, new Vector3(radius))))
                {
                    _labels.Add(label);
                    _labelPositions.Add(shifts is { Live.Count: > 0 } ? drawnAt + shifts.OffsetAt(label.Transform) : drawnAt);
                    _labelSizes.Add(size);
                }
            }
        }
        var systems = registry.ParticleSystems;
        for (var pi = 0; pi < systems.Count; pi++)
        {
            var p = systems[pi];
            if (p.IsRunning && p.Particles.Count > 0)
            {
                _particles.Add(p);
            }
        }
        if (_frame % BatchIdleFrames == 0)
        {
            DropIdleBatches();
        }
        ClearOverrides();
    }

    // Marks the renderers carried by each smoothed body with the body's correction.
    private void MarkSmoothed(World world, MotionSmoothing smoothing, RenderRegistry registry)
    {
        var tracked = smoothing.Tracked;
        if (tracked.Count == 0)
        {
            return;
        }
        var step = world.Time.StepCount;
        var fraction = world.Time.StepFraction;
        for (var i = 0; i < tracked.Count; i++)
        {
            if (smoothing.TryGetCorrection(tracked[i], step, fraction, out var correction))
            {
                MarkTree(tracked[i], correction, registry);
            }
        }
    }

    // Marks the renderers under each live shift; one already carried by a smoothed body keeps the body's correction.
    private void MarkShifted(DrawShifts shifts, RenderRegistry registry)
    {
        shifts.Sweep();
        var live = shifts.Live;
        for (var i = 0; i < live.Count; i++)
        {
            MarkTree(live[i].Target, Matrix4x4.CreateTranslation(live[i].Offset), registry);
        }
    }

    private void MarkTree(Transform t, in Matrix4x4 correction, RenderRegistry registry)
    {
        if (t.SceneObject.GetComponent<MeshRenderer>() is { RegistryIndex: >= 0 } r && r.RegistryIndex < registry.Renderers.Count && _overridden.Add(r.RegistryIndex))
        {
            _overrides.Add((r.RegistryIndex, correction));
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            MarkTree(children[i], correction, registry);
        }
    }

    private void ClearOverrides()
    {
        _overrides.Clear();
        _overridden.Clear();
    }

    private void SetView(World world, Camera camera, MotionSmoothing? smoothing)
    {
        var pos = camera.Transform.Position;
        var rot = camera.Transform.Rotation;
        if (smoothing is not null)
        {
            for (var t = camera.Transform; t is not null; t = t.Parent)
            {
                if (smoothing.TryGetCorrection(t, world.Time.StepCount, world.Time.StepFraction, out var c))
                {
                    var m = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos) * c;
                    Matrix4x4.Decompose(m, out _, out rot, out pos);
                    break;
                }
            }
            pos += camera.DrawOffset;
        }
        ViewPosition = pos;
        ViewRotation = rot;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos), out var view);
        ViewMatrix = view;
    }

    private static bool Inside(ReadOnlySpan<Plane> planes, in Bounds b)
    {
        foreach (var p in planes)
        {
            var reach = (MathF.Abs(p.Normal.X) * b.Extents.X) + (MathF.Abs(p.Normal.Y) * b.Extents.Y) + (MathF.Abs(p.Normal.Z) * b.Extents.Z);
            if (Vector3.Dot(p.Normal, b.Center) + p.D < -reach)
            {
                return false;
            }
        }
        return true;
    }

    private void AddTransparent(in TransparentDraw d)
    {
        if (_transparentCount == _transparent.Length)
        {
            Array.Resize(ref _transparent, _transparent.Length * 2);
        }
        _transparent[_transparentCount++] = d;
    }

    // A renderer of a new pair of mesh and material (a level's gates, built on the menu and first seen in a run) gets its
    // batch when it is made, not on the frame it comes into view: a run then draws without making any.
    private void MakeBatchesAhead(RenderRegistry registry)
    {
        var entries = registry.Entries;
        foreach (var i in registry.Fresh)
        {
            ref var e = ref entries[i];
            var material = e.Renderer.SharedMaterial ?? FallbackMaterial;
            if (e.Mesh is not { } mesh || material.IsTransparent)
            {
                continue;
            }
            if (!_batches.TryGetValue((mesh, material), out var b))
            {
                b = _spare.TryPop(out var spare) ? spare.Reuse(mesh, material) : new DrawBatch(mesh, material);
                // Counted as used a while ahead, so it is not set aside as idle (and its room handed to another pair) while the
                // menu waits; not this frame's, so the first draw lists it.
                b.LastUsedFrame = _frame + AheadFrames;
                _batches[(mesh, material)] = b;
            }
            if (b.Made++ == 0)
            {
                _made.Add(b);
            }
        }
        // Room for as many instances as were made together (a level's gates built at once, all in view later).
        foreach (var b in _made)
        {
            b.Reserve(b.Made);
            b.Made = 0;
        }
        _made.Clear();
        // The frame's list of batches, and the idle and spare ones, never hold more than there are: room for all of them
        // now, not when they come into view or go idle together.
        if (_opaque.Capacity < _batches.Count)
        {
            _opaque.Capacity = _batches.Count;
            _idle.Capacity = Math.Max(_idle.Capacity, _batches.Count);
            _spare.EnsureCapacity(_batches.Count + _spare.Count);
        }
    }

    private void DropIdleBatches()
    {
        _idle.Clear();
        foreach (var (key, b) in _batches)
        {
            if (_frame - b.LastUsedFrame >= BatchIdleFrames)
            {
                _idle.Add(key);
            }
        }
        foreach (var key in _idle)
        {
            if (_batches.Remove(key, out var b))
            {
                _spare.Push(b.Reuse(null, null));
            }
        }
    }
}
