/*
 * Gives each physics test its own engine context, headless host and physics world, with builders
 * for the objects in it. The constructor enters the context and the scope stays open until
 * Dispose, so scene objects and static physics calls in between use this scene. Each builder
 * creates an object, places it and sizes its collider; only DynamicBox adds a Rigidbody, on top of
 * what Box makes.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Physics;

/// <summary>A headless context with one fixed step per frame and helpers to build small physics scenes.</summary>
internal sealed class PhysicsScene : IDisposable
{
    private readonly EngineContext.Scope scope;

    public PhysicsScene()
    {
        Context = new EngineContext(new EngineOptions { Name = "physics", RethrowExceptions = true });
        // Steps of 0.02 s make Run(1f) 50 steps.
        Host = new HeadlessHost(Context, 0.02f);
        scope = Context.Enter();
        World = PhysicsWorld.Get(Context);
    }

    public EngineContext Context { get; }

    public HeadlessHost Host { get; }

    public PhysicsWorld World { get; }

    public void Run(float seconds) => Host.RunSeconds(seconds);

    public BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, Quaternion? rotation = null)
    {
        var o = new SceneObject(name) { Layer = layer };
        // Quaternion.Identity is no compile-time constant, so it cannot be the parameter's
        // default; null stands for it.
        o.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    public Rigidbody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var box = Box(name, position, size);
        var rb = box.sceneObject.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var s = o.AddComponent<SphereCollider>();
        s.radius = radius;
        return s;
    }

    /// <summary>A flat ground slab whose top is at y = 0.</summary>
    public BoxCollider Ground(float size = 100f) => Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    public TerrainCollider Terrain(string name, Vector3 origin, HeightField field)
    {
        var o = new SceneObject(name);
        // The origin is the field's low corner, not its middle: 81 samples 0.5 m apart from x =
        // -20 reach x = 20.
        o.Transform.Position = origin;
        var t = o.AddComponent<TerrainCollider>();
        t.heightField = field;
        return t;
    }

    public CharacterCollider Character(string name, Vector3 feet, float radius = 0.35f, float height = 1.8f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = feet;
        var c = o.AddComponent<CharacterCollider>();
        c.radius = radius;
        c.height = height;
        // Raising the capsule by half its height puts its bottom at the object's position, so that
        // position is the feet.
        c.center = new Vector3(0, height / 2, 0);
        return c;
    }

    public void Dispose()
    {
        // The scope is left before the context it belongs to is disposed.
        scope.Dispose();
        Context.Dispose();
    }
}
