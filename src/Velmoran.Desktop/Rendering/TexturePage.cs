using System.Buffers.Binary;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Velmoran.Desktop.Rendering;

/// <summary>
/// A picture as the GPU holds it: the texture it is in and where in that texture; pictures of
/// their own fill their texture, pictures on a <see cref="TexturePage"/> share one.
/// </summary>
internal readonly struct TextureRegion(Texture2D texture, Rectangle bounds)
{
    public Texture2D texture { get; } = texture;

    /// <summary>The picture's pixels in <see cref="texture"/>.</summary>
    public Rectangle bounds { get; } = bounds;

    /// <summary>A rectangle of the picture's own pixels in texture pixels.</summary>
    public Rectangle Map(Rectangle source) => new(source.X + bounds.X, source.Y + bounds.Y, source.Width, source.Height);

    public static TextureRegion Whole(Texture2D texture) => new(texture, new Rectangle(0, 0, texture.Width, texture.Height));
}

/// <summary>
/// One texture holding several pictures side by side, so a batch drawing from any of them (the
/// interface switching between its skin, its HUD, its controls and its fonts) is a single draw
/// call. Places are planned from the pictures' sizes when the page is made and filled as each
/// picture is read; every picture is framed by a copy of its edge pixels, so a sample at its rim
/// reads what a texture of its own, clamped, would give. A block of white serves plain rectangles.
/// </summary>
internal sealed class TexturePage : IDisposable
{
    private const int Width = 512;
    private const int Gutter = 1;
    private readonly Dictionary<string, Rectangle> places = new();

    private TexturePage(GraphicsDevice device, int height, Point white)
    {
        texture = new Texture2D(device, Width, height);
        // Bytes, as the pictures are uploaded: one upload path for the first frame to compile.
        var block = new byte[3 * 3 * 4];
        Array.Fill(block, byte.MaxValue);
        texture.SetData(0, new Rectangle(white.X - 1, white.Y - 1, 3, 3), block, 0, block.Length);
        Plain = new TextureRegion(texture, new Rectangle(white.X, white.Y, 1, 1));
    }

    public Texture2D texture { get; }

    /// <summary>A white pixel framed by white, for plain rectangles.</summary>
    public TextureRegion Plain { get; }

    /// <summary>Plans a page for the PNG pictures of <paramref name="imagePaths"/> whose sizes can
    /// be read (the others are left to textures of their own): tallest first, in rows.</summary>
    public static TexturePage Plan(GraphicsDevice device, IEnumerable<string> imagePaths)
    {
        var sized = new List<(string path, int width, int height)>();
        foreach (var path in imagePaths)
            if (SizeOf(path) is { } size && size.X + 2 * Gutter <= Width) sized.Add((path, size.X, size.Y));
        sized.Add(("", 1, 1));
        sized.Sort((a, b) => b.height.CompareTo(a.height));
        var planned = new List<(string path, Rectangle place)>();
        int x = 0, y = 0, rowHeight = 0;
        foreach (var (path, width, height) in sized)
        {
            int w = width + 2 * Gutter, h = height + 2 * Gutter;
            if (x + w > Width)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }
            planned.Add((path, new Rectangle(x + Gutter, y + Gutter, width, height)));
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        var white = planned.Find(p => p.path.Length == 0).place.Location;
        var page = new TexturePage(device, y + rowHeight, white);
        foreach (var (path, place) in planned)
            if (path.Length > 0) page.places.Add(path, place);
        return page;
    }

    /// <summary>Where the picture goes, if it has a place here.</summary>
    public bool TryPlace(string imagePath, out Rectangle place) => places.TryGetValue(imagePath, out place);

    /// <summary>Writes a picture's premultiplied RGBA rows into its place, framed by its edges;
    /// false when it is not the size its place was planned for.</summary>
    public bool Fill(Rectangle place, int width, int height, ReadOnlySpan<byte> rgba, PixelBuffers buffers)
    {
        if (width != place.Width || height != place.Height) return false;
        int framedWidth = width + 2 * Gutter, framedHeight = height + 2 * Gutter, stride = framedWidth * 4;
        var framed = buffers.Rent(stride * framedHeight);
        try
        {
            for (int y = 0; y < framedHeight; y++)
            {
                var row = rgba.Slice(Math.Clamp(y - Gutter, 0, height - 1) * width * 4, width * 4);
                var to = framed.AsSpan(y * stride, stride);
                row.CopyTo(to[(Gutter * 4)..]);
                for (int g = 0; g < Gutter; g++)
                {
                    row[..4].CopyTo(to[(g * 4)..]);
                    row[^4..].CopyTo(to[((Gutter + width + g) * 4)..]);
                }
            }
            texture.SetData(0, new Rectangle(place.X - Gutter, place.Y - Gutter, framedWidth, framedHeight), framed, 0, stride * framedHeight);
        }
        finally
        {
            buffers.Return(framed);
        }
        return true;
    }

    /// <summary>The width and height in a PNG's header, or null when the file has none.</summary>
    private static Point? SizeOf(string path)
    {
        try
        {
            Span<byte> header = stackalloc byte[24];
            using var file = File.OpenRead(path);
            file.ReadExactly(header);
            if (!header[12..16].SequenceEqual("IHDR"u8)) return null;
            int width = BinaryPrimitives.ReadInt32BigEndian(header[16..]), height = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
            return width is > 0 and <= Width && height is > 0 and <= 4096 ? new Point(width, height) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose() => texture.Dispose();
}
