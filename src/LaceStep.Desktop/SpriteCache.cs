using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace LaceStep.Desktop;

/// <summary>
/// Textures of the asset library's sprites, made the first time an image names them. A name the
/// library does not know is reported once; such an image is drawn as its plain colour.
/// </summary>
internal sealed unsafe class SpriteCache(AssetLibrary assets, GameLog log) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _borders = new(StringComparer.Ordinal);

    public bool TryGet(string name, out Texture2D texture) => TryGet(name, out texture, out _);

    /// <summary>The texture and the width of its nine-slice border in pixels (0: none).</summary>
    public bool TryGet(string name, out Texture2D texture, out int border)
    {
        if (!_textures.TryGetValue(name, out var cached))
        {
            cached = Load(name);
            _textures[name] = cached;
        }

        texture = cached ?? default;
        border = _borders.GetValueOrDefault(name);
        return cached is not null;
    }

    private Texture2D? Load(string name)
    {
        if (!assets.TryGetSprite(name, out var sprite))
        {
            log.Warning($"no sprite named '{name}' in the asset library; its image is drawn in its plain colour");
            return null;
        }

        if (sprite.Width <= 0 || sprite.Height <= 0 || sprite.Rgba.Length < sprite.Width * sprite.Height * 4)
        {
            log.Warning($"sprite '{name}' is {sprite.Width} x {sprite.Height} with {sprite.Rgba.Length} bytes; its image is drawn in its plain colour");
            return null;
        }

        if (sprite.Border > 0 && sprite.Border * 2 < Math.Min(sprite.Width, sprite.Height))
        {
            _borders[name] = sprite.Border;
        }

        fixed (byte* pixels = sprite.Rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };

            // The texture keeps its own copy; the image's pixels stay the sprite's.
            var texture = LoadTextureFromImage(image);
            SetTextureFilter(texture, TextureFilter.Bilinear);
            SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            if (texture is { } t)
            {
                UnloadTexture(t);
            }
        }

        _textures.Clear();
    }
}
