using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmoran.Desktop.Tests.Support;

namespace Velmoran.Desktop.Tests;

/// <summary>The game's own picture reader gives the GPU what MonoGame's reader gives, for every
/// picture the game ships; read ahead, the pictures leave no decoded copies on the managed heap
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
        int compared = 0;
        WindowRun.Run(engine, "empty", (game, frame) =>
        {
            foreach (var path in pictures)
            {
                var ours = game.Textures!.Get(path);
                using var stream = File.OpenRead(path);
                using var theirs = Texture2D.FromStream(game.GraphicsDevice, stream, DefaultColorProcessors.PremultiplyAlpha);
                Assert.Equal((theirs.Width, theirs.Height), (ours.Width, ours.Height));
                var a = new Color[ours.Width * ours.Height];
                var b = new Color[a.Length];
                ours.GetData(a);
                theirs.GetData(b);
                for (int i = 0; i < a.Length; i++)
                    if (Math.Abs(a[i].R - b[i].R) > 1 || Math.Abs(a[i].G - b[i].G) > 1 || Math.Abs(a[i].B - b[i].B) > 1 || a[i].A != b[i].A)
                    {
                        differences.Add($"{Path.GetRelativePath(engine.Assets.root, path)} at {i % ours.Width},{i / ours.Width}: {a[i]} against {b[i]}");
                        break;
                    }
                compared++;
            }
            return false;
        });

        Assert.True(pictures.Length >= 20, $"{pictures.Length} pictures");
        Assert.Equal(pictures.Length, compared);
        Assert.Empty(differences);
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
