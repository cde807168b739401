using System.Numerics;
using LaceStep.Content;
using LaceStep.Engine.Core;
using LaceStep.Engine.Rendering;
using LaceStep.Engine.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace LaceStep.Desktop;

/// <summary>
/// The program's icon, drawn by the game from its own sneaker: the sneaker template is built once,
/// never brought to life, and its opaque meshes are drawn from the front, a little from above and
/// from the toe, on a round patch of the sky's colour. Whatever the template looks like is what the
/// icon shows; nothing is stored or downloaded.
/// </summary>
internal static class WindowIcon
{
    /// <summary>Side of the window icon in pixels.</summary>
    public const int WindowSize = 64;

    /// <summary>Side of the picture written for the desktop menus.</summary>
    public const int FileSize = 256;

    public const float FieldOfView = 30f;

    /// <summary>Where the eye looks from, relative to the model's middle (the world is left-handed: -z faces the viewer).</summary>
    private static readonly Vector3 s_viewDirection = Vector3.Normalize(new Vector3(0.55f, 0.5f, -1f));

    private static readonly Color s_patchTop = new(120, 200, 235, 255);
    private static readonly Color s_patchBottom = new(250, 240, 200, 255);

    /// <summary>The meshes of the template that make its picture: the opaque ones (shadows and effects are see-through).</summary>
    public static IReadOnlyList<IconPart> PartsOf(Template template) => template.Inspect(root =>
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: false);
        var parts = new List<IconPart>();
        foreach (var renderer in renderers)
        {
            var color = MeshPass.ColorOf(renderer.SharedMaterial);
            if (renderer.Enabled && color.A >= 0.99f)
            {
                parts.Add(new IconPart(renderer.Mesh, renderer.Transform.LocalToWorld, renderer.SharedMaterial, color));
            }
        }

        return (IReadOnlyList<IconPart>)parts;
    });

    /// <summary>
    /// The eight corners, in the world, of the box around a part's mesh: the mesh's own bounds when
    /// the runtime's asset library has it, else the unit box every built-in mesh spans.
    /// </summary>
    public static IEnumerable<Vector3> Corners(IconPart part)
    {
        var low = new Vector3(-0.5f);
        var high = new Vector3(0.5f);
        if (Runtime.Current?.Assets is { } assets && assets.TryGetMesh(part.Mesh, out var mesh) && mesh.Positions.Length > 0)
        {
            low = new Vector3(float.MaxValue);
            high = new Vector3(float.MinValue);
            foreach (var p in mesh.Positions)
            {
                low = Vector3.Min(low, p);
                high = Vector3.Max(high, p);
            }
        }

        for (int corner = 0; corner < 8; corner++)
        {
            var local = new Vector3(
                (corner & 1) == 0 ? low.X : high.X,
                ((corner >> 1) & 1) == 0 ? low.Y : high.Y,
                ((corner >> 2) & 1) == 0 ? low.Z : high.Z);
            yield return Vector3.Transform(local, part.World);
        }
    }

    /// <summary>An eye and a target that fit every corner of the parts' meshes into the view.</summary>
    public static (Vector3 Eye, Vector3 Target) Frame(IReadOnlyList<IconPart> parts)
    {
        if (parts.Count == 0)
        {
            return (s_viewDirection * 3f, Vector3.Zero);
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in parts)
        {
            foreach (var p in Corners(part))
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        var target = (min + max) * 0.5f;
        float radius = Math.Max(0.01f, Vector3.Distance(min, max) * 0.5f);
        float distance = radius / MathF.Sin(FieldOfView * 0.5f * MathF.PI / 180f);
        return (target + s_viewDirection * distance, target);
    }

    /// <summary>
    /// Draws the sneaker of the runtime's templates into an image of <paramref name="size"/> pixels,
    /// or null when the template is missing. Needs the open window (its GL context); the caller unloads the image.
    /// </summary>
    public static Image? Draw(Runtime runtime, SceneRenderer renderer, int size)
    {
        var template = runtime.Templates.Find(SneakerTemplates.Sneaker);
        if (template is null)
        {
            return null;
        }

        var parts = PartsOf(template);
        var (eye, target) = Frame(parts);

        // Drawn at four times the size and scaled down, which smooths the edges as the window's
        // multisampling would.
        int big = size * 4;
        var texture = LoadRenderTexture(big, big);
        try
        {
            BeginTextureMode(texture);
            ClearBackground(new Color(0, 0, 0, 0));
            DrawCircleGradient(big / 2, big / 2, big * 0.48f, s_patchBottom, s_patchTop);
            renderer.DrawParts(parts, eye, target, FieldOfView);
            EndTextureMode();

            var image = LoadImageFromTexture(texture.Texture);

            // Textures are stored bottom row first.
            ImageFlipVertical(ref image);
            ImageResize(ref image, size, size);
            return image;
        }
        finally
        {
            UnloadRenderTexture(texture);
        }
    }

    /// <summary>Sets the window's icon, drawn from the sneaker the game has now.</summary>
    public static void Apply(Runtime runtime, SceneRenderer renderer)
    {
        if (Draw(runtime, renderer, WindowSize) is { } image)
        {
            SetWindowIcon(image);
            UnloadImage(image);
        }
    }

    /// <summary>Writes the icon as a PNG image of <see cref="FileSize"/> pixels; null when written, else the reason.</summary>
    public static string? Write(Runtime runtime, SceneRenderer renderer, string path)
    {
        if (Screenshot.Problem(path) is { } problem)
        {
            return problem;
        }

        if (Draw(runtime, renderer, FileSize) is not { } image)
        {
            return "the game has no sneaker template to draw";
        }

        try
        {
            string temp = path + Screenshot.TemporaryEnding;
            SetTraceLogLevel(TraceLogLevel.None);
            bool exported = ExportImage(image, temp);
            SetTraceLogLevel(TraceLogLevel.Warning);
            if (!exported)
            {
                return "the image could not be written";
            }

            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return FileProblem.Describe(ex);
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
