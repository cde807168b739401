using System.Buffers.Binary;
using System.IO.Compression;
using LaceStep.Engine.Core;
using static Raylib_cs.Raylib;

namespace LaceStep.Desktop;

/// <summary>One square picture of the icon: its side in pixels and its pixels, four bytes (red, green, blue, alpha) each, top row first.</summary>
internal sealed record IconPicture(int Size, byte[] Rgba)
{
    public byte[] Rgba { get; } = Rgba.Length == Size * Size * 4
        ? Rgba
        : throw new ArgumentException($"a {Size} x {Size} picture needs {Size * Size * 4} bytes, not {Rgba.Length}", nameof(Rgba));
}

/// <summary>
/// The icon files the systems read, made from pictures the game draws itself: a PNG image, a Windows
/// icon (.ico) and a macOS icon (.icns). Each size is drawn at that size, so the small ones are as
/// sharp as a drawing that small can be, instead of a large one scaled down by the system.
/// </summary>
internal static class IconFiles
{
    /// <summary>The sizes a Windows icon holds: Explorer's lists, the taskbar at each scaling, the large tiles.</summary>
    public static readonly int[] WindowsSizes = [16, 20, 24, 32, 40, 48, 64, 128, 256];

    /// <summary>The sizes a macOS icon holds, from the menu bar's 16 to the Dock's and Finder's 1024 on a sharp screen.</summary>
    public static readonly int[] MacSizes = [16, 32, 64, 128, 256, 512, 1024];

    /// <summary>The sizes put into the desktop's icon theme (48 is the smallest every theme is expected to carry).</summary>
    public static readonly int[] LinuxSizes = [48, 64, 128, 256];

    /// <summary>The sizes an icon file with this ending holds (.ico, .icns); null for any other ending.</summary>
    public static int[]? SizesFor(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".ico" => WindowsSizes,
        ".icns" => MacSizes,
        _ => null,
    };

    /// <summary>The icon file's bytes, by its ending, for the pictures of the sizes <see cref="SizesFor"/> gives.</summary>
    public static byte[] Encode(string path, IReadOnlyList<IconPicture> pictures) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".ico" => Ico(pictures),
        ".icns" => Icns(pictures),
        _ => throw new ArgumentException($"no icon file ends in '{Path.GetExtension(path)}'", nameof(path)),
    };

    /// <summary>
    /// Draws the sneaker at each size (needs the open window). Null when the game has no sneaker to draw.
    /// </summary>
    public static unsafe IReadOnlyList<IconPicture>? Draw(Runtime runtime, SceneRenderer renderer, IEnumerable<int> sizes)
    {
        var pictures = new List<IconPicture>();
        foreach (int size in sizes)
        {
            if (WindowIcon.Draw(runtime, renderer, size) is not { } image)
            {
                return null;
            }

            try
            {
                var colors = LoadImageColors(image);
                var rgba = new byte[size * size * 4];
                new ReadOnlySpan<byte>(colors, rgba.Length).CopyTo(rgba);
                UnloadImageColors(colors);
                pictures.Add(new IconPicture(size, rgba));
            }
            finally
            {
                UnloadImage(image);
            }
        }

        return pictures;
    }

    /// <summary>A PNG image of the picture: 8-bit RGBA, each row filtered by its left neighbour ("sub"), which suits smooth drawings.</summary>
    public static byte[] Png(IconPicture picture)
    {
        int size = picture.Size;
        int stride = size * 4;
        var filtered = new byte[(stride + 1) * size];
        for (int y = 0; y < size; y++)
        {
            int row = y * (stride + 1);
            filtered[row] = 1;
            for (int x = 0; x < stride; x++)
            {
                byte left = x >= 4 ? picture.Rgba[(y * stride) + x - 4] : (byte)0;
                filtered[row + 1 + x] = (byte)(picture.Rgba[(y * stride) + x] - left);
            }
        }

        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            zlib.Write(filtered);
        }

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8; // bits per channel
        header[9] = 6; // red, green, blue and alpha

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", compressed.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// A Windows icon: the 256 pixel picture as PNG (how the system stores its large icons), the smaller
    /// ones as 32-bit bitmaps with their alpha, which every version of Windows and every resource reader takes.
    /// </summary>
    public static byte[] Ico(IReadOnlyList<IconPicture> pictures)
    {
        var images = pictures.Select(p => p.Size >= 256 ? Png(p) : Bitmap(p)).ToList();
        using var ico = new MemoryStream();
        using var writer = new BinaryWriter(ico);
        writer.Write((ushort)0); // reserved
        writer.Write((ushort)1); // an icon (2 would be a cursor)
        writer.Write((ushort)pictures.Count);
        int offset = 6 + (16 * pictures.Count);
        for (int i = 0; i < pictures.Count; i++)
        {
            int size = pictures[i].Size;
            if (size is < 1 or > 256)
            {
                throw new ArgumentException($"a Windows icon holds sizes from 1 to 256 pixels, not {size}", nameof(pictures));
            }

            writer.Write((byte)(size & 0xFF)); // 0 stands for 256
            writer.Write((byte)(size & 0xFF));
            writer.Write((byte)0); // no palette
            writer.Write((byte)0);
            writer.Write((ushort)1); // planes
            writer.Write((ushort)32); // bits per pixel
            writer.Write(images[i].Length);
            writer.Write(offset);
            offset += images[i].Length;
        }

        foreach (var image in images)
        {
            writer.Write(image);
        }

        writer.Flush();
        return ico.ToArray();
    }

    /// <summary>
    /// A macOS icon: each picture as PNG under each type that stands for its size, at one and at two
    /// pixels a point (so the 32 pixel picture is both the 32 point small one and the 16 point one of a sharp screen).
    /// </summary>
    public static byte[] Icns(IReadOnlyList<IconPicture> pictures)
    {
        (string Type, int Size)[] types =
        [
            ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
            ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512), ("ic10", 1024),
        ];
        var pngs = pictures.ToDictionary(p => p.Size, Png);
        using var icns = new MemoryStream();
        icns.Write("icns"u8);
        icns.Write(new byte[4]); // the file's length, written last
        Span<byte> length = stackalloc byte[4];
        foreach (var (type, size) in types)
        {
            if (pngs.TryGetValue(size, out var png))
            {
                icns.Write(System.Text.Encoding.ASCII.GetBytes(type));
                BinaryPrimitives.WriteInt32BigEndian(length, 8 + png.Length);
                icns.Write(length);
                icns.Write(png);
            }
        }

        var bytes = icns.ToArray();
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), bytes.Length);
        return bytes;
    }

    /// <summary>
    /// A picture as an icon's bitmap: the header of a device-independent bitmap twice the picture's
    /// height (the colours, then the transparency mask), blue-green-red-alpha rows from the bottom up,
    /// then the 1-bit mask, all clear, since the alpha says what is seen.
    /// </summary>
    private static byte[] Bitmap(IconPicture picture)
    {
        int size = picture.Size;
        int maskStride = ((size + 31) / 32) * 4;
        using var bitmap = new MemoryStream();
        using var writer = new BinaryWriter(bitmap);
        writer.Write(40); // header size
        writer.Write(size);
        writer.Write(size * 2);
        writer.Write((ushort)1); // planes
        writer.Write((ushort)32); // bits per pixel
        writer.Write(0); // uncompressed
        writer.Write(size * size * 4);
        writer.Write(0); // pixels per metre, both ways
        writer.Write(0);
        writer.Write(0); // colours used, important
        writer.Write(0);
        for (int y = size - 1; y >= 0; y--)
        {
            for (int x = 0; x < size; x++)
            {
                int at = ((y * size) + x) * 4;
                writer.Write(picture.Rgba[at + 2]);
                writer.Write(picture.Rgba[at + 1]);
                writer.Write(picture.Rgba[at]);
                writer.Write(picture.Rgba[at + 3]);
            }
        }

        writer.Write(new byte[maskStride * size]);
        writer.Flush();
        return bitmap.ToArray();
    }

    private static void WriteChunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        png.Write(number);
    }

    /// <summary>The CRC-32 PNG chunks end with (the reflected 0xEDB88320 polynomial).</summary>
    private static class Crc32
    {
        private static readonly uint[] s_table = MakeTable();

        public static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (byte b in data)
            {
                crc = s_table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            }

            return crc;
        }

        private static uint[] MakeTable()
        {
            var table = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++)
                {
                    c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                }

                table[n] = c;
            }

            return table;
        }
    }
}
