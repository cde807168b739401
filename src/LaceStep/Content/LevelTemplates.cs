/*
 * Gives the template registry one builder per name for the pieces of the track, the food and the
 * food effects. Each builder assembles a tree of objects and writes the references its component
 * needs into that component's fields. Platforms get their size from the scale of their root, so
 * whatever hangs below a start or finish platform has its world measures divided by that scale.
 * Food works the other way: its root stays unscaled and holds the trigger, and the meshes sit on a
 * child.
 */
using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.Physics;
using LaceStep.Engine.Rendering;
using LaceStep.Level;
using LaceStep.Presentation;
using LaceStep.Presentation.Models;

namespace LaceStep.Content;

/// <summary>
/// Templates of the track: one per chunk layout of the designer data, the pooled start and finish
/// platforms and death trigger, the food items and the food effects.
/// </summary>
public static class LevelTemplates
{
    public const string StartPlatform = "StartPlatform";
    public const string FinishPlatform = "FinishPlatform";
    public const string DeadCollider = "DeadCollider";
    /// <summary>
    /// Apple and Shit serve as template names and also as the tags of the built food, so changing a
    /// value changes both.
    /// </summary>
    public const string Apple = "Apple";
    public const string Shit = "Shit";
    public const string AppleParticle = "AppleParticle";
    public const string ShitParticle = "ShitParticle";
    public const string ShitCrashEffect = "ShitCrashEffect";

    /// <summary>Physics layer of everything the sneakers can stand on.</summary>
    public const int PlatformLayer = 8;

    public const string DeadTag = "Dead";
    /// <summary>
    /// Set on the finish's trigger child and not on the platform itself, which keeps the solid box
    /// apart from the trigger.
    /// </summary>
    public const string FinishTag = "Finish";

    public static void Register(TemplateRegistry registry)
    {
        foreach (var layout in ChunkLayouts.Chunks)
        {
            // The loop variable is new in each round, so each lambda keeps its own layout and
            // builds its own chunk. Layout names share the registry with the fixed names below and
            // should differ from them.
            registry.Register(layout.Name, () => BuildChunk(layout));
        }

        var pieces = TrackPieces.Instance;
        registry.Register(StartPlatform, () => BuildStartPlatform(pieces.StartPlatform));
        registry.Register(FinishPlatform, () => BuildFinishPlatform(pieces.FinishPlatform));
        registry.Register(DeadCollider, BuildDeadCollider);
        registry.Register(Apple, BuildApple);
        registry.Register(Shit, BuildShit);
        registry.Register(AppleParticle, BuildAppleParticle);
        // The end colour has alpha 0, so the drops fade out as they change from brown to green.
        registry.Register(ShitParticle, () => BuildParticle<ShitParticle>("ShitParticle",
            new Color(0.45f, 0.28f, 0.12f), new Color(0.3f, 0.5f, 0.15f, 0f)));
        registry.Register(ShitCrashEffect, BuildShitCrashEffect);
    }

    /// <summary>
    /// The chunk's root keeps a scale of one, so the centres and scales from the layout apply to
    /// the platforms directly. A layout without platforms gives a bare root with its Chunk
    /// component.
    /// </summary>
    public static GameObject BuildChunk(ChunkLayout layout)
    {
        var root = new GameObject(layout.Name);
        root.AddComponent<Chunk>();
        for (int i = 0; i < layout.Platforms.Count; i++)
        {
            var p = layout.Platforms[i];
            var platform = BuildPlatformBox($"Platform {i}", root.Transform);
            platform.Transform.LocalPosition = layout.LocalCenter(p);
            platform.Transform.LocalScale = layout.LocalScale(p);
            platform.AddComponent<Platform>()._eat = p.Eat;
        }

        return root;
    }

    /// <summary>
    /// Makes a box without a size of its own: the caller must set LocalScale, which stretches the
    /// mesh and the collider together. A null parent makes it a root.
    /// </summary>
    private static GameObject BuildPlatformBox(string name, Transform? parent)
    {
        var box = new GameObject(name, parent) { Layer = PlatformLayer };
        box.AddComponent<MeshRenderer>().SharedMaterial = SharedMaterials.Get(SharedMaterials.Platform);
        box.AddComponent<BoxCollider>();
        return box;
    }

    internal static GameObject BuildStartPlatform(TrackPieces.StartPiece piece)
    {
        var root = BuildPlatformBox("StartPlatform", null);
        root.Transform.LocalScale = piece.Scale;
        var mark = new GameObject("StartPosition", root.Transform);
        // The mark inherits the platform's scale, so its offset is divided by it first. At a scale
        // of 4 along x, an offset of 2 is stored as 0.5 and comes out as 2 again. No part of the
        // scale may be zero.
        mark.Transform.LocalPosition = piece.StartPosition / piece.Scale;
        AddDressing(root, "StartGate", GameModels.StartGate, piece.Scale);
        root.AddComponent<StartPlatform>()._startPosition = mark.Transform;
        return root;
    }

    internal static GameObject BuildFinishPlatform(TrackPieces.FinishPiece piece)
    {
        var root = BuildPlatformBox("FinishPlatform", null);
        var scale = piece.Scale;
        root.Transform.LocalScale = scale;

        // A chequered line across the top face where the finish begins, and the arch at its end.
        var line = new GameObject("FinishLine", root.Transform);
        // The middle lies 0.6 in from the low x end and 0.02 above the top face, half the strip's
        // height of 0.04, so that it rests on the face. With a platform 10 long, x is -5 + 0.6 =
        // -4.4, stored as -0.44.
        line.Transform.LocalPosition = new Vector3(-scale.X * 0.5f + 0.6f, scale.Y * 0.5f + 0.02f, 0f) / scale;
        line.Transform.LocalScale = new Vector3(0.5f, 0.04f, scale.Z) / scale;
        var lineRenderer = line.AddComponent<MeshRenderer>();
        lineRenderer.Mesh = GameModels.CheckerStrip;
        lineRenderer.SharedMaterial = SharedMaterials.Get(SharedMaterials.Finish);
        AddDressing(root, "FinishArch", GameModels.FinishArch, scale);

        var trigger = new GameObject("FinishTrigger", root.Transform) { Tag = FinishTag };
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // The trigger object has no scale of its own but inherits the platform's, so both the
        // centre and the size are divided to keep the measures of the data.
        box.Center = piece.Trigger.Center / scale;
        box.Size = piece.Trigger.Size / scale;

        var camera = new GameObject("FinishCamera", root.Transform);
        camera.Transform.LocalPosition = piece.FinishCamera.Position / scale;
        // Taken over as it is: only lengths are divided by the platform's scale, angles are not.
        camera.Transform.LocalEulerAngles = piece.FinishCamera.Rotation;

        var salut = new GameObject("Salut", root.Transform);
        // Stays null when the piece lists no fireworks, and the finish platform then gets no
        // particle system.
        ParticleSystem? first = null;
        for (int i = 0; i < piece.Fireworks.Count; i++)
        {
            var spark = piece.Fireworks[i];
            var go = new GameObject($"Firework {i}", salut.Transform);
            // The Salut object between has a scale of one, so dividing by the platform's scale is
            // enough.
            go.Transform.LocalPosition = spark.Position / scale;
            var ps = go.AddComponent<ParticleSystem>();
            ps.Burst = 60;
            ps.RatePerSecond = 25f;
            ps.Lifetime = 1.4f;
            ps.Speed = 6f;
            ps.Size = 0.34f;
            ps.Gravity = 2.5f;
            ps.StartColor = spark.Color;
            ps.EndColor = spark.Color.WithAlpha(0f);
            ps.Glows = true;
            // Keeps the first system only; the others are reached through the Salut object that
            // holds them all.
            first ??= ps;
        }

        // Switched off once its fireworks are in place, so a finish platform starts without them;
        // FinishPlatform holds the reference needed to switch them on.
        salut.SetActive(false);
        var finish = root.AddComponent<FinishPlatform>();
        finish._salut = salut;
        finish._salutParticleSystem = first;
        finish._finishCameraTransform = camera.Transform;
        return root;
    }

    /// <summary>
    /// A model standing on the top face of a platform of the given scale, in world units: its
    /// object undoes the platform's scale. It has no collider, so it never touches the play.
    /// </summary>
    private static void AddDressing(GameObject platform, string name, string mesh, Vector3 scale)
    {
        var go = new GameObject(name, platform.Transform);
        // Half a unit up is the top face at any scale, because the platform's own scale stretches
        // this offset too. The next line does need the inverse: a scale of (8, 1, 4) gives (0.125,
        // 1, 0.25), which multiplies back to one.
        go.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        go.Transform.LocalScale = Vector3.One / scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = SharedMaterials.Get(SharedMaterials.Finish);
    }

    /// <summary>
    /// Sets neither place nor size; the component receives the box, and the tag is what marks a
    /// touch as deadly.
    /// </summary>
    private static GameObject BuildDeadCollider()
    {
        var root = new GameObject("DeadCollider") { Tag = DeadTag };
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        root.AddComponent<DeadCollider>()._boxCollider = box;
        return root;
    }

    // Food stands on its root's origin, the centre of the platform's top face. The root holds the
    // trigger, which stays as placed; the meshes sit on a child of their own, which the bounce and
    // the squash scale, so the physics never sees the food change size.
    private static GameObject BuildApple()
    {
        var root = new GameObject("Apple") { Tag = Apple };
        var apple = root.AddComponent<Apple>();
        // The centre at 0.35 and the height of 0.7 make the trigger reach from 0, the platform's
        // top, up to 0.7.
        AddTrigger(root, new Vector3(0f, 0.35f, 0f), new Vector3(0.7f, 0.7f, 0.7f));
        var look = Look(apple);
        AddPart(look, "Body", GameModels.AppleBody, SharedMaterials.Apple, new Vector3(0f, 0.33f, 0f), new Vector3(0.62f, 0.6f, 0.62f));
        // The stalk shares its material with the other food, so a change to that material shows on
        // both.
        AddPart(look, "Stem", GameModels.AppleStalk, SharedMaterials.Shit, new Vector3(0f, 0.66f, 0f), new Vector3(0.05f, 0.16f, 0.05f));
        AddPart(look, "Leaf", GameModels.AppleLeaf, SharedMaterials.AppleLeaf, new Vector3(0.1f, 0.7f, 0f), new Vector3(0.24f, 0.05f, 0.13f));
        // Raised by 0.01 so that it does not lie in the same plane as the platform's top. As a
        // part of the look it is scaled along with the fruit.
        AddPart(look, "Shadow", GameModels.SoftShadow, SharedMaterials.Shadow, new Vector3(0f, 0.01f, 0f), new Vector3(0.8f, 1f, 0.8f));
        return root;
    }

    private static GameObject BuildShit()
    {
        var root = new GameObject("Shit") { Tag = Shit };
        var shit = root.AddComponent<Shit>();
        // Lower than the apple's trigger: 0.3 plus and minus half of 0.6 covers 0 to 0.6.
        AddTrigger(root, new Vector3(0f, 0.3f, 0f), new Vector3(0.7f, 0.6f, 0.7f));
        var look = Look(shit);
        AddPart(look, "Pile", GameModels.BadFood, SharedMaterials.Shit, Vector3.Zero, Vector3.One);
        AddPart(look, "Shadow", GameModels.SoftShadow, SharedMaterials.Shadow, new Vector3(0f, 0.01f, 0f), new Vector3(0.85f, 1f, 0.85f));
        return root;
    }

    /// <summary>
    /// Creates the child that carries the meshes and tells the item about it; parts added to the
    /// root instead would not follow the item's scaling.
    /// </summary>
    private static GameObject Look(FoodItem item)
    {
        var look = new GameObject("Look", item.Transform);
        item._look = look.Transform;
        return look;
    }

    private static void AddTrigger(GameObject root, Vector3 center, Vector3 size)
    {
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = center;
        box.Size = size;
    }

    private static void AddPart(GameObject root, string name, string mesh, string material, Vector3 position, Vector3 scale)
    {
        var part = new GameObject(name, root.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = SharedMaterials.Get(material);
    }

    /// <summary>
    /// Shared by both foods, which differ in colours and in the component T. The duration of 1
    /// outlasts the particle lifetime of 0.6, so the drops can finish.
    /// </summary>
    private static GameObject BuildParticle<T>(string name, Color start, Color end) where T : FoodParticle, new()
    {
        var root = new GameObject(name);
        var ps = root.AddComponent<ParticleSystem>();
        ps.Burst = 18;
        ps.Lifetime = 0.6f;
        ps.Speed = 4f;
        ps.Size = 0.16f;
        ps.Gravity = 8f;
        ps.StartColor = start;
        ps.EndColor = end;
        var effect = root.AddComponent<T>();
        effect._particleSystem = ps;
        effect._duration = 1f;
        return root;
    }

    /// <summary>
    /// The apple's pop: the food burst in brighter, larger drops, and over it a decorative spray of
    /// big golden sparks (from the effects' own random source, so its size never moves the levels).
    /// </summary>
    private static GameObject BuildAppleParticle()
    {
        var root = BuildParticle<AppleParticle>("AppleParticle", new Color(1f, 0.3f, 0.28f), new Color(1f, 0.9f, 0.35f, 0f));
        // Overrides the 0.16 set by BuildParticle for the apple alone; the other food keeps the
        // smaller drops.
        root.GetComponent<ParticleSystem>()!.Size = 0.24f;
        // A child with its own system; the component's _particleSystem still refers to the one on
        // the root.
        var sparkle = new GameObject("Sparkle", root.Transform);
        var ps = sparkle.AddComponent<ParticleSystem>();
        ps.Decorative = true;
        ps.Burst = 14;
        ps.Lifetime = 0.55f;
        ps.Speed = 5f;
        ps.Size = 0.3f;
        ps.Gravity = 7f;
        ps.StartColor = new Color(1f, 0.95f, 0.55f);
        ps.EndColor = new Color(1f, 0.75f, 0.2f, 0f);
        return root;
    }

    private static GameObject BuildShitCrashEffect()
    {
        var root = new GameObject("ShitCrashEffect");
        var splash = new GameObject("Splash", root.Transform);
        // At zero scale the splat cannot be seen until something enlarges it; the effect component
        // gets the object for that.
        splash.Transform.LocalScale = Vector3.Zero;
        var renderer = splash.AddComponent<MeshRenderer>();
        renderer.Mesh = EffectModels.Splat;

        // Each splat fades its own copy of this white material; the mesh carries the colour.
        renderer.SharedMaterial = new Material(EffectModels.Splat, Color.White);
        root.AddComponent<ShitCrashEffect>()._effect = splash;
        return root;
    }
}
