using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmoran.Desktop.Tests.Support;

namespace Velmoran.Desktop.Tests;

/// <summary>The game's own picture reader gives the GPU what MonoGame's reader gives, for every
/// picture the game ships, the interface's on their shared page as much as the others; read ahead, the pictures leave no decoded copies on the managed heap
/// beyond the couple of buffers the next ones are decoded into.</summary>
[Collection(WindowCollection.Name)]
public sealed class TextureReadingWindowTests
{
    [WindowFact]
    public void Every_shipped_picture_reads_as_MonoGames_reader_reads_it() =>
        WindowProcess.Run(nameof(InWindow.Every_shipped_picture_reads_as_MonoGames_reader_reads_it));

    [WindowFact]
    public void Pictures_read_ahead_keep_no_more_than_two_decoding_buffers() =>
        WindowProcess.Run(nameof(InWindow.Pictures_read_ahead_keep_no_more_than_two_decoding_buffers));
}

public static partial class InWindow
{
    public static void Every_shipped_picture_reads_as_MonoGames_reader_reads_it()
    {
        var engine = WindowRun.NewEngine(Platform.Content.Assets.DefaultRoot());
        engine.RegisterScene("empty", _ => { });
        var pictures = Directory.GetFiles(engine.Assets.root, "*.png", SearchOption.AllDirectories);
        var differences = new List<string>();
        int compared = 0, packed = 0;
        WindowRun.Run(engine, "empty", (game, frame) =>
        {
            foreach (var path in pictures)
            {
                var ours = game.Textures!.Get(path);
                using var stream = File.OpenRead(path);
                using var theirs = Texture2D.FromStream(game.GraphicsDevice, stream, DefaultColorProcessors.PremultiplyAlpha);
                var place = ours.bounds;
                Assert.Equal((theirs.Width, theirs.Height), (place.Width, place.Height));
                // A picture on the shared page is read with the frame of edge pixels round it,
                // which must read as its own texture's clamped edges do.
                bool framed = ours.texture.Bounds != place;
                if (framed) place.Inflate(1, 1);
                var a = new Color[place.Width * place.Height];
                var b = new Color[theirs.Width * theirs.Height];
                ours.texture.GetData(0, place, a, 0, a.Length);
                theirs.GetData(b);
                int margin = framed ? 1 : 0;
                for (int i = 0; i < a.Length; i++)
                {
                    int x = Math.Clamp(i % place.Width - margin, 0, theirs.Width - 1), y = Math.Clamp(i / place.Width - margin, 0, theirs.Height - 1);
                    var o = b[y * theirs.Width + x];
                    if (Math.Abs(a[i].R - o.R) > 1 || Math.Abs(a[i].G - o.G) > 1 || Math.Abs(a[i].B - o.B) > 1 || a[i].A != o.A)
                    {
                        differences.Add($"{Path.GetRelativePath(engine.Assets.root, path)} at {i % place.Width - margin},{i / place.Width - margin}: {a[i]} against {o}");
                        break;
                    }
                }
                if (framed) packed++;
                compared++;
            }
            return false;
        });

        Assert.True(pictures.Length >= 20, $"{pictures.Length} pictures");
        Assert.Equal(pictures.Length, compared);
        Assert.Empty(differences);
        Assert.True(packed >= 5, $"{packed} pictures on the interface's page");
    }

    public static void Pictures_read_ahead_keep_no_more_than_two_decoding_buffers()
    {
        var engine = WindowRun.NewEngine(Platform.Content.Assets.DefaultRoot());
        engine.RegisterScene("empty", _ => { });
        var pictures = Directory.GetFiles(engine.Assets.root, "*.png", SearchOption.AllDirectories);
        var sizes = pictures.Select(path =>
        {
            using var stream = File.OpenRead(path);
            var header = new byte[24];
            stream.ReadExactly(header);
            return (long)System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(16))
                   * System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(20)) * 4;
        }).OrderDescending().ToArray();
        long largeObjectsBefore = 0, largeObjectsAfter = 0;
        int frames = 0;
        WindowRun.Run(engine, "empty", (game, frame) =>
        {
            var textures = game.Textures!;
            if (frame == 1)
            {
                largeObjectsBefore = LargeObjectHeap();
                textures.ReadAhead([.. pictures]);
                return true;
            }
            while (textures.LoadAhead()) { }
            if (textures.Loaded.Count < pictures.Length && frame < 600) return true;
            frames = frame;
            largeObjectsAfter = LargeObjectHeap();
            return false;
        });

        Assert.True(frames < 600, "the pictures read ahead were not all loaded in 600 frames");
        // What stays is the two largest pictures' buffers, for the next ones to be decoded into;
        // a pool keeping a buffer per thread and size would hold several times the lot.
        long kept = largeObjectsAfter - largeObjectsBefore;
        Assert.True(kept <= sizes[0] + sizes[1] + (1 << 20),
            $"{kept / 1e6:F1} MB of large objects stayed after {pictures.Length} pictures ({sizes.Sum() / 1e6:F1} MB decoded), " +
            $"the two largest being {(sizes[0] + sizes[1]) / 1e6:F1} MB");
    }

    private static long LargeObjectHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var largeObjects = GC.GetGCMemoryInfo(GCKind.FullBlocking).GenerationInfo[3];
        return largeObjects.SizeAfterBytes - largeObjects.FragmentationAfterBytes;
    }
}
