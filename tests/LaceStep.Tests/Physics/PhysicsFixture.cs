using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Hosting;
using LaceStep.Engine.Physics;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Physics;

/// <summary>A headless engine with helpers to lay out platforms, triggers and boxes.</summary>
internal sealed class PhysicsFixture
{
    public const int PlatformLayer = 8;
    public const int PlatformMask = 1 << PlatformLayer;

    public HeadlessHost Host { get; } = TestGame.Engine();

    public PhysicsWorld World => Host.Runtime.ActiveScene.Physics;

    /// <summary>A static box whose top face lies at <paramref name="top"/>.</summary>
    public GameObject Platform(float top, float x = 0f, Vector3? size = null, int layer = PlatformLayer, string name = "platform")
    {
        var s = size ?? new Vector3(20f, 1f, 10f);
        var go = GameObject.CreatePrimitiveBox(name, new Vector3(x, top - (s.Y * 0.5f), 0f), s);
        go.Layer = layer;
        go.AddComponent<BoxCollider>();
        return go;
    }

    public BoxCollider Trigger(Vector3 center, Vector3 size, string name = "trigger", int layer = 0)
    {
        var go = GameObject.CreatePrimitiveBox(name, center, size);
        go.Layer = layer;
        var c = go.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        return c;
    }

    /// <summary>A box body of the given size with its pivot at the middle of its sole.</summary>
    public Rigidbody Box(Vector3 sole, Vector3? size = null, float mass = 1f, string name = "box")
    {
        var s = size ?? new Vector3(0.5f, 0.3f, 1f);
        var go = new GameObject(name);
        go.Transform.Position = sole;
        var c = go.AddComponent<BoxCollider>();
        c.Size = s;
        c.Center = new Vector3(0f, s.Y * 0.5f, 0f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public void Steps(int count) => Host.Frames(count, Runtime.FixedStep);
}

/// <summary>Writes down the trigger messages its object receives.</summary>
internal sealed class TriggerLog : Component
{
    public List<string> Events { get; } = [];

    protected override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.GameObject.Name);

    protected override void OnTriggerExit(Collider other) => Events.Add("exit " + other.GameObject.Name);
}

/// <summary>Counts the trigger messages its object receives, without allocating.</summary>
internal sealed class TriggerCounter : Component
{
    public int Count { get; private set; }

    protected override void OnTriggerEnter(Collider other) => Count++;

    protected override void OnTriggerExit(Collider other) => Count++;
}
