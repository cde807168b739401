using System.Numerics;
using System.Text.Json.Serialization;

namespace LaceStep.Core;

/// <summary>The camera's pose during play: height, depth, orientation, field of view and follow rate.</summary>
public sealed class CameraConfig : ConfigAsset<CameraConfig>, IConfigAsset
{
    public static string ResourcePath => "ScriptableObjects/Configs/CameraConfig";

    [JsonInclude, JsonPropertyName("OffsetX")]
    internal float _offsetX;

    [JsonInclude, JsonPropertyName("Damping")]
    internal float _damping = 1f;

    [JsonInclude, JsonPropertyName("Rotation")]
    internal Vector3 _rotation = new(20f, 10f, 0f);

    [JsonInclude, JsonPropertyName("CameraYZ")]
    internal Vector2 _cameraYZ = new(11f, -25f);

    [JsonInclude, JsonPropertyName("FieldOfView")]
    internal float _fieldOfView = 50f;

    /// <summary>How far ahead of the pair's camera target, along x, the camera is held.</summary>
    public static float OffsetX => Instance._offsetX;

    /// <summary>Follow rate per second.</summary>
    public static float Damping => Instance._damping;

    /// <summary>World rotation of the camera during play, Euler angles in degrees.</summary>
    public static Vector3 Rotation => Instance._rotation;

    /// <summary>The camera's world y (first) and z (second).</summary>
    public static Vector2 CameraYZ => Instance._cameraYZ;

    public static float FieldOfView => Instance._fieldOfView;

    protected override void Validate()
    {
        if (_fieldOfView <= 0 || _fieldOfView >= 180)
        {
            throw Invalid("FieldOfView", $"must lie between 0 and 180 degrees, found {_fieldOfView}");
        }

        if (_damping < 0)
        {
            throw Invalid("Damping", $"may not be negative, found {_damping}");
        }
    }
}
