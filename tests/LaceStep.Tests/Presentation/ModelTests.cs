/*
 * Checks the game's built-in meshes as plain data: indices, normals, winding, size, and the
 * removal of triangles hidden inside another solid. Most tests fill a fresh AssetLibrary through
 * GameModels.Register and read meshes from it by name; the template test boots the game and uses
 * its own library. MeshBuilder is also run directly, with and without DropTriangles, to compare
 * the two results. A second class feeds broken meshes to MeshCache.Problem, which returns null for
 * a usable mesh and a reason for the others.
 */
using System.Numerics;
using LaceStep.Engine.Rendering;
using LaceStep.Presentation.Models;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Presentation;

public class ModelTests
{
    private static AssetLibrary Library()
    {
        var assets = new AssetLibrary();
        GameModels.Register(assets);
        return assets;
    }

    /// <summary>
    /// The names come from the library itself, so a newly registered mesh is tested without being
    /// listed here.
    /// </summary>
    public static TheoryData<string> AllMeshes() => [.. Library().MeshNames];

    [Theory]
    [MemberData(nameof(AllMeshes))]
    public void Every_mesh_builds_whole_triangles_over_its_own_vertices_with_unit_normals(string name)
    {
        Assert.True(Library().TryGetMesh(name, out var mesh));
        Assert.Equal(name, mesh.Name);
        Assert.NotEmpty(mesh.Indices);
        Assert.Equal(0, mesh.Indices.Length % 3);
        Assert.InRange(mesh.Positions.Length, 3, ushort.MaxValue);
        Assert.Equal(mesh.Positions.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Positions.Length, mesh.Colors!.Length);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Positions.Length - 1));
        // One sum tests all three coordinates, since a NaN or an infinity in any of them keeps the
        // sum from being finite.
        Assert.All(mesh.Positions, p => Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"{p}"));
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.Null(LaceStep.Desktop.MeshCache.Problem(mesh));
    }

    [Theory]
    [InlineData(Mesh.Cube)]
    [InlineData(Mesh.Sphere)]
    [InlineData(Mesh.Cylinder)]
    [InlineData(GameModels.AppleBody)]
    public void Closed_solids_wind_every_face_counter_clockwise_seen_from_outside_in_the_left_handed_world(string name)
    {
        Assert.True(Library().TryGetMesh(name, out var mesh));
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            // The triangle's centre serves as the outward direction. That holds only for solids
            // that surround the origin without deep hollows, so a mesh added to this list must be
            // of that kind.
            var centre = (a + b + c) / 3f;
            // For example, corners (0,0,1), (0,1,1), (1,0,1) give the cross product (0,0,-1), and
            // its dot product with the centre is -1, which passes.
            var cross = Vector3.Cross(b - a, c - a);
            // A triangle squeezed to a line or a point has no facing; its dot product would be
            // about zero and fail the strict test below.
            if (cross.LengthSquared() < 1e-12f)
            {
                continue;
            }

            // Left-handed: the right-handed cross product of a counter-clockwise face points in.
            Assert.True(Vector3.Dot(cross, centre) < 0f, $"{name}: triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void The_sneaker_model_stands_on_its_sole_within_its_collider_and_has_one_outer_side()
    {
        var assets = Library();
        var bounds = Bounds(assets, GameModels.SneakerUpper, GameModels.SneakerTrim);
        var size = LaceStep.Content.SneakerTemplates.FullSize;
        // The sole must lie at y = 0. The other limits are ratios of FullSize, so the model may
        // stand out a little: up to 1.35 times in height, 1.15 along x and 1.1 along z.
        Assert.InRange(bounds.Min.Y, -0.01f, 0.01f);
        Assert.InRange(bounds.Max.Y, size.Y * 0.8f, size.Y * 1.35f);
        Assert.InRange(bounds.Max.X - bounds.Min.X, size.X * 0.9f, size.X * 1.15f);
        Assert.InRange(bounds.Max.Z - bounds.Min.Z, size.Z * 0.9f, size.Z * 1.1f);

        // The stripe is on the -z side only, so the left sneaker's mirror puts it on its own outer side.
        Assert.True(assets.TryGetMesh(GameModels.SneakerTrim, out var trim));
        // The stripe is found by vertex colour. Vertices of the same colour at or below 0.08 are
        // left out, so the side rule does not apply to them.
        var stripe = trim.Colors!.Select((c, i) => (c, p: trim.Positions[i])).Where(v => v.c == GameModels.StripeDark && v.p.Y > 0.08f).ToList();
        Assert.NotEmpty(stripe);
        Assert.All(stripe, v => Assert.True(v.p.Z < 0f));
    }

    [Fact]
    public void The_lace_point_lies_in_the_lacing_on_the_inner_side()
    {
        Assert.True(Library().TryGetMesh(GameModels.SneakerTrim, out var trim));
        var lacing = trim.Positions.Where((_, i) => trim.Colors![i] == GameModels.LaceWhite).ToList();
        Assert.NotEmpty(lacing);
        var min = lacing.Aggregate(Vector3.Min);
        var max = lacing.Aggregate(Vector3.Max);
        var point = GameModels.SneakerLacePoint;
        // Clamping leaves the point unchanged only when it is inside the box on all three axes, so
        // exact equality is the right test here.
        Assert.True(Vector3.Clamp(point, min, max) == point, $"{point} is outside the lacing {min}..{max}");
        Assert.True(point.Z > 0f, "the lace point is on the outer side, which the stripe takes");
    }

    [Fact]
    public void Every_template_names_meshes_the_library_has()
    {
        var host = TestGame.Boot();
        var renderers = new List<MeshRenderer>();
        foreach (var name in host.Runtime.Templates.Names)
        {
            var go = host.Runtime.Templates.Find(name)!.Instantiate();
            // Inactive children are included, so a wrong mesh name on a part that starts hidden is
            // caught too.
            go.GetComponentsInChildren(renderers, includeInactive: true);
            Assert.All(renderers, r => Assert.True(host.Runtime.Assets.HasMesh(r.Mesh), $"{name}/{r.GameObject.Name} names '{r.Mesh}'"));
        }

        Assert.Contains(renderers, r => r.Mesh == GameModels.BadFood);
    }

    private static (Vector3 Min, Vector3 Max) Bounds(AssetLibrary assets, params string[] names)
    {
        // The limits start reversed, so the first vertex replaces both. Called without names, the
        // method would return them still reversed.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var name in names)
        {
            Assert.True(assets.TryGetMesh(name, out var mesh));
            foreach (var p in mesh.Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        return (min, max);
    }

    [Fact]
    public void Dropping_hidden_triangles_keeps_every_triangle_with_a_corner_outside_and_only_the_vertices_still_used()
    {
        // A red ball half sunk into a big white one: only its triangles deep inside go.
        var red = new LaceStep.Engine.Mathematics.Color(1f, 0f, 0f);
        // The scale is applied before the move, so the ball's centre ends up at x = 0.45 and not
        // at 0.4 times that.
        var smallPlace = Matrix4x4.CreateScale(0.4f) * Matrix4x4.CreateTranslation(0.45f, 0f, 0f);
        var whole = new MeshBuilder().Sphere(Matrix4x4.Identity, LaceStep.Engine.Mathematics.Color.White, 12, 8).Sphere(smallPlace, red, 12, 8).Build("whole");
        bool Hidden(Vector3 p) => p.Length() < 0.45f;
        var trimmed = new MeshBuilder().Sphere(Matrix4x4.Identity, LaceStep.Engine.Mathematics.Color.White, 12, 8).Sphere(smallPlace, red, 12, 8)
            .DropTriangles(Hidden).Build("trimmed");

        // Here t is a position in the index array, not a triangle number, which is why the callers
        // pass 3 * t.
        var Corners = (MeshData m, int t) => (m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]]);
        // The expected list is worked out from the untrimmed mesh: a triangle goes only if all
        // three corners are hidden. The comparison below also requires the survivors to keep their
        // order.
        var expected = Enumerable.Range(0, whole.Indices.Length / 3).Select(t => Corners(whole, 3 * t))
            .Where(c => !(Hidden(c.Item1) && Hidden(c.Item2) && Hidden(c.Item3))).ToList();
        var kept = Enumerable.Range(0, trimmed.Indices.Length / 3).Select(t => Corners(trimmed, 3 * t)).ToList();
        Assert.True(kept.Count < whole.Indices.Length / 3, "nothing was dropped");
        Assert.Equal(expected, kept);
        // The sorted distinct indices must be exactly 0, 1, 2 and so on up to the last vertex, so
        // a vertex that no triangle uses any more makes this fail.
        Assert.Equal(Enumerable.Range(0, trimmed.Positions.Length), trimmed.Indices.Distinct().Order());

        // Each vertex keeps its own normal and colour.
        var vertices = Enumerable.Range(0, whole.Positions.Length).Select(i => (whole.Positions[i], whole.Normals[i], whole.Colors![i])).ToHashSet();
        Assert.All(Enumerable.Range(0, trimmed.Positions.Length), i => Assert.Contains((trimmed.Positions[i], trimmed.Normals[i], trimmed.Colors![i]), vertices));
    }

    [Fact]
    public void The_island_keeps_the_top_of_its_cap_whole_and_drops_what_lies_inside_the_other_solid()
    {
        // The cap is white, and nothing covers its upper half; the rock is grey and its top lies inside the cap.
        Assert.True(Library().TryGetMesh(GameModels.SceneryIsland, out var mesh));
        var white = LaceStep.Engine.Mathematics.Color.White;
        // A triangle takes the colour of its first corner and the mean height of all three.
        var triangles = Enumerable.Range(0, mesh.Indices.Length / 3)
            .Select(t => (Color: mesh.Colors![mesh.Indices[3 * t]], Y: Enumerable.Range(0, 3).Average(k => mesh.Positions[mesh.Indices[(3 * t) + k]].Y)))
            .ToList();
        // The sum is 126 white triangles above y = 0. The total must be 127 to 251, so some white
        // is also left at or below that height; the other colours must number 150 to 251.
        Assert.Equal(18 + (3 * 18 * 2), triangles.Count(t => t.Color == white && t.Y > 0f));
        Assert.InRange(triangles.Count(t => t.Color == white), 18 + (3 * 18 * 2) + 1, (18 * 8 * 2) - (2 * 18) - 1);
        Assert.InRange(triangles.Count(t => t.Color != white), 150, (14 * 10 * 2) - (2 * 14) - 1);
    }
}

public class MeshProblemTests
{
    /// <summary>
    /// Three points that form a proper triangle. The rows below reuse them as normals as well,
    /// where their number is what counts.
    /// </summary>
    private static readonly System.Numerics.Vector3[] s_three = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)];

    /// <summary>
    /// Each row pairs a mesh with part of the reason expected for it. In "stray" the indices are 0,
    /// 1, 3, so the entry at place 2 names vertex 3 while only 0 to 2 exist.
    /// </summary>
    public static TheoryData<MeshData, string> BadMeshes() => new()
    {
        { new MeshData("empty", [], [], []), "no triangles" },
        { new MeshData("torn", s_three, [.. s_three], [0, 1]), "2 indices are not whole triangles" },
        { new MeshData("stray", s_three, [.. s_three], [0, 1, 3]), "index 2 is 3, outside its 3 vertices" },
        { new MeshData("short", s_three, [System.Numerics.Vector3.UnitY], [0, 1, 2]), "3 positions but 1 normals" },
        { new MeshData("far", [new(float.NaN, 0, 0), .. s_three[1..]], [.. s_three], [0, 1, 2]), "a point at" },
        { new MeshData("huge", new System.Numerics.Vector3[70_000], new System.Numerics.Vector3[70_000], [0, 1, 2]), "70000 vertices; at most 65535" },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void A_mesh_that_cannot_be_drawn_says_why(MeshData mesh, string expected)
    {
        // Matching a part of the text is enough, which lets the "far" row leave out how the point
        // itself is printed.
        Assert.Contains(expected, LaceStep.Desktop.MeshCache.Problem(mesh));
    }
}
