/*
 * Checks how the movement, camera and pool records get their values from JSON under a resource
 * root. The tests start an unbooted game on a chosen root, then read static properties, which
 * trigger the load. An empty folder shows the built-in defaults, a written file shows overrides
 * and errors, and the shipped root shows real data. The root has to be in place before the first
 * property is read.
 */
using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Storage;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Game;

public class ConfigTests
{
    [Fact]
    public void Without_the_files_the_records_carry_their_defaults()
    {
        using var empty = new TempFolder();
        TestGame.Unbooted(resourceRoot: empty.Path);
        Assert.Equal(new Vector3(0.4f, 0.6f, 0f), MovementConfig.MoveDirection);
        Assert.Equal((17f, 25f, 0f, 3f, 3f, 1f, 1f),
            (MovementConfig.Speed, MovementConfig.DownSpeed, MovementConfig.MinDistance, MovementConfig.MaxDistance,
             MovementConfig.Spring, MovementConfig.MassScale, MovementConfig.ConnectMassScale));
        Assert.Equal((0f, 1f, new Vector3(20, 10, 0), new Vector2(11, -25), 50f),
            (CameraConfig.OffsetX, CameraConfig.Damping, CameraConfig.Rotation, CameraConfig.CameraYZ, CameraConfig.FieldOfView));
        Assert.Empty(PoolObjectsStorage.Instance._objectsInPool);
    }

    [Fact]
    public void A_record_is_loaded_once_and_shared_by_all_its_properties()
    {
        using var dir = new TempFolder();
        string file = Path.Combine(dir.Path, "ScriptableObjects/Configs/MovementConfig.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "{ \"Speed\": 10, \"DownSpeed\": 30 }");
        TestGame.Unbooted(resourceRoot: dir.Path);

        Assert.Equal(10f, MovementConfig.Speed);
        // Rewriting the file after the first read tells a cached record from a fresh one:
        // DownSpeed must still give 30, not 99, though it had not been asked for before.
        File.WriteAllText(file, "{ \"Speed\": 99, \"DownSpeed\": 99 }");
        Assert.Equal(30f, MovementConfig.DownSpeed);
        Assert.Equal(10f, MovementConfig.Speed);
        // MaxDistance is absent from the JSON, so an entry left out falls back to its own default.
        Assert.Equal(3f, MovementConfig.MaxDistance);
    }

    [Theory]
    [InlineData("MovementConfig", "{ \"MinDistance\": 4, \"MaxDistance\": 3 }", "MinDistance")]
    [InlineData("CameraConfig", "{ \"FieldOfView\": 0 }", "FieldOfView")]
    [InlineData("CameraConfig", "{ \"Rotation\": [20, 10] }", "line 1")]
    public void A_bad_record_stops_with_the_file_and_the_entry(string name, string json, string detail)
    {
        using var dir = new TempFolder();
        string file = Path.Combine(dir.Path, $"ScriptableObjects/Configs/{name}.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        TestGame.Unbooted(resourceRoot: dir.Path);
        // Reading one property loads the whole record, so the two-number Rotation is reported
        // although FieldOfView is what is asked for.
        var error = Assert.Throws<ResourceException>(() => name == "MovementConfig" ? MovementConfig.Speed : CameraConfig.FieldOfView);
        Assert.StartsWith($"Resources/ScriptableObjects/Configs/{name}.json: ", error.Message);
        Assert.Contains(detail, error.Message);
    }

    [Fact]
    public void The_shipped_records_load_cleanly()
    {
        TestGame.Unbooted();
        Assert.Equal(17f, MovementConfig.Speed);
        // The built-in default is 50, so 65 can only come from the shipped file; Speed is 17
        // either way.
        Assert.Equal(65f, CameraConfig.FieldOfView);
        _ = PoolObjectsStorage.Instance;
    }
}
