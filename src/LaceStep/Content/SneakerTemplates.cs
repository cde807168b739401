using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.Physics;
using LaceStep.Engine.Rendering;
using LaceStep.Presentation;
using LaceStep.Presentation.Models;
using LaceStep.Sneakers;

namespace LaceStep.Content;

/// <summary>
/// Templates of the sneaker, the pair and its lace. A sneaker's body has its pivot at the middle of
/// the sole, so the mover's short ground rays start right at the sole; the visible model is a
/// separate child that the animator squashes and tilts about that point.
/// </summary>
public static class SneakerTemplates
{
    public const string Sneaker = "Sneaker";
    public const string SneakersParent = "SneakersParent";
    public const string Line = "Line";

    /// <summary>The full collider: the whole sneaker, standing on its sole.</summary>
    public static readonly Vector3 FullSize = new(0.8f, 0.3f, 0.35f);

    /// <summary>The move collider: a little shorter and lifted off the sole, so a jump does not catch the platform's edge.</summary>
    public static readonly Vector3 MoveSize = new(0.7f, 0.2f, 0.35f);

    public static readonly Vector3 MoveCenter = new(0f, 0.2f, 0f);

    public static void Register(TemplateRegistry registry)
    {
        registry.Register(Sneaker, BuildSneaker);
        registry.Register(Line, BuildLine);
        var line = registry.Find(Line);
        registry.Register(SneakersParent, () => BuildPair(line));
    }

    public static GameObject BuildSneaker()
    {
        var root = new GameObject("Sneaker");
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.Constraints = Sneakers.Sneaker.PooledConstraints;
        root.AddComponent<SpringJoint>();

        var full = root.AddComponent<BoxCollider>();
        full.Size = FullSize;
        full.Center = new Vector3(0f, FullSize.Y * 0.5f, 0f);
        full.Material.DynamicFriction = 1f;
        var move = root.AddComponent<BoxCollider>();
        move.Size = MoveSize;
        move.Center = MoveCenter;
        move.Material.DynamicFriction = 1f;
        move.Enabled = false;

        var changer = root.AddComponent<ColliderChanger>();
        changer._fullCollider = full;
        changer._moveCollider = move;

        // The visible model: the upper (tinted by the boost) and the trim (sole, toe cap, laces, stripe).
        var model = new GameObject("Model", root.Transform);
        var animator = model.AddComponent<SneakerAnimator>();
        // The upper's colour is its "_Intensity" over a white base, so the boost's colours show as they are.
        // Red here; the pair gives each of its two sneakers its own colour.
        var upperMaterial = new Material("SneakerUpper", Color.White);
        upperMaterial.SetColor(Sneakers.Sneaker.ColorProperty, GameModels.SneakerRed);
        var soleMaterial = new Material("SneakerSole", new Color(0.97f, 0.97f, 0.95f));
        var upper = Part(model, "Upper", GameModels.SneakerUpper, upperMaterial);
        Part(model, "Trim", GameModels.SneakerTrim, soleMaterial);

        // A soft contact shadow round the sole, so a standing sneaker sits on its platform.
        var contact = new GameObject("ContactShadow", root.Transform);
        contact.Transform.LocalPosition = new Vector3(0f, 0.004f, 0f);
        contact.Transform.LocalScale = new Vector3(1.15f, 1f, 0.6f);
        var contactRenderer = contact.AddComponent<MeshRenderer>();
        contactRenderer.Mesh = GameModels.SoftShadow;
        contactRenderer.SharedMaterial = SharedMaterials.Get(SharedMaterials.Shadow);

        // The jump shadow, a soft dark patch under the sole, shown only while jumping.
        var shadow = new GameObject("Shadow", root.Transform);
        shadow.Transform.LocalPosition = new Vector3(0f, 0.005f, 0f);
        shadow.Transform.LocalScale = new Vector3(1.1f, 1f, 0.6f);
        var shadowRenderer = shadow.AddComponent<MeshRenderer>();
        shadowRenderer.Mesh = GameModels.SoftShadow;
        shadowRenderer.SharedMaterial = SharedMaterials.Get(SharedMaterials.Shadow);
        shadow.AddComponent<Projector>()._sneakerAnimator = animator;

        // The lace's attachment sits in a frame on the model, so it follows the squash, stretch and
        // tilt the sneaker is drawn with; the pair puts it at its own offset in that frame, which
        // the frame's place turns into the model's lace point.
        var lacing = new GameObject("Lacing", model.Transform);
        lacing.Transform.LocalPosition = GameModels.SneakerLacePoint - Sneakers.SneakersParent.LineContainerPosition;
        var lineContainer = new GameObject("LineContainer", lacing.Transform);
        lineContainer.Transform.LocalPosition = Sneakers.SneakersParent.LineContainerPosition;

        var particles = new GameObject("BoostParticle", root.Transform);
        particles.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        var ps = particles.AddComponent<ParticleSystem>();
        ps.Burst = 0;
        ps.RatePerSecond = 30f;
        ps.Lifetime = 0.5f;
        ps.Speed = 1.5f;
        ps.Size = 0.08f;
        ps.Gravity = -1f;
        ps.StartColor = new Color(1f, 0.9f, 0.3f);
        ps.EndColor = new Color(1f, 0.4f, 0.8f, 0f);

        var mover = root.AddComponent<SneakerMover>();
        var sneaker = root.AddComponent<Sneakers.Sneaker>();
        mover._colliderChanger = changer;
        mover._sneakerAnimator = animator;
        mover._rigidbody = body;
        mover._sneaker = sneaker;
        sneaker._boostParticle = ps;
        sneaker._meshRenderer = upper;
        sneaker._timeColor = 0.25f;
        sneaker._boostColor =
        [
            new Color(1f, 0.3f, 0.3f), new Color(1f, 0.75f, 0.2f), new Color(0.4f, 1f, 0.4f),
            new Color(0.3f, 0.7f, 1f), new Color(0.75f, 0.4f, 1f),
        ];
        sneaker.LineContainer = lineContainer.Transform;
        sneaker.SneakerAnimator = animator;
        sneaker.ColliderChanger = changer;
        sneaker.SneakerMover = mover;
        particles.SetActive(false);
        return root;
    }

    public static GameObject BuildPair(Template? line)
    {
        var root = new GameObject("SneakersParent");
        var pair = root.AddComponent<Sneakers.SneakersParent>();
        var renderer = root.AddComponent<LineRenderer>();
        renderer.Width = 0.09f;

        // Sized as the pair is made, so placing the lace for the first time resizes nothing.
        renderer.PositionCount = Sneakers.SneakersParent.LinePoints;
        renderer.Color = new Color(1f, 1f, 1f);
        pair._lineRenderer = renderer;
        pair._leftColor = GameModels.SneakerRed;
        pair._rightColor = GameModels.SneakerBlue;
        pair._lineTemplate = line;
        pair._startLine = new GameObject("LaceStart", root.Transform).Transform;
        pair._endLine = new GameObject("LaceEnd", root.Transform).Transform;
        for (int i = 0; i < Sneakers.SneakersParent.LinePoints - 2; i++)
        {
            pair._laceLinks.Add(new GameObject($"LaceLink {i}", root.Transform).Transform);
        }

        return root;
    }

    private static GameObject BuildLine()
    {
        var root = new GameObject("Line");
        var line = root.AddComponent<Sneakers.Line>();
        line.StartPosition = new GameObject("Start", root.Transform).Transform;
        line.EndPosition = new GameObject("End", root.Transform).Transform;
        return root;
    }

    private static MeshRenderer Part(GameObject model, string name, string mesh, Material material)
    {
        var part = new GameObject(name, model.Transform);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }
}
