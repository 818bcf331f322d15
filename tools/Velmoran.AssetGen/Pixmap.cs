/*
 * Holds an image as one palette index per byte and builds it up by painting, so call order
 * matters: a later write replaces the earlier one. Shapes, Blit, Outline and Rim write through the
 * indexer, which clips at the picture's edges, while Fill, Recolour and ToRgba walk the buffer
 * directly. Outline and Rim derive their pixels from what is already drawn, so they belong after
 * the shapes they should affect. ToRgba turns the finished indices into colours through P.
 */
namespace Velmoran.AssetGen;

/// <summary>
/// A small picture in palette indices (0 transparent) with the drawing operations the art needs.
/// Coordinates are pixels from the top-left.
/// </summary>
public sealed class Pixmap
{
    public Pixmap(int width, int height)
    {
        Width = width;
        Height = height;
        // A new array is all zeros, so the picture starts transparent only as long as index 0 is
        // the clear one.
        Data = new byte[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Row by row, with pixel (x, y) at y * Width + x. This is the live buffer: writing to it
    /// changes the picture and bypasses clipping.
    /// </summary>
    public byte[] Data { get; }

    public bool Inside(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    /// <summary>
    /// Reads outside give P.Clear and writes outside are dropped, so drawing code needs no bounds
    /// checks. Without the test, x == Width would land on the first pixel of the next row.
    /// </summary>
    public byte this[int x, int y]
    {
        get => Inside(x, y) ? Data[y * Width + x] : P.Clear;
        set { if (Inside(x, y)) Data[y * Width + x] = value; }
    }

    public Pixmap Clone()
    {
        var copy = new Pixmap(Width, Height);
        Data.CopyTo(copy.Data, 0);
        return copy;
    }

    public void Fill(byte c) => Array.Fill(Data, c);

    /// <summary>
    /// The far edges are exclusive, so a zero or negative size draws nothing.
    /// </summary>
    public void Rect(int x, int y, int w, int h, byte c)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++) this[i, j] = c;
    }

    /// <summary>
    /// Both ends are included, in either order: 2 to 5 paints four pixels.
    /// </summary>
    public void HLine(int x0, int x1, int y, byte c) { for (int x = Math.Min(x0, x1); x <= Math.Max(x0, x1); x++) this[x, y] = c; }
    public void VLine(int x, int y0, int y1, byte c) { for (int y = Math.Min(y0, y1); y <= Math.Max(y0, y1); y++) this[x, y] = c; }

    /// <summary>A one-pixel line (Bresenham).</summary>
    public void Line(int x0, int y0, int x1, int y1, byte c)
    {
        // dy is kept negative so that one error term serves both axes and all directions. From
        // (0,0) to (3,1), err starts at 2 and the pixels are (0,0), (1,0), (2,1), (3,1).
        int dx = Math.Abs(x1 - x0), dy = -Math.Abs(y1 - y0), sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1, err = dx + dy;
        while (true)
        {
            this[x0, y0] = c;
            if (x0 == x1 && y0 == y1) return;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    /// <summary>A line drawn with a round brush of the given diameter, in sub-pixel coordinates.</summary>
    public void Stroke(float x0, float y0, float x1, float y1, float width, byte c)
    {
        float len = MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        // Two steps per pixel of the longer axis keep the discs at most half a pixel apart on it,
        // so the stroke has no gaps. The minimum of 1 avoids dividing by zero when both ends
        // coincide.
        int steps = Math.Max(1, (int)MathF.Ceiling(len * 2));
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            Disc(x0 + (x1 - x0) * t, y0 + (y1 - y0) * t, width / 2f, c);
        }
    }

    /// <summary>A filled disc: every pixel whose centre lies within the radius.</summary>
    public void Disc(float cx, float cy, float r, byte c)
    {
        for (int y = (int)MathF.Floor(cy - r - 1); y <= cy + r + 1; y++)
            for (int x = (int)MathF.Floor(cx - r - 1); x <= cx + r + 1; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                // The extra 0.25 widens the reach slightly, so r = 1 takes centres up to about
                // 1.12 away and r = 0 can still mark a pixel.
                if (dx * dx + dy * dy <= r * r + 0.25f) this[x, y] = c;
            }
    }

    public void Ellipse(float cx, float cy, float rx, float ry, byte c)
    {
        for (int y = (int)MathF.Floor(cy - ry - 1); y <= cy + ry + 1; y++)
            for (int x = (int)MathF.Floor(cx - rx - 1); x <= cx + rx + 1; x++)
            {
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                // The 1.05 limit lengthens both radii by about 2.5%: 10 reaches about 10.25.
                if (dx * dx + dy * dy <= 1.05f) this[x, y] = c;
            }
    }

    public void Ring(float cx, float cy, float r, float thickness, byte c)
    {
        for (int y = (int)MathF.Floor(cy - r - 1); y <= cy + r + 1; y++)
            for (int x = (int)MathF.Floor(cx - r - 1); x <= cx + r + 1; x++)
            {
                float d = MathF.Sqrt(MathF.Pow(x + 0.5f - cx, 2) + MathF.Pow(y + 0.5f - cy, 2));
                // The inner bound is exclusive: r = 5 with thickness 2 keeps distances above 3 up
                // to 5. A thickness greater than r fills the centre too.
                if (d <= r && d > r - thickness) this[x, y] = c;
            }
    }

    /// <summary>A filled polygon (even-odd rule, pixel centres).</summary>
    public void Polygon(byte c, params (float X, float Y)[] pts)
    {
        // Min and Max throw on an empty point list.
        float minY = pts.Min(p => p.Y), maxY = pts.Max(p => p.Y);
        for (int y = (int)MathF.Floor(minY); y <= (int)MathF.Ceiling(maxY); y++)
        {
            float sy = y + 0.5f;
            var xs = new List<float>();
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                // Counting one end of an edge but not the other makes a vertex lying exactly on
                // the scanline count once where the outline passes through it. Horizontal edges
                // never match, so the division below cannot be by zero.
                if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy))
                    xs.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
            }
            xs.Sort();
            // Sorted crossings pair up as enter and leave. Crossings at 0 and 4 paint x = 0 to 3,
            // the pixels whose centres lie between them.
            for (int k = 0; k + 1 < xs.Count; k += 2)
                for (int x = (int)MathF.Ceiling(xs[k] - 0.5f); x <= (int)MathF.Floor(xs[k + 1] - 0.5f); x++) this[x, y] = c;
        }
    }

    /// <summary>Draws another pixmap's opaque pixels here; optionally mirrored.</summary>
    public void Blit(Pixmap src, int dx, int dy, bool flipX = false, bool flipY = false)
    {
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < src.Width; x++)
            {
                byte c = src[flipX ? src.Width - 1 - x : x, flipY ? src.Height - 1 - y : y];
                if (c != P.Clear) this[dx + x, dy + y] = c;
            }
    }

    /// <summary>Puts a one-pixel ink outline around every opaque shape (4-neighbourhood).</summary>
    public void Outline(byte c = P.Ink)
    {
        // Neighbours are tested on a snapshot; otherwise fresh outline pixels would count as
        // opaque and the outline would spread across the picture.
        var copy = Clone();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (copy[x, y] == P.Clear &&
                    (copy[x - 1, y] != P.Clear || copy[x + 1, y] != P.Clear || copy[x, y - 1] != P.Clear || copy[x, y + 1] != P.Clear))
                    this[x, y] = c;
    }

    /// <summary>Replaces colours through a map (a palette swap).</summary>
    public void Recolour(Func<byte, byte> map)
    {
        // Clear pixels are skipped, so map never receives P.Clear and the background stays
        // transparent.
        for (int i = 0; i < Data.Length; i++) if (Data[i] != P.Clear) Data[i] = map(Data[i]);
    }

    /// <summary>Replaces a colour only where it touches transparency on the given side: a cheap rim light.</summary>
    public void Rim(int sideX, int sideY, Func<byte, byte> map)
    {
        var copy = Clone();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                byte c = copy[x, y];
                // The pattern covers both P.Clear and P.Ink, so the rim also appears beside an ink
                // outline. Neighbours beyond the picture read as clear and count too. With (0,
                // -1), a pixel changes when the one above it is clear or ink.
                if (c != P.Clear && c != P.Ink && copy[x + sideX, y + sideY] is P.Clear or P.Ink) this[x, y] = map(c);
            }
    }

    public uint[] ToRgba()
    {
        var px = new uint[Data.Length];
        for (int i = 0; i < px.Length; i++) px[i] = P.Rgba(Data[i]);
        return px;
    }
}
