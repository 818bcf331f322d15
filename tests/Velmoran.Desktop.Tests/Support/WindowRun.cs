using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;

namespace Velmoran.Desktop.Tests.Support;

/// <summary>
/// Runs the real host on its own thread with a script called after every drawn frame, and waits
/// for it to close. A run that does not end within the time limit fails the test.
/// </summary>
internal static class WindowRun
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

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
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                using var game = new VelmoranGame(engine, scene);
                int frame = 0;
                game.FrameDrawn += g =>
                {
                    if (!script(g, ++frame)) g.Engine.Quit();
                };
                game.Run();
            }
            catch (Exception e)
            {
                failure = e;
            }
        }) { IsBackground = true, Name = "window test" };
        thread.Start();
        Assert.True(thread.Join(Limit), $"the window did not close within {Limit.TotalSeconds} s");
        if (failure != null) throw new Xunit.Sdk.XunitException("the host failed: " + failure);
    }

    /// <summary>A scratch data folder and content folder for one test engine.</summary>
    public static Engine NewEngine(string contentRoot)
    {
        var data = Path.Combine(Path.GetTempPath(), "velmoran-data-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(data, contentRoot);
        engine.Log.WriteToConsole = false;
        return engine;
    }
}
