/*
 * Draws a review image from the atlas files on disk. Render first cuts the frames into row-major
 * pixel arrays and collects them as labelled rows, then adds body-over-legs pairs through Over and
 * Enlarge. The layout that follows only records positions, because the sheet can't be allocated
 * until its height is known. Painting then blends each frame over a checkered cell and draws the
 * labels, so every row must be collected before layout starts.
 */
using System.Text.Json;

namespace Velmoran.AssetGen;

/// <summary>
/// Renders every animation (and every frame no animation uses) of every atlas under the content
/// folder onto one PNG, enlarged, on a dark backdrop, one labelled row per animation, so the
/// whole set can be reviewed at a glance. Reads the files on disk, as the game does.
/// </summary>
public static class ContactSheet
{
    private const int Scale = 2, Gap = 6, LabelH = 12, MaxWidth = 2400;

    public static void Render(string contentRoot, string outPath)
    {
        var rows = new List<(string Label, List<(uint[] Px, int W, int H)> Frames)>();
        // Holds the same frame lists as rows, keyed by atlas and then by animation, so body and
        // legs sheets can be matched by name once all the files are read.
        var byAtlas = new Dictionary<string, Dictionary<string, List<(uint[] Px, int W, int H)>>>();
        // Ordinal order keeps the rows in the same sequence whatever order the file system lists
        // the files in.
        foreach (var path in Directory.EnumerateFiles(contentRoot, "*.atlas.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var rootEl = doc.RootElement;
            var (w, h, px) = Png.Decode(File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(path)!, rootEl.GetProperty("image").GetString()!)));
            string atlas = Path.GetRelativePath(contentRoot, path).Replace('\\', '/').Replace(".atlas.json", "");
            var frames = new Dictionary<string, (uint[], int, int)>();
            foreach (var f in rootEl.GetProperty("frames").EnumerateObject())
            {
                int fx = f.Value.GetProperty("x").GetInt32(), fy = f.Value.GetProperty("y").GetInt32();
                int sw = f.Value.GetProperty("w").GetInt32(), sh = f.Value.GetProperty("h").GetInt32();
                // A trimmed sheet stores part of a frame: it is put back in its whole frame.
                int Optional(string name, int otherwise) => f.Value.TryGetProperty(name, out var v) ? v.GetInt32() : otherwise;
                int ox = Optional("ox", 0), oy = Optional("oy", 0), fw = Optional("fw", sw), fh = Optional("fh", sh);
                // The frame starts as zeroes and the stored part is copied in row by row. With fw
                // 16, ox 3 and oy 2, the first stored row lands at 2 * 16 + 3 = 35. If ox + sw
                // went past fw, a row would spill into the next one.
                var cut = new uint[fw * fh];
                for (int y = 0; y < sh; y++) Array.Copy(px, (fy + y) * w + fx, cut, (oy + y) * fw + ox, sw);
                frames[f.Name] = (cut, fw, fh);
            }
            var used = new HashSet<string>();
            foreach (var a in rootEl.GetProperty("animations").EnumerateObject())
            {
                var names = a.Value.GetProperty("frames").EnumerateArray().Select(e => e.GetString()!).ToList();
                used.UnionWith(names);
                // An animation may name only frames listed in its own atlas; an unknown name
                // throws here and ends the run.
                var list = names.Select(n => frames[n]).ToList();
                rows.Add(($"{atlas} {a.Name}", list));
                if (!byAtlas.TryGetValue(atlas, out var anims)) byAtlas[atlas] = anims = new();
                anims[a.Name] = list;
            }
            var loose = frames.Where(kv => !used.Contains(kv.Key)).Select(kv => kv.Value).ToList();
            // Thirty unused frames give rows of 12, 12 and 6; if there are none, no row is added.
            for (int i = 0; i < loose.Count; i += 12)
                rows.Add(($"{atlas} frames", loose.Skip(i).Take(12).ToList()));
        }

        // Sheets made to be worn together ("x_body" over "x_legs") also show combined, larger.
        foreach (var (atlas, anims) in byAtlas.Where(kv => kv.Key.EndsWith("_body")))
        {
            if (!byAtlas.TryGetValue(atlas[..^5] + "_legs", out var legs)) continue;
            foreach (var (anim, bodyFrames) in anims)
            {
                // Zip stops at the shorter list, so pairs with different frame counts are left out
                // instead of being shown cut short.
                if (!legs.TryGetValue(anim, out var legFrames) || legFrames.Count != bodyFrames.Count) continue;
                // The doubling here comes on top of the layout's own scale, which drops to 1 above
                // 96 pixels: a frame 40 wide becomes 80 and is drawn at 160, while one 60 wide
                // becomes 120 and stays there.
                rows.Add(($"{atlas[..^5]} {anim}", bodyFrames.Zip(legFrames, (b, l) => Enlarge(Over(b, l), 2)).ToList()));
            }
        }

        // Flow the groups (a label over its frames) left to right, wrapping at the sheet's width,
        // so the whole set fits on one screenful or two. Wide pieces (backgrounds) are not enlarged.
        var placed = new List<(int X, int Y, int Scale, (uint[] Px, int W, int H) F)>();
        var labels = new List<(int X, int Y, string Text)>();
        int groupX = Gap, yPos = Gap, lineH = 0, width = 0;
        foreach (var (label, list) in rows)
        {
            // The widest frame sets one scale for the whole row. Max throws on an empty list, so a
            // row needs at least one frame.
            int scale = list.Max(f => f.W) > 96 ? 1 : Scale;
            // Allows six pixels per label character, and takes off the gap the sum adds after the
            // last frame: four frames 32 wide at scale 2 need 4 * 70 - 6 = 274.
            int groupW = Math.Max(label.Length * 6, list.Sum(f => f.W * scale + Gap) - Gap);
            int groupH = LabelH + list.Max(f => f.H) * scale;
            if (groupW > MaxWidth - 2 * Gap)
            {
                // Too many frames for one line: the group takes whole lines of its own.
                if (groupX > Gap) { groupX = Gap; yPos += lineH + Gap; lineH = 0; }
                labels.Add((groupX, yPos, label));
                int x = groupX, rowH = 0, y = yPos + LabelH;
                foreach (var f in list)
                {
                    if (x + f.W * scale > MaxWidth - Gap) { x = groupX; y += rowH + Gap; rowH = 0; }
                    placed.Add((x, y, scale, f));
                    x += f.W * scale + Gap;
                    rowH = Math.Max(rowH, f.H * scale);
                }
                width = MaxWidth;
                // At this point groupX is Gap and lineH is zero, so the next group starts a fresh
                // line below this one.
                yPos = y + rowH + 2 * Gap;
                continue;
            }
            if (groupX + groupW > MaxWidth - Gap) { groupX = Gap; yPos += lineH + 2 * Gap; lineH = 0; }
            labels.Add((groupX, yPos, label));
            int fx = groupX;
            foreach (var f in list)
            {
                placed.Add((fx, yPos + LabelH, scale, f));
                fx += f.W * scale + Gap;
            }
            groupX += groupW + 3 * Gap;
            // groupX already includes the spacing after the group, which leaves a right margin and
            // can bring the width to 2394 + 18 = 2412, just past MaxWidth.
            width = Math.Max(width, groupX);
            lineH = Math.Max(lineH, groupH);
        }
        yPos += lineH + Gap;
        int height = yPos;
        var sheet = new uint[width * height];
        Array.Fill(sheet, Png.Rgba(0x1c, 0x1a, 0x26, 255));
        foreach (var (x, y, scale, f) in placed)
        {
            // Checkered cell behind each frame shows its bounds and transparency.
            for (int j = 0; j < f.H * scale; j++)
                for (int i = 0; i < f.W * scale; i++)
                {
                    uint src = f.Px[(j / scale) * f.W + i / scale];
                    uint back = ((i / 6 + j / 6) & 1) == 0 ? Png.Rgba(0x30, 0x2c, 0x3c, 255) : Png.Rgba(0x28, 0x25, 0x33, 255);
                    sheet[(y + j) * width + x + i] = Blend(back, src);
                }
        }
        foreach (var (x, y, text) in labels) Label.Draw(sheet, width, x, y, text);
        Directory.CreateDirectory(Path.GetDirectoryName(outPath)!);
        File.WriteAllBytes(outPath, Png.Encode(width, height, sheet));
        Console.WriteLine($"contact sheet {width}x{height}: {outPath}");
    }

    /// <summary>
    /// One index walks both frames, so they must have the same size for the layers to line up; the
    /// result takes its size from the top one.
    /// </summary>
    private static (uint[] Px, int W, int H) Over((uint[] Px, int W, int H) top, (uint[] Px, int W, int H) under)
    {
        var px = new uint[top.W * top.H];
        for (int i = 0; i < px.Length; i++) px[i] = Blend(under.Px[i], top.Px[i]);
        return (px, top.W, top.H);
    }

    private static (uint[] Px, int W, int H) Enlarge((uint[] Px, int W, int H) f, int by)
    {
        var px = new uint[f.W * by * f.H * by];
        for (int y = 0; y < f.H * by; y++)
            for (int x = 0; x < f.W * by; x++) px[y * f.W * by + x] = f.Px[(y / by) * f.W + x / by];
        return (px, f.W * by, f.H * by);
    }

    /// <summary>
    /// Lays src over back by src's alpha. Where src is clear, back is returned with its own alpha,
    /// so Over keeps a pixel clear when both layers are. Otherwise the channels are mixed in
    /// integers: 200 over 40 at alpha 128 gives (25600 + 5080) / 255 = 120.
    /// </summary>
    private static uint Blend(uint back, uint src)
    {
        int a = Png.Channel(src, 3);
        if (a == 255) return src;
        if (a == 0) return back;
        int Mix(int ch) => (Png.Channel(src, ch) * a + Png.Channel(back, ch) * (255 - a)) / 255;
        return Png.Rgba(Mix(0), Mix(1), Mix(2), 255);
    }
}
