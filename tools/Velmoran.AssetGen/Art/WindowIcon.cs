using System.Buffers.Binary;

namespace Velmoran.AssetGen.Art;

/// <summary>
/// The window's icon: a burning torch on a block of dark stone, the game's mark. Drawn at 32
/// pixels and written doubled (64×64) as "icon.bmp", a 32-bit BMP with alpha: the desktop host
/// embeds it under the name MonoGame's window looks for.
/// </summary>
public static class WindowIcon
{
    public const string File = "icon.bmp";
    public const int ArtSize = 32, Scale = 2;

    public static void Build(Output output)
    {
        var art = Draw();
        output.Write(File, Bmp(art.Width * Scale, art.Height * Scale, Doubled(art)));
    }

    public static Pixmap Draw()
    {
        var pm = new Pixmap(ArtSize, ArtSize);

        // A block of stone with rounded corners, lighter at the top where the fire catches it.
        pm.Rect(1, 1, 30, 30, P.Stone0);
        foreach (var (x, y) in new[] { (1, 1), (30, 1), (1, 30), (30, 30) }) pm[x, y] = P.Clear;
        for (int y = 2; y < 30; y++)
            for (int x = 2; x < 30; x++)
            {
                float d = MathF.Sqrt(MathF.Pow(x - 15.5f, 2) + MathF.Pow(y - 12f, 2));
                if (d < 9) pm[x, y] = P.Stone2;
                else if (d < 13) pm[x, y] = P.Stone1;
            }
        // Mortar lines: courses of bricks, offset every other row.
        foreach (int y in new[] { 8, 16, 24 }) pm.HLine(2, 29, y, P.Night);
        for (int course = 0; course < 4; course++)
            for (int x = course % 2 == 0 ? 9 : 5; x < 30; x += 8)
                pm.VLine(x, course * 8 + 1, Math.Min(course * 8 + 7, 29), P.Night);
        pm.Outline(P.Ink);

        // The torch: a shaft, an iron band, a head bound in cloth.
        var torch = new Pixmap(ArtSize, ArtSize);
        torch.Stroke(16, 29, 16, 17, 4, P.Brown1);
        torch.VLine(15, 18, 28, P.Brown2);
        torch.Rect(12, 13, 8, 4, P.Brown0);
        torch.HLine(12, 19, 14, P.Brown2);
        torch.Rect(12, 17, 8, 1, P.Stone3);

        // The flame, the brightest thing: red outside, a yellow heart, a white core.
        torch.Polygon(P.Red, (9.5f, 14), (22.5f, 14), (21, 7), (17.5f, 3.5f), (18, 0.5f), (13, 5), (11, 8));
        torch.Polygon(P.Orange, (11, 14), (21, 14), (19.5f, 8), (16.5f, 4), (13.5f, 8));
        torch.Polygon(P.Amber, (12.5f, 14), (19.5f, 14), (18, 9), (16, 6.5f), (14, 9));
        torch.Disc(16, 12, 2.6f, P.Yellow);
        torch.Disc(16, 12.5f, 1.2f, P.White);
        torch[21, 3] = P.Amber;   // a spark above
        torch[10, 5] = P.Orange;
        torch.Outline(P.Ink);

        pm.Blit(torch, 0, 0);
        return pm;
    }

    private static uint[] Doubled(Pixmap art)
    {
        int size = art.Width * Scale;
        var rgba = new uint[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                rgba[y * size + x] = P.Rgba(art[x / Scale, y / Scale]);
        return rgba;
    }

    /// <summary>A 32-bit BMP (BITMAPV4HEADER, bit fields with an alpha mask), rows bottom-up.</summary>
    public static byte[] Bmp(int width, int height, ReadOnlySpan<uint> rgba)
    {
        const int FileHeader = 14, InfoHeader = 108;
        int pixels = width * height * 4;
        var bmp = new byte[FileHeader + InfoHeader + pixels];
        var s = bmp.AsSpan();
        s[0] = (byte)'B';
        s[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(s[2..], bmp.Length);
        BinaryPrimitives.WriteInt32LittleEndian(s[10..], FileHeader + InfoHeader);
        var info = s[FileHeader..];
        BinaryPrimitives.WriteInt32LittleEndian(info, InfoHeader);
        BinaryPrimitives.WriteInt32LittleEndian(info[4..], width);
        BinaryPrimitives.WriteInt32LittleEndian(info[8..], height);
        BinaryPrimitives.WriteInt16LittleEndian(info[12..], 1);      // planes
        BinaryPrimitives.WriteInt16LittleEndian(info[14..], 32);     // bits per pixel
        BinaryPrimitives.WriteInt32LittleEndian(info[16..], 3);      // BI_BITFIELDS
        BinaryPrimitives.WriteInt32LittleEndian(info[20..], pixels);
        BinaryPrimitives.WriteInt32LittleEndian(info[24..], 2835);   // 72 dpi
        BinaryPrimitives.WriteInt32LittleEndian(info[28..], 2835);
        BinaryPrimitives.WriteUInt32LittleEndian(info[40..], 0x00FF0000);  // red
        BinaryPrimitives.WriteUInt32LittleEndian(info[44..], 0x0000FF00);  // green
        BinaryPrimitives.WriteUInt32LittleEndian(info[48..], 0x000000FF);  // blue
        BinaryPrimitives.WriteUInt32LittleEndian(info[52..], 0xFF000000);  // alpha
        "BGRs"u8.CopyTo(info[56..]);                                         // sRGB (LCS_sRGB, stored little-endian)
        var data = s[(FileHeader + InfoHeader)..];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                uint c = rgba[y * width + x];
                uint argb = (c & 0xFF) << 24 | c >> 8;
                BinaryPrimitives.WriteUInt32LittleEndian(data[(((height - 1 - y) * width + x) * 4)..], argb);
            }
        return bmp;
    }
}
