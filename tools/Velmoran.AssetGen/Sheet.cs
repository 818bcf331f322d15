using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmoran.AssetGen;

/// <summary>
/// Collects named frames (with pivots) and animations, packs them onto one sheet with a pixel of
/// padding, and writes "&lt;name&gt;.png" plus "&lt;name&gt;.atlas.json" in the game's atlas format.
/// A sheet made with <c>trim</c> stores only each frame's inked part (the smallest rectangle
/// around its pixels that are not fully clear), with where that part lies in the frame and the
/// frame's whole size: frames drawn on a roomy canvas then take a fraction of the sheet.
/// </summary>
public sealed class Sheet(string name, bool trim = false)
{
    private readonly List<(string Name, int W, int H, uint[] Pixels, float Px, float Py)> frames = new();
    private readonly List<(string Name, string[] Frames, float Fps, bool Loop)> animations = new();

    public string Name { get; } = name;

    /// <summary>Adds a frame; the pivot is in pixels from the frame's bottom-left corner.</summary>
    public void Frame(string frame, Pixmap art, float px, float py) => frames.Add((frame, art.Width, art.Height, art.ToRgba(), px, py));

    /// <summary>Adds a frame in free RGBA (soft light textures only; all other art is in the palette).</summary>
    public void FrameRgba(string frame, int w, int h, uint[] pixels, float px, float py) => frames.Add((frame, w, h, pixels, px, py));

    /// <summary>Adds frames "&lt;anim&gt;_0", "&lt;anim&gt;_1"... and an animation of them.</summary>
    public void Animation(string anim, IReadOnlyList<Pixmap> art, float fps, bool loop, float px, float py)
    {
        var names = new string[art.Count];
        for (int i = 0; i < art.Count; i++)
        {
            names[i] = $"{anim}_{i}";
            Frame(names[i], art[i], px, py);
        }
        animations.Add((anim, names, fps, loop));
    }

    /// <summary>An animation over frames already added (shared poses).</summary>
    public void AnimationOf(string anim, string[] frameNames, float fps, bool loop) => animations.Add((anim, frameNames, fps, loop));

    public IEnumerable<string> FrameNames => frames.Select(f => f.Name);

    public void Write(Output output)
    {
        const int pad = 1;
        int width = 64;
        foreach (var f in frames) width = Math.Max(width, f.W + 2 * pad);
        // A sheet about as wide as it is tall keeps both sides small.
        long area = frames.Sum(f => (long)(f.W + pad) * (f.H + pad));
        width = Math.Max(width, (int)Math.Ceiling(Math.Sqrt(area) * 1.1));
        width = (width + 7) / 8 * 8;

        var inked = frames.Select(f => trim ? Inked(f.W, f.H, f.Pixels) : (X: 0, Y: 0, W: f.W, H: f.H)).ToArray();
        if (trim)
        {
            area = inked.Sum(r => (long)(r.W + pad) * (r.H + pad));
            width = Math.Max(inked.Max(r => r.W) + 2 * pad, (int)Math.Ceiling(Math.Sqrt(area) * 1.1));
            width = (width + 7) / 8 * 8;
        }

        var placed = new (int X, int Y)[frames.Count];
        int cx = pad, cy = pad, rowH = 0;
        // Shelf packing in order of height keeps rows tight; the original order stays in the file.
        foreach (int i in Enumerable.Range(0, frames.Count).OrderByDescending(i => inked[i].H).ThenBy(i => i))
        {
            var r = inked[i];
            if (cx + r.W + pad > width) { cx = pad; cy += rowH + pad; rowH = 0; }
            placed[i] = (cx, cy);
            cx += r.W + pad;
            rowH = Math.Max(rowH, r.H);
        }
        int height = cy + rowH + pad;

        var pixels = new uint[width * height];
        var framesJson = new JsonObject();
        for (int i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            var (x, y) = placed[i];
            var r = inked[i];
            for (int j = 0; j < r.H; j++)
                Array.Copy(f.Pixels, (r.Y + j) * f.W + r.X, pixels, (y + j) * width + x, r.W);
            if (framesJson.ContainsKey(f.Name)) throw new InvalidOperationException($"{Name}: frame {f.Name} twice");
            var frame = new JsonObject { ["x"] = x, ["y"] = y, ["w"] = r.W, ["h"] = r.H, ["px"] = f.Px, ["py"] = f.Py };
            if (trim)
            {
                frame["ox"] = r.X;
                frame["oy"] = r.Y;
                frame["fw"] = f.W;
                frame["fh"] = f.H;
            }
            framesJson[f.Name] = frame;
        }
        var animsJson = new JsonObject();
        foreach (var a in animations)
            animsJson[a.Name] = new JsonObject
            {
                ["frames"] = new JsonArray(a.Frames.Select(n => (JsonNode)n).ToArray()),
                ["fps"] = a.Fps,
                ["loop"] = a.Loop,
            };
        var file = new JsonObject
        {
            ["image"] = Path.GetFileName(Name) + ".png",
            ["width"] = width,
            ["height"] = height,
            ["frames"] = framesJson,
            ["animations"] = animsJson,
        };
        output.Write(Name + ".png", Png.Encode(width, height, pixels));
        output.WriteJson(Name + ".atlas.json", file);
    }

    /// <summary>The smallest rectangle holding every pixel of the frame that is not fully clear;
    /// a clear frame keeps one clear pixel, so that it still has a place on the sheet.</summary>
    private static (int X, int Y, int W, int H) Inked(int w, int h, uint[] pixels)
    {
        int left = w, top = h, right = -1, bottom = -1;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if ((pixels[y * w + x] & 0xFF) == 0) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        return right < 0 ? (0, 0, 1, 1) : (left, top, right - left + 1, bottom - top + 1);
    }
}

/// <summary>Where generated files go: the repository's content folder.</summary>
public sealed class Output(string root)
{
    public static readonly JsonSerializerOptions Json = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public string Root { get; } = root;
    public List<(string Path, long Bytes)> Written { get; } = new();

    public void Write(string relative, byte[] bytes)
    {
        string path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        Written.Add((relative, bytes.Length));
    }

    public void WriteText(string relative, string text) => Write(relative, new System.Text.UTF8Encoding(false).GetBytes(text.ReplaceLineEndings("\n")));

    public void WriteJson(string relative, JsonNode node) => WriteText(relative, node.ToJsonString(Json) + "\n");
}
