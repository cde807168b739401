/*
 * Checks that ResourceLoader turns JSON files under a root folder into typed objects. LoaderWith
 * writes one file into a temporary folder and returns a loader on it; the tests then load by a
 * path without the extension. A missing file gives null, malformed content throws
 * ResourceException, and a path that is not a plain relative one throws ArgumentException.
 */
using System.Numerics;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.Storage;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Storage;

public class ResourceTests
{
    /// <summary>
    /// Has one property for each form under test: a plain number, a vector written as an array and
    /// a colour written as hex text.
    /// </summary>
    private sealed class Sample
    {
        public int Count { get; set; }

        public Vector3 Offset { get; set; }

        public Color Tint { get; set; }
    }

    private static ResourceLoader LoaderWith(TempFolder dir, string path, string json)
    {
        string file = Path.Combine(dir.Path, path + ".json");
        // The resource path contains a folder, which must exist before the file can be written.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return new ResourceLoader(dir.Path);
    }

    [Fact]
    public void A_resource_loads_by_path_and_a_missing_one_gives_nothing()
    {
        using var dir = new TempFolder();
        // The lower-case "count", the trailing comma and the comment are deliberate: hand-edited
        // files may contain all three.
        var loader = LoaderWith(dir, "Configs/Sample", "{ \"count\": 3, \"Offset\": [1, 2, 3], \"Tint\": \"#FF8000\", // designers' note\n }");
        var sample = loader.Load<Sample>("Configs/Sample")!;
        Assert.Equal(3, sample.Count);
        Assert.Equal(new Vector3(1, 2, 3), sample.Offset);
        // Hex 80 is 128, so green is 128/255, about 0.502, and not exactly one half.
        Assert.Equal(new Color(1f, 128 / 255f, 0f), sample.Tint);
        Assert.Null(loader.Load<Sample>("Configs/Absent"));
    }

    /// <summary>
    /// A misspelt property such as "Cuont" is an error too; if it were ignored, the setting would
    /// silently keep its default.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"Count\": 3,\n  \"Offset\": [1, 2\n}", "line 4")]
    [InlineData("{ \"Count\": \"three\" }", "line 1")]
    [InlineData("{ \"Cuont\": 3 }", "Cuont")]
    [InlineData("{ \"Tint\": \"orange\" }", "orange")]
    [InlineData("", "line 1")]
    public void A_malformed_resource_is_an_error_naming_the_file_and_the_position(string json, string detail)
    {
        using var dir = new TempFolder();
        var loader = LoaderWith(dir, "Configs/Sample", json);
        var error = Assert.Throws<ResourceException>(() => loader.Load<Sample>("Configs/Sample"));
        Assert.StartsWith("Resources/Configs/Sample.json: ", error.Message);
        Assert.Contains("position", error.Message);
        Assert.Contains(detail, error.Message);
    }

    /// <summary>
    /// Covers a step up to the parent folder, a rooted path and an empty segment.
    /// </summary>
    [Theory]
    [InlineData("../secrets")]
    [InlineData("/etc/passwd")]
    [InlineData("a//b")]
    public void A_path_may_not_leave_the_resource_folder(string path)
    {
        using var dir = new TempFolder();
        Assert.Throws<ArgumentException>(() => new ResourceLoader(dir.Path).Load<Sample>(path));
    }
}
