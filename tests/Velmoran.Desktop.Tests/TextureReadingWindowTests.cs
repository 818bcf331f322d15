using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmoran.Desktop.Tests.Support;

namespace Velmoran.Desktop.Tests;

/// <summary>The game's own picture reader gives the GPU what MonoGame's reader gives, for every
/// picture the game ships.</summary>
[Collection(WindowCollection.Name)]
public sealed class TextureReadingWindowTests
{
    [WindowFact]
    public void Every_shipped_picture_reads_as_MonoGames_reader_reads_it() =>
        WindowProcess.Run(nameof(InWindow.Every_shipped_picture_reads_as_MonoGames_reader_reads_it));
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
}
