/*
 * Builds small PNG files in memory and checks what PngDecoder.Decode makes of them. Pixels
 * supplies the picture and Encode filters, compresses and wraps it in chunks, so the expected
 * result is known without picture files on disk. The tests then tell three outcomes apart: decoded
 * pixels, null for a kind of file the decoder declines, and an exception for a damaged one.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Velmoran.Desktop.Rendering;

namespace Velmoran.Desktop.Tests.Rendering;

/// <summary>The off-thread reader of the game's pictures: every row filter a PNG writer may pick,
/// premultiplied alpha, and the files it leaves to the general reader.</summary>
public sealed class PngDecoderTests
{
    /// <summary>A 5×4 picture with every kind of pixel: opaque, clear and half-seen.</summary>
    private static byte[] Pixels()
    {
        var rgba = new byte[5 * 4 * 4];
        for (int i = 0; i < 20; i++)
        {
            rgba[i * 4] = (byte)(i * 13);
            rgba[i * 4 + 1] = (byte)(255 - i * 7);
            rgba[i * 4 + 2] = (byte)(i * 29 % 256);
            // Alpha cycles 255, 0, 128, so pixel 0 is opaque, pixel 1 clear and pixel 2 half-seen.
            rgba[i * 4 + 3] = (byte)(i % 3 == 0 ? 255 : i % 3 == 1 ? 0 : 128);
        }
        return rgba;
    }

    /// <summary>A PNG of <paramref name="rgba"/> whose every row uses <paramref name="filter"/>.</summary>
    private static byte[] Encode(byte[] rgba, int width, int height, int filter, byte colourType = 6)
    {
        int stride = width * 4;
        var raw = new byte[(stride + 1) * height];
        for (int y = 0; y < height; y++)
        {
            raw[y * (stride + 1)] = (byte)filter;
            for (int x = 0; x < stride; x++)
            {
                // The left, upper and upper-left neighbours, one pixel being four bytes; outside
                // the picture they count as 0. They come from the unfiltered picture, because a
                // decoder predicts from bytes it has already restored.
                int a = x >= 4 ? rgba[y * stride + x - 4] : 0;
                int b = y > 0 ? rgba[(y - 1) * stride + x] : 0;
                int c = x >= 4 && y > 0 ? rgba[(y - 1) * stride + x - 4] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Filter 4 settles ties in the order a, b, c, which the decoder has to match;
                // filter 0 falls to the default and predicts 0.
                int predicted = filter switch
                {
                    1 => a, 2 => b, 3 => (a + b) / 2,
                    4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                    _ => 0,
                };
                // The cast wraps modulo 256: with filter 1, green 248 after 255 is stored as 249,
                // and 249 + 255 wraps back to 248.
                raw[y * (stride + 1) + 1 + x] = (byte)(rgba[y * stride + x] - predicted);
            }
        }
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        void Chunk(string type, byte[] data)
        {
            var length = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
            png.Write(length);
            png.Write(System.Text.Encoding.ASCII.GetBytes(type));
            png.Write(data);
            png.Write(new byte[4]);   // the reader does not check sums
        }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = colourType;
        Chunk("IHDR", header);
        var compressed = new MemoryStream();
        // Disposing the ZLibStream writes out what it still holds, so the bytes may be taken only
        // after this line.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
        var idat = compressed.ToArray();
        Chunk("IDAT", idat[..(idat.Length / 2)]);   // split in two, as large pictures are
        Chunk("IDAT", idat[(idat.Length / 2)..]);
        Chunk("IEND", []);
        return png.ToArray();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_row_filter_gives_the_picture_back_premultiplied(int filter)
    {
        var rgba = Pixels();
        var decoded = PngDecoder.Decode(Encode(rgba, 5, 4, filter), new PixelBuffers(1));

        Assert.NotNull(decoded);
        Assert.Equal((5, 4), (decoded.width, decoded.height));
        for (int i = 0; i < 20; i++)
        {
            int alpha = rgba[i * 4 + 3];
            // Colour is scaled by alpha: red 26 at alpha 128 becomes 13, and a clear pixel's
            // colour becomes 0.
            for (int ch = 0; ch < 3; ch++)
                Assert.Equal(Math.Round(rgba[i * 4 + ch] * alpha / 255.0), decoded.pixels[i * 4 + ch], 0.51);
            Assert.Equal(alpha, decoded.pixels[i * 4 + 3]);
        }
        decoded.Return();
    }

    [Fact]
    public void Pictures_of_another_kind_are_left_to_the_general_reader_and_a_cut_file_is_damage()
    {
        // Only the header's colour type changes here; the rows keep four bytes a pixel.
        Assert.Null(PngDecoder.Decode(Encode(new byte[3 * 2 * 4], 2, 2, 0, colourType: 2), new PixelBuffers(1)));   // RGB
        Assert.Null(PngDecoder.Decode("not a picture at all, long enough to have a header"u8.ToArray(), new PixelBuffers(1)));

        // Damage throws what the texture cache takes as "read it the general way", which logs why.
        var whole = Encode(Pixels(), 5, 4, 1);
        // The closing IEND chunk is 12 bytes, so cutting 13 also clips the checksum before it, and
        // cutting 30 reaches further back into the last IDAT chunk.
        foreach (var cut in new[] { whole[..(whole.Length - 30)], whole[..(whole.Length - 13)] })
            Assert.True(Record.Exception(() => PngDecoder.Decode(cut, new PixelBuffers(1))) is IOException or InvalidDataException);
    }
}
