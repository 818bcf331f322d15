using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// The yardstick of the benchmark: the least a MonoGame window costs on this machine, a window of
// the game's size that only clears its screen. It prints "first frame" once its first frame is
// drawn, runs the frames asked for (argument 1, default 1), then prints its peak working set.
int frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1;
using (var game = new BareWindow(frames)) game.Run();
Console.WriteLine($"peak working set {Process.GetCurrentProcess().PeakWorkingSet64}");

internal sealed class BareWindow : Game
{
    private readonly int frames;
    private int drawn;

    public BareWindow(int frames)
    {
        this.frames = frames;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        base.Draw(gameTime);
        if (++drawn == 1) Console.WriteLine("first frame");
        if (drawn >= frames) Exit();
    }
}
