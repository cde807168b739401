/*
 * Builds small gradient pictures, packs them into PNG, Windows icon and macOS icon bytes with
 * IconFiles, and takes the bytes apart again by hand. Gradient supplies pixels that reveal a
 * swapped channel, row or column. DecodePng is the shared reader: it walks the chunks, checks each
 * checksum with Crc, inflates the image data and undoes the row filter, so the icon tests can hand
 * it a PNG cut out of a larger file. PNG and macOS headers are read big-endian, Windows icon
 * headers little-endian.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using LaceStep.Desktop;

namespace LaceStep.Tests.Desktop;

public class IconFilesTests
{
    /// <summary>A picture whose every pixel differs: red and green from the place, blue fixed, alpha from the row.</summary>
    private static IconPicture Gradient(int size)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The casts keep the low eight bits, so at x = 40 the red 280 is stored as 24. Up
                // to a size of 256 no two pixels in a row share a red and no two rows share an
                // alpha.
                int at = ((y * size) + x) * 4;
                (rgba[at], rgba[at + 1], rgba[at + 2], rgba[at + 3]) = ((byte)(x * 7), (byte)(y * 5 + x), (byte)200, (byte)(255 - y));
            }
        }

        return new IconPicture(size, rgba);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    [InlineData(37)]
    public void A_png_decodes_back_to_the_same_pixels(int size)
    {
        var picture = Gradient(size);
        var png = IconFiles.Png(picture);

        // The fixed eight-byte PNG signature; the first chunk starts right after it.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }, png[..8]);
        Assert.Equal(picture.Rgba, DecodePng(png, out int width, out int height));
        Assert.Equal((size, size), (width, height));
    }

    [Fact]
    public void A_windows_icon_holds_a_bitmap_for_each_small_size_and_a_png_for_256()
    {
        var small = Gradient(16);
        var ico = IconFiles.Ico([small, Gradient(48), Gradient(256)]);

        // Three little-endian 16-bit numbers: reserved 0, type 1 for an icon, and 3 pictures. The
        // 16-byte directory entries follow from byte 6.
        Assert.Equal([0, 0, 1, 0, 3, 0], ico[..6]);
        var entries = Enumerable.Range(0, 3).Select(i => ico.AsSpan(6 + (16 * i), 16).ToArray()).ToList();
        Assert.Equal([16, 48, 0], entries.Select(e => (int)e[0])); // 0 stands for 256
        // A directory entry keeps its picture's byte length at 8 and its offset from the start of
        // the file at 12.
        int Offset(byte[] e) => BinaryPrimitives.ReadInt32LittleEndian(e.AsSpan(12));
        int Length(byte[] e) => BinaryPrimitives.ReadInt32LittleEndian(e.AsSpan(8));
        // The last picture must end exactly where the file does, with no bytes left over.
        Assert.Equal(ico.Length, Offset(entries[2]) + Length(entries[2]));

        // The bitmap: twice as high as wide (colours and mask), rows from the bottom, each pixel blue-green-red-alpha.
        var bitmap = ico.AsSpan(Offset(entries[0]), Length(entries[0]));
        Assert.Equal((40, 16, 32, 32), (BinaryPrimitives.ReadInt32LittleEndian(bitmap), BinaryPrimitives.ReadInt32LittleEndian(bitmap[4..]),
            BinaryPrimitives.ReadInt32LittleEndian(bitmap[8..]), (int)BinaryPrimitives.ReadUInt16LittleEndian(bitmap[14..])));
        // The one-bit mask needs 2 bytes for 16 pixels, padded to 4 a row: 40 + 1024 + 64 = 1128
        // bytes.
        Assert.Equal(40 + (16 * 16 * 4) + (4 * 16), bitmap.Length);
        // Rows are stored from the bottom, so the picture's top row is the sixteenth, at 40 + 960
        // = 1000.
        int topLeft = 40 + (15 * 16 * 4);
        Assert.Equal(new[] { small.Rgba[2], small.Rgba[1], small.Rgba[0], small.Rgba[3] }, bitmap.Slice(topLeft, 4).ToArray());

        var png = ico.AsSpan(Offset(entries[2]), Length(entries[2])).ToArray();
        Assert.Equal(Gradient(256).Rgba, DecodePng(png, out _, out _));
        Assert.Throws<ArgumentException>(() => IconFiles.Ico([Gradient(512)]));
    }

    [Fact]
    public void A_macos_icon_holds_each_png_under_every_type_that_stands_for_its_size()
    {
        var icns = IconFiles.Icns([Gradient(16), Gradient(32), Gradient(1024)]);

        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // The length in the header counts the whole file, its own 8 bytes included.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var found = new List<(string, int)>();
        // Each entry is a four-letter type, a length that includes those 8 bytes, and a PNG; the
        // step at the end of the body therefore adds the length alone.
        for (int at = 8; at < icns.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            DecodePng(icns[(at + 8)..(at + length)], out int side, out _);
            found.Add((System.Text.Encoding.ASCII.GetString(icns, at, 4), side));
            at += length;
        }

        // 16 at one pixel a point; 32 at one (icp5) and as the sharp screen's 16 (ic11); 1024 as the sharp 512.
        Assert.Equal([("icp4", 16), ("icp5", 32), ("ic11", 32), ("ic10", 1024)], found);
    }

    [Fact]
    public void The_icon_files_are_told_apart_by_their_ending_and_a_picture_must_fill_its_size()
    {
        Assert.Equal(IconFiles.WindowsSizes, IconFiles.SizesFor("a/LaceStep.ICO"));
        Assert.Equal(IconFiles.MacSizes, IconFiles.SizesFor("LaceStep.icns"));
        Assert.Null(IconFiles.SizesFor("lacestep.png"));
        // Three bytes a pixel give 48 where a 4 x 4 RGBA picture needs 64.
        Assert.Throws<ArgumentException>(() => new IconPicture(4, new byte[4 * 4 * 3]));
    }

    /// <summary>Reads an 8-bit RGBA PNG back to its pixels, undoing each row's filter.</summary>
    private static byte[] DecodePng(byte[] png, out int width, out int height)
    {
        // The header chunk's data starts at 16, after the signature, length and type: width,
        // height, then bit depth 8 and colour type 6, which is RGBA.
        width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
        height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        Assert.Equal((8, 6), (png[24], png[25]));
        using var data = new MemoryStream();
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The checksum covers the type and the data but not the length field, hence 4 bytes
            // more than the data.
            Assert.Equal(Crc(png.AsSpan(at + 4, length + 4)), crc);
            if (type == "IDAT")
            {
                data.Write(png, at + 8, length);
            }

            // Length, type and checksum take 4 bytes each around the data.
            at += 12 + length;
        }

        // The image data may be split over several chunks that form one zlib stream, so it is
        // inflated only once all are joined.
        data.Position = 0;
        using var zlib = new ZLibStream(data, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        zlib.CopyTo(raw);
        var rows = raw.ToArray();
        int stride = width * 4;
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row has one filter byte before its pixels, which makes it stride + 1
            // bytes long.
            byte filter = rows[y * (stride + 1)];
            Assert.True(filter is 0 or 1, $"filter {filter}");
            for (int x = 0; x < stride; x++)
            {
                // Filter 1 stores the difference from the same channel one pixel, or 4 bytes, to
                // the left; the first pixel has 0 there. The sum wraps at 256, so 250 stored after
                // a left value of 10 gives 4.
                byte left = filter == 1 && x >= 4 ? pixels[(y * stride) + x - 4] : (byte)0;
                pixels[(y * stride) + x] = (byte)(rows[(y * (stride + 1)) + 1 + x] + left);
            }
        }

        return pixels;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, taken bit by bit from the lowest: it starts with all bits set and
    /// is inverted at the end.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
            }
        }

        return ~crc;
    }
}
