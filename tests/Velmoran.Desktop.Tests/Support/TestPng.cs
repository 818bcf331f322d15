/*
 * Encodes a row-major array of colours as an 8-bit RGBA PNG without an image library. Write builds
 * the scanlines in memory, compresses them, and emits the signature, IHDR, IDAT and IEND in the
 * order the format demands. Chunk frames each part with its length and a checksum from Crc32.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Microsoft.Xna.Framework;

namespace Velmoran.Desktop.Tests.Support;

/// <summary>Writes small RGBA PNG files for test fixtures (atlases and fonts drawn in code).</summary>
internal static class TestPng
{
    public static void Write(string path, int width, int height, Color[] pixels)
    {
        // Each row starts with one extra byte, left at zero for PNG's "no filter": 84×28 pixels
        // take 28 × 337 = 9436 bytes.
        var raw = new byte[height * (width * 4 + 1)];
        for (int y = 0; y < height; y++)
        {
            int row = y * (width * 4 + 1);
            for (int x = 0; x < width; x++)
            {
                var c = pixels[y * width + x];
                int at = row + 1 + x * 4;
                raw[at] = c.R; raw[at + 1] = c.G; raw[at + 2] = c.B; raw[at + 3] = c.A;
            }
        }
        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);
        var packed = new MemoryStream();
        // Disposing the compressor writes its last block and trailer, so packed is complete only
        // after this statement.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        var buffer = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(buffer, data.Length);
        output.Write(buffer);
        // The checksum covers type and data but not the length, hence the joined array.
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        output.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(buffer, Crc32(typed));
        output.Write(buffer);
    }

    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
