using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;

namespace Velmoran.Desktop.Tests.Support;

/// <summary>
/// Runs the real host (in a window test's own process, see <see cref="WindowProcess"/>) with a
/// script called after every drawn frame; returns when the window has closed.
/// </summary>
internal static class WindowRun
{
    /// <summary>The frame's back buffer, read while the host was running.</summary>
    public sealed class Frame(int width, int height, Color[] pixels)
    {
        public int width { get; } = width;
        public int height { get; } = height;
        public Color[] pixels { get; } = pixels;
        public Color this[int x, int y] => pixels[y * width + x];
    }

    public static Frame Capture(VelmoranGame game)
    {
        var pp = game.GraphicsDevice.PresentationParameters;
        var pixels = new Color[pp.BackBufferWidth * pp.BackBufferHeight];
        game.GraphicsDevice.GetBackBufferData(pixels);
        return new Frame(pp.BackBufferWidth, pp.BackBufferHeight, pixels);
    }

    /// <summary>Starts the host on <paramref name="engine"/> at <paramref name="scene"/>; the
    /// script gets the game and the frame number and returns false to ask the game to quit.</summary>
    public static void Run(Engine engine, string scene, Func<VelmoranGame, int, bool> script)
    {
        using var game = new VelmoranGame(engine, scene);
        int frame = 0;
        game.FrameDrawn += g =>
        {
            if (!script(g, ++frame)) g.Engine.Quit();
        };
        game.Run();
    }

    /// <summary>Runs <paramref name="scene"/> for <paramref name="frames"/> frames and gives the last one drawn.</summary>
    public static Frame Shot(Engine engine, string scene, int frames)
    {
        Frame? shot = null;
        Run(engine, scene, (game, frame) =>
        {
            if (frame == frames) shot = Capture(game);
            return frame < frames;
        });
        return shot ?? throw new InvalidOperationException($"the window closed before frame {frames} of {scene}");
    }

    /// <summary>A scratch data folder and content folder for one test engine.</summary>
    public static Engine NewEngine(string contentRoot)
    {
        var data = Path.Combine(Path.GetTempPath(), "velmoran-data-" + Guid.NewGuid().ToString("N"));
        // The child process ends with its scenario: its scratch folder goes with it.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); } catch (IOException) { }
        };
        var engine = new Engine(data, contentRoot);
        engine.Log.WriteToConsole = false;
        return engine;
    }
}
