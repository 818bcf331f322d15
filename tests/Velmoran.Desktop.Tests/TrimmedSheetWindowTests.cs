using Microsoft.Xna.Framework;
using Velmoran.Desktop.Rendering;
using Velmoran.Desktop.Tests.Support;
using Velmoran.Platform.Content;
using Velmoran.Platform.Rendering;

namespace Velmoran.Desktop.Tests;

/// <summary>The enemies' sheet stores only the inked part of each frame. Every frame of it, drawn
/// by the real host as the game draws enemies and more (mirrored either way, doubled, turned), gives the
/// same pixels as the whole frame would, its clear margins included, put back on a sheet of
/// whole frames.</summary>
[Collection(WindowCollection.Name)]
public sealed class TrimmedSheetWindowTests
{
    [WindowFact]
    public void Every_trimmed_frame_draws_as_its_whole_frame() =>
        WindowProcess.Run(nameof(InWindow.Every_trimmed_frame_draws_as_its_whole_frame));
}

public static partial class InWindow
{
    private readonly record struct Look(bool FlipX, bool FlipY, float Scale, float Rotation);

    private static readonly Look[] Looks =
    [
        new(false, false, 1, 0), new(true, false, 1, 0), new(false, true, 1, 0), new(true, true, 1, 0),
        new(true, false, 2, 0), new(false, false, 1, 30),
    ];

    public static void Every_trimmed_frame_draws_as_its_whole_frame()
    {
        var engine = WindowRun.NewEngine(Assets.DefaultRoot());
        var trimmed = engine.Assets.Atlas("sprites/enemies");
        Assert.Contains(trimmed.Sprites.Values, s => s.size != s.source.Size);
        var whole = WholeFrames(trimmed);

        // A page of frames on whole world units (so both draws of a frame meet the same pixel
        // grid), spaced wider than the largest frame doubled.
        const int Columns = 5, Rows = 3, Spacing = 3;
        var names = trimmed.Sprites.Keys.Order(StringComparer.Ordinal).ToArray();
        var renderers = new SpriteRenderer[Columns * Rows];
        engine.RegisterScene("sheet", scene =>
        {
            var camera = scene.CreateObject("Camera", new Vector3(0, 0, -10)).AddComponent<Camera>();
            camera.background = new Color(40, 30, 50);
            for (int i = 0; i < renderers.Length; i++)
            {
                var at = new Vector3((i % Columns - Columns / 2) * Spacing, (i / Columns - Rows / 2) * Spacing, 0);
                renderers[i] = scene.CreateObject("Frame_" + i, at).AddComponent<SpriteRenderer>();
                renderers[i].lit = false;
            }
        });

        // Each page in each look twice over, from the trimmed sheet then from the whole frames.
        var steps = new List<(int Page, Look Look, bool Whole)>();
        for (int page = 0; page * renderers.Length < names.Length; page++)
            foreach (var look in Looks)
            {
                steps.Add((page, look, false));
                steps.Add((page, look, true));
            }
        const int Settle = 3;
        WindowRun.Frame? drawnTrimmed = null;
        int compared = 0;
        WindowRun.Run(engine, "sheet", (game, frame) =>
        {
            // A step is set up after one frame, drawn on the next two and read on the second.
            int step = frame / Settle;
            if (frame % Settle == 0)
            {
                var shot = WindowRun.Capture(game);
                var (page, look, isWhole) = steps[step - 1];
                if (!isWhole) drawnTrimmed = shot;
                else
                {
                    int differing = 0;
                    for (int i = 0; i < shot.pixels.Length; i++)
                        if (shot.pixels[i] != drawnTrimmed!.pixels[i]) differing++;
                    if (differing > 0)
                    {
                        TestPng.Write(ShotPath("trimmed_frames"), shot.width, shot.height, drawnTrimmed!.pixels);
                        TestPng.Write(ShotPath("whole_frames"), shot.width, shot.height, shot.pixels);
                    }
                    Assert.True(differing == 0, $"page {page} {look}: {differing} pixels differ (see screenshots/trimmed_frames.png and whole_frames.png)");
                    compared++;
                }
                return step < steps.Count;
            }
            if (frame % Settle == 1)
            {
                var (page, look, isWhole) = steps[step];
                for (int i = 0; i < renderers.Length; i++)
                {
                    int n = page * renderers.Length + i;
                    var r = renderers[i];
                    r.enabled = n < names.Length;
                    if (!r.enabled) continue;
                    r.sprite = (isWhole ? whole : trimmed)[names[n]];
                    r.flipX = look.FlipX;
                    r.flipY = look.FlipY;
                    r.gameObject.localScale = new Vector3(look.Scale, look.Scale, 1);
                    r.gameObject.rotation = look.Rotation;
                }
            }
            return true;
        });
        Assert.Equal(steps.Count / 2, compared);
    }

    /// <summary>A sheet of the atlas's frames put back whole, each at its full size with its
    /// clear margins, written beside the test binaries.</summary>
    private static Atlas WholeFrames(Atlas trimmed)
    {
        var decoded = PngDecoder.Decode(trimmed.imagePath, new PixelBuffers(1))!;
        var frames = trimmed.Sprites.Values.ToArray();
        const int Width = 2048;
        int rowHeight = frames.Max(s => s.size.Y) + 1;
        var placed = new Dictionary<string, Rectangle>();
        int x = 0, top = 0;
        foreach (var s in frames)
        {
            if (x + s.size.X > Width) (x, top) = (0, top + rowHeight);
            placed[s.name] = new Rectangle(x, top, s.size.X, s.size.Y);
            x += s.size.X + 1;
        }
        int height = top + rowHeight;
        var pixels = new Color[Width * height];
        foreach (var s in frames)
        {
            var at = placed[s.name];
            for (int y = 0; y < s.source.Height; y++)
                for (int i = 0; i < s.source.Width; i++)
                {
                    int from = ((s.source.Y + y) * decoded.width + s.source.X + i) * 4;
                    // The sheet's pixels are opaque or clear, so premultiplied is as stored.
                    pixels[(at.Y + s.offset.Y + y) * Width + at.X + s.offset.X + i] =
                        new Color(decoded.pixels[from], decoded.pixels[from + 1], decoded.pixels[from + 2], decoded.pixels[from + 3]);
                }
        }
        decoded.Return();
        var path = ShotPath("enemies_whole_frames");
        TestPng.Write(path, Width, height, pixels);
        var atlas = new Atlas("whole", path, Width, height);
        foreach (var s in frames) atlas.AddSprite(new Platform.Content.Sprite(atlas, s.name, placed[s.name], s.pivot));
        return atlas;
    }
}
