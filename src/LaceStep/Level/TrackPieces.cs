using System.Numerics;
using System.Text.Json.Serialization;
using LaceStep.Core;
using LaceStep.Engine.Mathematics;

namespace LaceStep.Level;

/// <summary>
/// The looks and marks of the pooled track pieces: the start platform with its start position, the
/// finish platform with its trigger, fireworks and camera pose, and the death trigger. Offsets are
/// in world units from the piece's centre.
/// </summary>
public sealed class TrackPieces : ConfigAsset<TrackPieces>, IConfigAsset
{
    public static string ResourcePath => "Level/TrackPieces";

    [JsonInclude]
    public StartPiece StartPlatform = new();

    [JsonInclude]
    public FinishPiece FinishPlatform = new();

    protected override void Validate()
    {
        CheckScale("StartPlatform.Scale", StartPlatform.Scale);
        CheckScale("FinishPlatform.Scale", FinishPlatform.Scale);
        CheckScale("FinishPlatform.Trigger.Size", FinishPlatform.Trigger.Size);
        for (int i = 0; i < FinishPlatform.Fireworks.Count; i++)
        {
            if (FinishPlatform.Fireworks[i] is null)
            {
                throw Invalid($"FinishPlatform.Fireworks[{i}]", "is empty");
            }
        }
    }

    private static void CheckScale(string entry, Vector3 v)
    {
        if (!(v.X > 0 && v.Y > 0 && v.Z > 0))
        {
            throw Invalid(entry, $"every component must be positive, found ({v.X}, {v.Y}, {v.Z})");
        }
    }

    public sealed class StartPiece
    {
        public Vector3 Scale = new(3f, 1f, 3f);

        /// <summary>Where the sneakers are put, from the platform's centre.</summary>
        public Vector3 StartPosition = new(0f, 0.5f, 0f);
    }

    public sealed class FinishPiece
    {
        public Vector3 Scale = new(11f, 1f, 3f);

        public BoxPiece Trigger = new();

        public PosePiece FinishCamera = new();

        public List<FireworkPiece> Fireworks = [];
    }

    public sealed class BoxPiece
    {
        public Vector3 Center = new(0f, 1f, 0f);

        public Vector3 Size = new(10f, 1f, 3f);
    }

    public sealed class PosePiece
    {
        public Vector3 Position = new(0f, 6f, -14f);

        /// <summary>Euler angles in degrees.</summary>
        public Vector3 Rotation = new(15f, 0f, 0f);
    }

    public sealed class FireworkPiece
    {
        public Vector3 Position;

        public Color Color = Color.White;
    }
}
