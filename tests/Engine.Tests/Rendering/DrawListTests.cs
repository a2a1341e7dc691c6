/*
 * Each test sets up a small scene, mostly through NewScene and Cube, calls DrawList.Build for its
 * camera and reads back the opaque batches, the translucent entries or the visible and culled
 * counts. Tests that change the scene build the same list again, because what the list and the
 * world's render registry carry from frame to frame is what could go stale. Two randomised tests
 * use fixed seeds and compare that carried state with results worked out from nothing: boxes from
 * mesh bounds and transforms, and the drawn set from Walk. After a destruction the world is ticked
 * before the next build.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Tests;

/// <summary>What the CPU sends to the GPU: culling by view and fog, batching, and the order of translucent objects.</summary>
public sealed class DrawListTests
{
    /// <summary>
    /// The window is half as wide as it is high, and the positions used by the tests depend on that
    /// narrow view. The camera keeps its default pose, which the cases take to be at the origin
    /// looking along +z.
    /// </summary>
    private static (World World, Camera Camera) NewScene()
    {
        var world = new World();
        world.Screen.SetWindowSize(480, 960);
        var cam = world.CreateObject("Cam").AddComponent<Camera>();
        cam.SceneObject.Tag = "MainCamera";
        return (world, cam);
    }

    /// <summary>
    /// The size is a uniform scale, so the box that is culled grows with it. Cubes given the same
    /// material instance can share a batch, since all of them use the one shared cube mesh.
    /// </summary>
    private static MeshRenderer Cube(World world, Vector3 at, Material material, float size = 1)
    {
        var o = world.CreateObject("Cube");
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(size);
        o.AddComponent<MeshFilter>().Mesh = Primitives.Cube;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// Positions are chosen against a 60° view. At depth 10 it reaches about 5.8 up and 2.9
    /// sideways, so a cube of size 4 centred at x = 3.5 is outside by its centre but spans x from
    /// 1.5 to 5.5 and must be drawn. At the fog's end, a unit cube centred at 100.4 begins at 99.9,
    /// just inside the limit of 100.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> Culling => new()
    {
        { "straight ahead", new(0, 0, 10), 1, true },
        { "behind the camera", new(0, 0, -10), 1, false },
        { "far to the right", new(40, 0, 10), 1, false },
        { "centre outside, edge inside the view", new(3.5f, 0, 10), 4, true },
        { "above the view", new(0, 30, 10), 1, false },
        { "beyond the fog's end", new(0, 0, 120), 1, false },
        { "straddling the fog's end", new(0, 0, 100.4f), 1, true },
        { "nearer than the near plane", new(0, 0, 0.1f), 0.1f, false },
    };

    [Theory]
    [MemberData(nameof(Culling))]
    public void Renderer_is_drawn_only_when_the_camera_can_see_it(string what, Vector3 at, float size, bool drawn)
    {
        var (world, cam) = NewScene();
        var rs = RenderSettings.Of(world);
        rs.Fog = true;
        rs.FogEndDistance = 100;
        Cube(world, at, new Material("M"), size);
        var list = new DrawList();
        list.Build(world, cam);
        Assert.True(drawn == (list.VisibleCount == 1), $"{what}: visible {list.VisibleCount}, culled {list.CulledCount}");
        // The scene's one renderer must show up in exactly one of the two counts, so a renderer
        // that was lost altogether fails here even where nothing should be drawn.
        Assert.Equal(drawn ? 0 : 1, list.CulledCount);
    }

    /// <summary>
    /// Builds once, makes a single change and builds again with the same list. The flag is the
    /// expected state after the change; the first build must give the opposite, so a box or mesh
    /// remembered from the first frame cannot pass by chance.
    /// </summary>
    [Theory]
    [InlineData("moved behind the camera", false)]
    [InlineData("parent moved behind the camera", false)]
    [InlineData("parent moved back into view", true)]
    [InlineData("mesh swapped for an empty one", false)]
    [InlineData("mesh reshaped out of view", false)]
    [InlineData("mesh filter removed", false)]
    public void A_change_after_a_frame_is_seen_by_the_next(string change, bool drawn)
    {
        var (world, cam) = NewScene();
        var parent = world.CreateObject("Parent");
        var r = Cube(world, new Vector3(0, 0, 10), new Material("M"));
        r.SceneObject.Transform.SetParent(parent.Transform);
        // The test needs a mesh of its own because one case replaces its positions, which on the
        // shared cube would reach every other user of it.
        var mesh = new Mesh { Positions = Primitives.Cube.Positions };
        mesh.SetTriangles(Primitives.Cube.Triangles, 0);
        r.SceneObject.GetComponent<MeshFilter>()!.Mesh = mesh;
        if (change == "parent moved back into view")
        {
            // The cube's local z of 10 under a parent at -30 puts it at -20, behind the camera, so
            // this case starts hidden.
            parent.Transform.Position = new Vector3(0, 0, -30);
        }
        var list = new DrawList();
        list.Build(world, cam);
        Assert.Equal(!drawn, list.VisibleCount == 1);

        switch (change)
        {
            case "moved behind the camera":
                r.Transform.Position = new Vector3(0, 0, -10);
                break;
            case "parent moved behind the camera":
                parent.Transform.Position = new Vector3(0, 0, -30);
                break;
            case "parent moved back into view":
                parent.Transform.Position = Vector3.Zero;
                break;
            case "mesh swapped for an empty one":
                r.SceneObject.GetComponent<MeshFilter>()!.Mesh = new Mesh();
                break;
            case "mesh reshaped out of view":
                // Only the mesh changes here, not a transform: its vertices move 50 back, so the
                // cube at z = 10 is drawn around -40. The box must therefore follow the mesh's own
                // data too.
                mesh.Positions = [.. mesh.Positions.Select(static p => p + new Vector3(0, 0, -50))];
                break;
            case "mesh filter removed":
                world.Destroy(r.SceneObject.GetComponent<MeshFilter>()!);
                world.Tick(1 / 60.0);
                break;
        }
        list.Build(world, cam);
        // The culled count appears only in the message, because an empty mesh counts as neither
        // drawn nor culled, so no single expected value fits all the cases.
        Assert.True(drawn == (list.VisibleCount == 1), $"{change}: visible {list.VisibleCount}, culled {list.CulledCount}");
    }

    [Fact]
    public void A_renderer_moved_up_the_list_by_a_removal_stays_drawn()
    {
        // A run of renderers behind the camera, then one in view; removing the first renderer brings the last into its place.
        var (world, cam) = NewScene();
        var material = new Material("M");
        var behind = Enumerable.Range(0, 100).Select(i => Cube(world, new Vector3(i, 0, -10), material)).ToList();
        Cube(world, new Vector3(0, 0, 10), material);
        var list = new DrawList();
        list.Build(world, cam);
        Assert.Equal((1, 100), (list.VisibleCount, list.CulledCount));

        // Only the renderer component goes; its object stays in the scene.
        world.Destroy(behind[0]);
        world.Tick(1 / 60.0);
        list.Build(world, cam);
        // If the last renderer took over the culling result of the one it replaced, it would count
        // as culled and this would read (0, 100).
        Assert.Equal((1, 99), (list.VisibleCount, list.CulledCount));
    }

    [Fact]
    public void Fog_off_draws_out_to_the_far_clip()
    {
        var (world, cam) = NewScene();
        // Only the distance is set and Fog keeps its default. The cube at 500 lies five times past
        // that distance, so it is drawn only if the distance is ignored while fog is off.
        RenderSettings.Of(world).FogEndDistance = 100;
        Cube(world, new Vector3(0, 0, 500), new Material("M"));
        var list = new DrawList();
        list.Build(world, cam);
        Assert.Equal(1, list.VisibleCount);
    }

    [Fact]
    public void Opaque_objects_batch_by_mesh_and_material_and_translucent_ones_sort_far_to_near()
    {
        var (world, cam) = NewScene();
        var a = new Material("A");
        var b = new Material("B");
        var glass = new Material("Glass") { IsTransparent = true };
        for (var i = 0; i < 5; i++)
        {
            // Even steps get a and odd ones b, so a has cubes at z = 5, 7 and 9 and b at 6 and 8.
            // The alternation means equal materials have to be gathered from cubes that were not
            // made one after the other.
            Cube(world, new Vector3(0, 0, 5 + i), i % 2 == 0 ? a : b);
        }
        var near = Cube(world, new Vector3(0, 0, 6), glass);
        var far = Cube(world, new Vector3(0, 0, 30), glass);
        var mid = Cube(world, new Vector3(1, 0, 15), glass);
        // Shares a's mesh and material and stands in view, so if inactive objects were not left
        // out, a's batch would count 4.
        var hidden = Cube(world, new Vector3(0, 0, 8), a);
        hidden.SceneObject.SetActive(false);

        // Translation reads the last column, so the list has to be asked for column-major
        // matrices.
        var list = new DrawList { ColumnMajor = true };
        list.Build(world, cam);
        // Sorted by name because the order of the batches is not under test; only their contents
        // are.
        Assert.Equal([(a, 3), (b, 2)], list.Opaque.Select(static x => (x.Material, x.Count)).OrderBy(static x => x.Material.Name));
        Assert.Equal(new Vector3(0, 0, 5), Translation(list.Opaque.Single(x => x.Material == a).Matrices[0]));
        // The cubes were made in the order near, far, mid, so neither the order of creation nor
        // its reverse would pass: the expected depths are 30, 15 and 6.
        Assert.Equal([far.Transform.Position, mid.Transform.Position, near.Transform.Position], list.Transparent.ToArray().Select(t => Translation(t.Matrix)));

        // Next frame: a destroyed renderer is gone, the rest stay batched.
        world.Destroy(near.SceneObject);
        world.Tick(1 / 60.0);
        list.Build(world, cam);
        Assert.Equal(2, list.Transparent.Length);
        // Five opaque cubes and the two translucent ones that remain.
        Assert.Equal(7, list.VisibleCount);
    }

    /// <summary>
    /// Swaps a group in view with a group far out of view and measures the allocations of the swap
    /// and the build together. That can only be zero if room for the second group was set aside
    /// when its renderers were registered, not when they are first drawn.
    /// </summary>
    [Fact]
    public void New_pairs_of_mesh_and_material_get_their_batch_and_its_room_when_made_so_coming_into_view_allocates_nothing()
    {
        var (world, cam) = NewScene();
        var list = new DrawList { ColumnMajor = true };
        // 41 in view, so the frame's own buffers have room for that many already.
        var seenMaterial = new Material("Seen");
        // The grid spans x from -4 to 3 and y from -2 to 3. The column at -4 is in view only by
        // its edge: its cubes reach in to -3.5, while the view at their back faces, 12.5 deep,
        // reaches about 3.6 sideways.
        var seen = Enumerable.Range(0, 41).Select(i => Cube(world, new Vector3((i % 8) - 4, (i / 8) - 2, 12), seenMaterial)).ToList();
        list.Build(world, cam);
        list.Build(world, cam);
        // Made far out of view together: nothing of them is drawn, but their batch is ready, with room for them all.
        var material = new Material("Later");
        var later = Enumerable.Range(0, 40).Select(i => Cube(world, new Vector3(500, i, 10), material)).ToList();
        list.Build(world, cam);
        Assert.DoesNotContain(list.Opaque.ToArray(), x => x.Material == material);

        // The counter covers this thread alone, so tests running beside this one do not disturb
        // it. The position setters run inside the measured stretch and must not allocate either.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < later.Count; i++)
        {
            (later[i].Transform.Position, seen[i].Transform.Position) = (seen[i].Transform.Position, later[i].Transform.Position);
        }
        list.Build(world, cam);
        // Has to come before the next check, whose query allocates.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Forty pairs changed places; the 41st seen cube had no partner and stays as the only one
        // of its material.
        Assert.Equal([("Later", 40), ("Seen", 1)], list.Opaque.Select(static x => (x.Material.Name, x.Count)).OrderBy(static x => x.Name));
    }

    // Column-major: the translation sits in the last column.
    [Fact]
    public void Boxes_moved_with_their_transforms_equal_boxes_worked_out_afresh()
    {
        var (world, cam) = NewScene();
        var material = new Material("M");
        // The fixed seed gives the same moves on every run, so a failure can be repeated.
        var random = new Random(7);
        var parent = world.CreateObject("Parent");
        var renderers = new List<MeshRenderer>();
        for (var i = 0; i < 200; i++)
        {
            // Integer division lays the cubes out in layers of 50. For example, i = 123 lands at
            // (3, 2, 7).
            var r = Cube(world, new Vector3(i % 10, i / 10 % 5, 5 + (i / 50)), material, 0.5f);
            // Leaves of the root, children of a moved parent, turned and unevenly scaled ones.
            if (i % 3 == 1)
            {
                r.Transform.SetParent(parent.Transform, keepWorldPosition: true);
            }
            // Overlaps with the test above on purpose of coverage: i = 10 meets both, giving a
            // turned and unevenly scaled child of the moving parent.
            if (i % 4 == 2)
            {
                r.Transform.LocalEulerAngles = new Vector3(10, 20 * i, 5);
                r.Transform.LocalScale = new Vector3(0.4f, 0.7f, 0.2f);
            }
            renderers.Add(r);
        }
        var list = new DrawList();
        var registry = RenderRegistry.Of(world);
        for (var frame = 0; frame < 20; frame++)
        {
            foreach (var r in renderers)
            {
                if (random.NextDouble() < 0.5)
                {
                    // About half the cubes move each frame, so boxes that were just updated sit
                    // beside boxes left alone for several frames.
                    r.Transform.LocalPosition += new Vector3((float)random.NextDouble() - 0.5f, 0, (float)random.NextDouble() - 0.5f);
                }
            }
            if (frame % 5 == 0)
            {
                parent.Transform.Position += new Vector3(0.3f, 0.1f, 0);
            }
            if (frame == 10)
            {
                // Cube 5 is neither parented nor turned, so this covers a change of local bounds
                // on the plainest kind of object.
                renderers[5].SceneObject.GetComponent<MeshFilter>()!.Mesh = Primitives.Sphere;
            }
            list.Build(world, cam);
            var entries = registry.Entries;
            // An entry and its slot share an index, and both are read after the build, once this
            // frame's moves have been taken in.
            for (var i = 0; i < entries.Length; i++)
            {
                var e = entries[i];
                var fresh = e.Renderer.Mesh!.Bounds.Transformed(e.Transform.LocalToWorld);
                // Compared without a tolerance: a stored box must equal the fresh one to the last
                // bit, so an update that adds each move to the old centre would fail as soon as
                // its rounding differed.
                Assert.Equal(fresh.Center, registry.Slots[i].Centre);
                Assert.Equal(fresh.Extents, registry.Slots[i].Extents);
            }
        }
    }

    // With poses: half the objects keep their positions in the world's pose table and are moved through it (their
    // boxes follow at the next frame's sweep); some leave it, join again, or get a child.
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    public void Culling_by_cells_draws_what_a_walk_over_the_whole_scene_draws(int seed, bool poses)
    {
        // Leaves of an identity root (their boxes follow moves as they happen), children of a moving parent, roots,
        // a second renderer on one object, long slabs, far-off objects that push the grid out; every frame some move,
        // turn, change parents, hide, swap or reshape meshes, are destroyed or made, and the camera wanders.
        var (world, cam) = NewScene();
        var random = new Random(seed);
        var rs = RenderSettings.Of(world);
        rs.FogEndDistance = 60;
        var materials = new[] { new Material("A"), new Material("B"), new Material("Glass") { IsTransparent = true } };
        var reshaped = new Mesh { Positions = Primitives.Cube.Positions };
        reshaped.SetTriangles(Primitives.Cube.Triangles, 0);
        // The last mesh is empty. New objects pick only from the first three, so an empty mesh
        // arrives only through the swap during a frame.
        var meshes = new[] { Primitives.Cube, Primitives.Sphere, reshaped, new Mesh() };
        var level = world.CreateObject("Level");
        var mover = world.CreateObject("Mover");
        // The level is listed twice, so about half the objects hang under a parent that never
        // moves; the null makes a root object.
        var parents = new[] { level.Transform, level.Transform, mover.Transform, null };
        var live = new List<MeshRenderer>();
        // Gives a value from -range up to, but not including, +range: a draw of 0.25 with a range
        // of 20 gives -10.
        float F(float range) => (float)((random.NextDouble() * 2) - 1) * range;
        Vector3 Somewhere() => new(F(20), F(10), F(150));
        void Make() => MakeUnder(parents[random.Next(parents.Length)]);
        void MakeUnder(Transform? parent)
        {
            var o = world.CreateObject("O", parent);
            o.Transform.LocalPosition = Somewhere();
            o.Transform.LocalScale = random.Next(10) == 0 ? new Vector3(2, 1, 80) : new Vector3(0.2f + (float)random.NextDouble());
            o.AddComponent<MeshFilter>().Mesh = meshes[random.Next(3)];
            var r = o.AddComponent<MeshRenderer>();
            r.SharedMaterial = materials[random.Next(materials.Length)];
            live.Add(r);
            // Two renderers on one object share a transform and a mesh filter, so one move or mesh
            // swap must reach both, and destroying the object ends both.
            if (random.Next(20) == 0)
            {
                var second = o.AddComponent<MeshRenderer>();
                second.SharedMaterial = materials[random.Next(materials.Length)];
                live.Add(second);
            }
            if (poses && random.Next(2) == 0)
            {
                world.Poses.Join(o.Transform);
            }
        }
        for (var i = 0; i < 300; i++)
        {
            Make();
        }
        var list = new DrawList();
        for (var frame = 0; frame < 150; frame++)
        {
            // Over the renderers the frame began with: a child made here joins the list for the next frame.
            for (int k = 0, count = live.Count; k < count; k++)
            {
                var r = live[k];
                var t = r.Transform;
                // Of the 40 outcomes, 12 move the object, the next 11 make rarer changes, some of
                // them only under a further condition, and the last 17 leave it alone.
                switch (random.Next(40))
                {
                    // Must stand before the plain move, which would otherwise catch these too: a
                    // transform that holds a pose slot is moved through the table, the rest by
                    // their own position.
                    case < 12 when t.PoseSlot >= 0:
                        world.Poses.Move(t.PoseSlot, t, t.LocalPosition + new Vector3(F(0.5f), F(0.5f), F(3)));
                        break;
                    case < 12:
                        t.LocalPosition += new Vector3(F(0.5f), F(0.5f), F(3));
                        break;
                    case 12:
                        t.LocalEulerAngles = new Vector3(F(180), F(180), F(180));
                        break;
                    case 13:
                        t.LocalScale = new Vector3(0.1f + (float)random.NextDouble(), 1, 0.5f);
                        break;
                    case 14:
                        t.SetParent(parents[random.Next(parents.Length)], keepWorldPosition: random.Next(2) == 0);
                        break;
                    case 15:
                        r.SceneObject.SetActive(!r.SceneObject.ActiveSelf);
                        break;
                    case 16:
                        r.Visible = !r.Visible;
                        break;
                    case 17:
                        r.Enabled = !r.Enabled;
                        break;
                    case 18:
                        r.SceneObject.GetComponent<MeshFilter>()!.Mesh = meshes[random.Next(meshes.Length)];
                        break;
                    // One chance in 400 for each renderer, so with about 300 of them this happens
                    // in most frames and keeps stretching the area the cells must cover.
                    case 19 when random.Next(10) == 0:
                        t.LocalPosition = new Vector3(0, 0, F(5000));
                        break;
                    case 20 when poses:
                        // Neither this nor the joining below checks the transform's state first,
                        // so leaving when not in the table and joining twice are exercised as
                        // well.
                        world.Poses.Leave(t);
                        break;
                    case 21 when poses:
                        world.Poses.Join(t);
                        break;
                    case 22 when poses && random.Next(4) == 0:
                        MakeUnder(t);
                        break;
                }
            }
            switch (frame % 10)
            {
                case 0:
                    mover.Transform.Position = Somewhere() * 0.1f;
                    break;
                case 3:
                    mover.Transform.LocalEulerAngles = new Vector3(0, F(40), 0);
                    break;
                case 5:
                    // The offsets add up over the frames, so this mesh's bounds drift away from
                    // its objects' origins, and all of its users must follow at once.
                    reshaped.Positions = [.. reshaped.Positions.Select(p => p + new Vector3(0, 0, F(4)))];
                    break;
                case 7:
                    for (var k = 0; k < 10 && live.Count > 0; k++)
                    {
                        var gone = live[random.Next(live.Count)];
                        live.Remove(gone);
                        if (random.Next(2) == 0)
                        {
                            // Destroying only the renderer leaves its object and mesh filter
                            // behind; the other branch takes the whole object, with whatever else
                            // hangs on it.
                            world.Destroy(gone);
                        }
                        else
                        {
                            world.Destroy(gone.SceneObject);
                        }
                    }
                    world.Tick(1 / 60.0);
                    // Needed because an object can take renderers with it that were not picked
                    // themselves, such as its second one.
                    live.RemoveAll(static r => r.IsDestroyed);
                    for (var k = 0; k < 8; k++)
                    {
                        Make();
                    }
                    break;
            }
            cam.Transform.Position = new Vector3(F(5), F(5), F(120));
            cam.Transform.LocalEulerAngles = new Vector3(F(30), F(60), 0);
            // Fog is off on every third frame, so the draw distance keeps jumping between the
            // fog's end and the camera's own limit.
            rs.Fog = frame % 3 != 0;

            list.Build(world, cam);
            // The walk is given the list's own draw distance, so this compares the culling and not
            // how that distance was chosen.
            var (expected, culled) = Walk(world, cam, list.DrawDistance);
            // Only the first Count matrices belong to the batch, as its array may have spare room.
            // The list is not set to column-major, so they can be compared directly with
            // LocalToWorld.
            var drawn = list.Opaque.SelectMany(b => b.Matrices.Take(b.Count).Select(m => Drawn(b.Mesh, b.Material, m)))
                .Concat(list.Transparent.ToArray().Select(static t => Drawn(t.Mesh, t.Material, t.Matrix)));
            // Sorting both sides compares what is drawn and how many times, leaving draw order out
            // of it.
            Assert.Equal(expected.Order(), drawn.Order());
            Assert.Equal((expected.Count, culled), (list.VisibleCount, list.CulledCount));
        }
    }

    /// <summary>
    /// Names one draw by mesh, material and full matrix, so a right count with a stale matrix or a
    /// wrong mesh still fails.
    /// </summary>
    private static string Drawn(Mesh mesh, Material material, Matrix4x4 m) => $"{mesh.GetHashCode()} {material.Name} {m}";

    // The plain walk: every renderer in the scene tree, its box worked out afresh and tested against the view.
    private static (List<string> Drawn, int Culled) Walk(World world, Camera camera, float distance)
    {
        var planes = camera.FrustumPlanes(distance);
        var drawn = new List<string>();
        var culled = 0;
        foreach (var r in world.FindAll<MeshRenderer>())
        {
            // A renderer without vertices goes into neither result, and the list's culled count
            // must agree.
            if (r.Mesh is not { VertexCount: > 0 } mesh)
            {
                continue;
            }
            var box = mesh.Bounds.Transformed(r.Transform.LocalToWorld);
            // Plane normals point into the view. The extents projected on the normal give the
            // box's reach: with a reach of 2.5, a centre 2 behind the plane is kept and one 3
            // behind is culled. One such plane is enough.
            if (planes.Any(p => Vector3.Dot(p.Normal, box.Center) + p.D < -Vector3.Dot(Vector3.Abs(p.Normal), box.Extents)))
            {
                // Counted before visibility is looked at: a hidden renderer out of view is culled,
                // while a hidden one in view counts as neither.
                culled++;
            }
            else if (r.Visible && r.Enabled && r.SceneObject.ActiveInHierarchy)
            {
                drawn.Add(Drawn(mesh, r.SharedMaterial!, r.Transform.LocalToWorld));
            }
        }
        return (drawn, culled);
    }

    /// <summary>
    /// Right only for matrices from a list built with ColumnMajor set; System.Numerics itself keeps
    /// the translation in M41 to M43.
    /// </summary>
    private static Vector3 Translation(Matrix4x4 m) => new(m.M14, m.M24, m.M34);
}
