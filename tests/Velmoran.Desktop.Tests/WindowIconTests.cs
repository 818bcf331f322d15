/*
 * Checks the icon at both ends: the bitmap embedded in the game's assembly is decoded to ARGB
 * pixels, then compared with what the display reports for the window of a separately started game
 * process. The decoded pixels are first tested for their colours, so that a wrong picture fails
 * even if the window shows the same one. The child process runs on its own temporary data folder,
 * and both are cleaned up whether or not the checks pass.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Velmoran.Desktop.Tests.Support;

namespace Velmoran.Desktop.Tests;

/// <summary>The game as players start it shows its own icon, not MonoGame's.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowIconTests
{
    /// <summary>The icon the program carries, as ARGB rows from the top.</summary>
    private static (int Width, int Height, uint[] Argb) Embedded()
    {
        using var stream = typeof(VelmoranGame).Assembly.GetManifestResourceStream("Icon.bmp");
        Assert.NotNull(stream);
        var bmp = new byte[stream.Length];
        stream.ReadExactly(bmp);
        Assert.Equal("BM", System.Text.Encoding.ASCII.GetString(bmp, 0, 2));
        // The header gives the pixel data's offset at byte 10, width at 18, height at 22 and bits
        // per pixel at 28.
        int at = BinaryPrimitives.ReadInt32LittleEndian(bmp.AsSpan(10));
        int width = BinaryPrimitives.ReadInt32LittleEndian(bmp.AsSpan(18));
        int height = BinaryPrimitives.ReadInt32LittleEndian(bmp.AsSpan(22));
        Assert.Equal(32, BinaryPrimitives.ReadInt16LittleEndian(bmp.AsSpan(28)));
        var argb = new uint[width * height];
        // Bitmap rows run from the bottom up, so they are flipped here: at 32 by 32, y = 0 reads
        // stored row 31, 3968 bytes past the start. Four-byte pixels need no row padding.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                argb[y * width + x] = BinaryPrimitives.ReadUInt32LittleEndian(bmp.AsSpan(at + ((height - 1 - y) * width + x) * 4));
        return (width, height, argb);
    }

    [WindowFact]
    public void The_games_window_carries_the_torch_icon()
    {
        var icon = Embedded();
        // A torch flame on dark stone: fire in the middle, dark stone round it, clear corners.
        static (int R, int G, int B, int A) Channels(uint c) => ((int)(c >> 16 & 0xFF), (int)(c >> 8 & 0xFF), (int)(c & 0xFF), (int)(c >> 24));
        // Integer division sets the floors below: 1024 pixels would need over 51 of fire and over
        // 512 of stone.
        int fire = icon.Argb.Count(c => Channels(c) is { A: 255, R: > 150, B: < 130 } ch && ch.R > ch.G);
        int stone = icon.Argb.Count(c => Channels(c) is { A: 255, R: < 90, G: < 90, B: < 110 });
        Assert.True(fire > icon.Argb.Length / 20, $"{fire} fire pixels");
        Assert.True(stone > icon.Argb.Length / 2, $"{stone} stone pixels");
        Assert.Equal(0u, icon.Argb[0] >> 24);

        var data = Directory.CreateTempSubdirectory("velmoran-icon-").FullName;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Velmoran.Desktop.dll"));
        start.Environment["XDG_DATA_HOME"] = data;
        using var game = Process.Start(start)!;
        // Both redirected streams must be drained, or a full pipe would block the game.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            using var x = new XWindows();
            (int Width, int Height, uint[] Argb)? shown = null;
            var deadline = DateTime.UtcNow.AddSeconds(120);
            // A window can exist before its icon is set, so both are polled until an icon comes,
            // the game exits or time runs out.
            while (shown == null && DateTime.UtcNow < deadline && !game.HasExited)
            {
                var window = x.WindowOf(game.Id);
                if (window != 0) shown = x.IconOf(window);
                if (shown == null) Thread.Sleep(100);
            }

            Assert.False(game.HasExited, "the game ended before its window showed");
            Assert.NotNull(shown);
            Assert.Equal((icon.Width, icon.Height), (shown.Value.Width, shown.Value.Height));
            Assert.Equal(icon.Argb, shown.Value.Argb);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            // Killing returns before the process is gone, so wait before deleting its folder.
            game.WaitForExit();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
