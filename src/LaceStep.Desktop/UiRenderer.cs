using System.Numerics;
using System.Text;
using LaceStep.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Image = LaceStep.Engine.UI.Image;
using RColor = Raylib_cs.Color;

namespace LaceStep.Desktop;

/// <summary>
/// Draws the laid-out canvases: images as their sprite (or a plain rectangle without one) tinted by
/// their colour and cut to their fill amount, texts in a scalable
/// font, each through its element's full transform so that scaled, turned or flipped UI objects
/// look as they are laid out.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private const float FontSpacingRatio = 0.06f;

    /// <summary>The font shipped with the game (SIL Open Font Licence, its text beside it).</summary>
    public const string FontFile = "Inter-ExtraBold.otf";

    // Used only if the shipped font is missing from the build output.
    private static readonly string[] s_fallbackFonts =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    ];

    // Text is laid out downwards from its top-left corner; UI frames point y up.
    private static readonly Matrix3x2 s_flipY = new(1f, 0f, 0f, -1f, 0f, 0f);

    private readonly Dictionary<Text, TextBuffer> _texts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _stale = [];
    private readonly SpriteCache _sprites;
    private readonly string? _fontPath;
    private Font _font;
    private bool _ownFont;
    private int _atlasSize;
    private int _frames;

    public UiRenderer(SpriteCache sprites)
    {
        _sprites = sprites;
        _fontPath = FindFont();
        _font = GetFontDefault();
    }

    /// <summary>Size in pixels at which the font's glyphs are rasterised now (0: the built-in font).</summary>
    public int AtlasSize => _atlasSize;

    /// <summary>The shipped font beside the program, else a system one; null when there is none.</summary>
    internal static string? FindFont()
    {
        string shipped = Path.Combine(ShippedFiles.Fonts, FontFile);
        if (File.Exists(shipped))
        {
            return shipped;
        }

        return s_fallbackFonts.FirstOrDefault(File.Exists);
    }

    /// <summary>
    /// The glyph size that keeps the largest texts crisp at this UI scale, in steps of 16 pixels so
    /// that dragging the window's edge does not rasterise the font again on every frame.
    /// </summary>
    internal static int AtlasSizeFor(float scale)
    {
        float wanted = 128f * (float.IsFinite(scale) ? scale : 1f);
        return Math.Clamp((int)MathF.Ceiling(wanted / 16f) * 16, 32, 256);
    }

    private void EnsureFont(float scale)
    {
        int size = AtlasSizeFor(scale);
        if (_fontPath is null || size == _atlasSize)
        {
            return;
        }

        var font = LoadFontEx(_fontPath, size, null, 0);
        _atlasSize = size;
        if (!IsFontValid(font))
        {
            return;
        }

        GenTextureMipmaps(ref font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        if (_ownFont)
        {
            UnloadFont(_font);
        }

        _font = font;
        _ownFont = true;
    }

    public void Draw(UiSystem ui, Vector2 screenSize)
    {
        ui.UpdateLayout(screenSize);
        EnsureFont(ui.Scale);
        var elements = ui.Elements;
        if (elements.Length == 0)
        {
            return;
        }

        // Turned or mirrored elements may face away; the UI has no back faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (ref readonly var e in elements)
        {
            switch (e.Graphic)
            {
                case Image image when image.Color.A > 0f && image.FillAmount > 0f:
                    DrawImage(image, e);
                    break;
                case Text text when text.Color.A > 0f && text.Chars.Length > 0:
                    DrawText(text, e);
                    break;
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        PruneTexts();
    }

    private void DrawImage(Image image, in UiElement e)
    {
        var r = e.Rect;
        float fill = Math.Clamp(image.FillAmount, 0f, 1f);
        float width = r.Size.X * fill;
        var color = SceneRenderer.ToRay(image.Color);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Mirror.ForDrawCall(s_flipY * e.ToScreen));
        var target = new Rectangle(r.Min.X, -r.Max.Y, width, r.Size.Y);
        if (image.Sprite is { Length: > 0 } name && _sprites.TryGet(name, out var texture, out int border))
        {
            if (border > 0 && image.SliceBorder > 0f && fill >= 1f)
            {
                DrawSliced(texture, border, image.SliceBorder, target, color);
                Rlgl.PopMatrix();
                return;
            }

            // The fill cuts the picture, it does not squeeze it: the source is cut by the same amount.
            var source = new Rectangle(0f, 0f, texture.Width * fill, texture.Height);
            DrawTexturePro(texture, source, target, Vector2.Zero, 0f, color);
        }
        else
        {
            DrawRectangleRec(target, color);
        }

        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Nine-slice: the picture's corners keep their shape and are drawn <paramref name="drawnBorder"/>
    /// reference units wide, its edges stretch one way, its middle both. The library draws the
    /// border as many units as the picture has pixels, so the slices are drawn in a frame scaled to
    /// make those the asked-for units; a rectangle too small for two borders shrinks them.
    /// </summary>
    private static void DrawSliced(Texture2D texture, int border, float drawnBorder, Rectangle target, RColor color)
    {
        float k = Math.Min(drawnBorder, Math.Min(target.Width, target.Height) * 0.5f) / border;
        if (k <= 0f)
        {
            return;
        }

        var patch = new NPatchInfo
        {
            Source = new Rectangle(0f, 0f, texture.Width, texture.Height),
            Left = border,
            Top = border,
            Right = border,
            Bottom = border,
            Layout = NPatchLayout.NinePatch,
        };
        Rlgl.PushMatrix();
        Rlgl.Translatef(target.X, target.Y, 0f);
        Rlgl.Scalef(k, k, 1f);
        DrawTextureNPatch(texture, patch, new Rectangle(0f, 0f, target.Width / k, target.Height / k), Vector2.Zero, 0f, color);
        Rlgl.PopMatrix();
    }

    private void DrawText(Text text, in UiElement e)
    {
        var buffer = BufferFor(text);
        float size = Math.Max(1f, text.FontSize);
        float spacing = size * FontSpacingRatio;
        fixed (byte* utf8 = buffer.Utf8)
        {
            var measured = MeasureTextEx(_font, (sbyte*)utf8, size, spacing);
            var r = e.Rect;
            float x = text.Alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => r.Min.X,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => r.Max.X - measured.X,
                _ => r.Center.X - measured.X * 0.5f,
            };
            float top = text.Alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => r.Max.Y,
                TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => r.Min.Y + measured.Y,
                _ => r.Center.Y + measured.Y * 0.5f,
            };

            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Mirror.ForDrawCall(s_flipY * Matrix3x2.CreateTranslation(x, top) * e.ToScreen));
            DrawTextEx(_font, (sbyte*)utf8, Vector2.Zero, size, spacing, SceneRenderer.ToRay(text.Color));
            Rlgl.PopMatrix();
        }
    }

    /// <summary>The text as null-terminated UTF-8, encoded again only when the text changes.</summary>
    private TextBuffer BufferFor(Text text)
    {
        if (!_texts.TryGetValue(text, out var buffer))
        {
            buffer = new TextBuffer();
            _texts[text] = buffer;
        }

        if (buffer.Version != text.Version)
        {
            var value = text.Chars;
            int n = Encoding.UTF8.GetByteCount(value);
            if (buffer.Utf8.Length < n + 1)
            {
                buffer.Utf8 = new byte[n + 16];
            }

            Encoding.UTF8.GetBytes(value, buffer.Utf8);
            buffer.Utf8[n] = 0;
            buffer.Version = text.Version;
        }

        return buffer;
    }

    private void PruneTexts()
    {
        if (++_frames % 600 != 0)
        {
            return;
        }

        foreach (var text in _texts.Keys)
        {
            if (text.IsDestroyed)
            {
                _stale.Add(text);
            }
        }

        foreach (var text in _stale)
        {
            _texts.Remove(text);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        _sprites.Dispose();
        if (_ownFont)
        {
            UnloadFont(_font);
        }
    }

    private sealed class TextBuffer
    {
        public int Version = -1;
        public byte[] Utf8 = new byte[32];
    }
}
