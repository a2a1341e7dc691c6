using System.Numerics;

namespace SnakeFlip.Engine.Physics.Tests;

/// <summary>A headless world with helpers to put physics objects in it.</summary>
internal sealed class Scene
{
    public Scene(Action<PhysicsWorld>? setUp = null)
    {
        Host = new HeadlessHost(frameDelta: 0.02);
        TestLayers.Apply(Physics.Layers);
        setUp?.Invoke(Physics);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public PhysicsWorld Physics => PhysicsWorld.Of(World);

    public SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, string? layer = null, Transform? parent = null, float friction = 0.5f)
    {
        var o = World.CreateObject(name, parent);
        if (layer is not null)
        {
            o.Layer = layer;
        }
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        c.Friction = friction;
        return o;
    }

    public SceneObject Ball(string name, Vector3 position, float radius, Action<RigidBody>? body = null)
    {
        var o = World.CreateObject(name);
        o.Transform.Position = position;
        // The body first and the collider after it, as a template would list them.
        var b = o.AddComponent<RigidBody>();
        body?.Invoke(b);
        o.AddComponent<SphereCollider>().Radius = radius;
        return o;
    }

    /// <summary>Runs physics steps (one 0.02 s frame each).</summary>
    public void Steps(int n) => Host.Step(n);
}
