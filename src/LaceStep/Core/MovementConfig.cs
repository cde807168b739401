/*
 * Holds the tuning numbers for jumps and sneaker joints, read from one JSON resource or left at
 * the initial values here when that file is missing. The static settings go through the shared
 * Instance, so the first read loads and checks the record. A failed check throws before the record
 * is kept, so a later read loads it again.
 */
using System.Numerics;
using System.Text.Json.Serialization;

namespace LaceStep.Core;

/// <summary>Jump direction and speeds, and the spring settings every sneaker gives its joint.</summary>
public sealed class MovementConfig : ConfigAsset<MovementConfig>, IConfigAsset
{
    public static string ResourcePath => "ScriptableObjects/Configs/MovementConfig";

    /// <summary>
    /// With the defaults, direction times speed gives (6.8, 10.2, 0), a length of about 12.3 rather
    /// than 17.
    /// </summary>
    [JsonInclude, JsonPropertyName("MoveDirection")]
    internal Vector3 _moveDirection = new(0.4f, 0.6f, 0f);

    [JsonInclude, JsonPropertyName("Speed")]
    internal float _speed = 17f;

    [JsonInclude, JsonPropertyName("DownSpeed")]
    internal float _downSpeed = 25f;

    [JsonInclude, JsonPropertyName("MinDistance")]
    internal float _minDistance;

    [JsonInclude, JsonPropertyName("MaxDistance")]
    internal float _maxDistance = 3f;

    [JsonInclude, JsonPropertyName("Spring")]
    internal float _spring = 3f;

    [JsonInclude, JsonPropertyName("MassScale")]
    internal float _massScale = 1f;

    [JsonInclude, JsonPropertyName("ConnectMassScale")]
    internal float _connectMassScale = 1f;

    /// <summary>Direction of a jump's velocity; not normalised, it is multiplied by <see cref="Speed"/>.</summary>
    public static Vector3 MoveDirection => Instance._moveDirection;

    public static float Speed => Instance._speed;

    public static float DownSpeed => Instance._downSpeed;

    public static float MinDistance => Instance._minDistance;

    public static float MaxDistance => Instance._maxDistance;

    public static float Spring => Instance._spring;

    public static float MassScale => Instance._massScale;

    public static float ConnectMassScale => Instance._connectMassScale;

    /// <summary>
    /// Runs only on a record loaded from the file, so the initial values above must satisfy these
    /// rules themselves.
    /// </summary>
    protected override void Validate()
    {
        // A negative maximum fails too, being below any minimum that passed the first test; equal
        // distances pass.
        if (_minDistance < 0 || _maxDistance < _minDistance)
        {
            throw Invalid("MinDistance/MaxDistance", $"need 0 <= MinDistance <= MaxDistance, found {_minDistance} and {_maxDistance}");
        }

        if (_speed < 0 || _downSpeed < 0 || _spring < 0 || _massScale <= 0 || _connectMassScale <= 0)
        {
            throw Invalid("Speed/DownSpeed/Spring/MassScale/ConnectMassScale", "speeds and the spring may not be negative, mass scales must be positive");
        }
    }
}
