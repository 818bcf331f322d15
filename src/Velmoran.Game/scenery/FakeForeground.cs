using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Scenery;

/// <summary>
/// A tile layer over a hidden place that turns see-through (alpha 0.2) while the hero's checker
/// is inside its trigger, and solid again when it leaves: secrets stay hidden until walked into.
/// </summary>
public sealed class FakeForeground : Behaviour
{
    /// <summary>The hero's child that these layers react to.</summary>
    public const string CheckerName = "fakeGround_checker";

    public TileLayer? tm;
    private readonly Fade fadeOut, fadeIn;

    public FakeForeground()
    {
        fadeOut = new Fade(this, from: 1f, to: 0.2f);
        fadeIn = new Fade(this, from: 0.2f, to: 1f);
    }

    protected override void Start() => tm = GetComponent<TileLayer>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name != CheckerName) return;
        fadeIn.Stop();
        fadeOut.Begin();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.name != CheckerName) return;
        fadeOut.Stop();
        fadeIn.Begin();
    }

    /// <summary>Runs the alpha over its whole range in a quarter of a second, from whatever colour
    /// the layer has when it begins, a step each frame.</summary>
    private sealed class Fade
    {
        private readonly FakeForeground layer;
        private readonly float from, to;
        private readonly Delay nextFrame;
        private Microsoft.Xna.Framework.Color colour;
        private float counter;

        public Fade(FakeForeground layer, float from, float to)
        {
            this.layer = layer;
            this.from = from;
            this.to = to;
            nextFrame = new Delay(layer, Step);
        }

        public void Begin()
        {
            nextFrame.Stop();
            if (layer.tm == null) return;
            colour = layer.tm.color;
            counter = 0f;
            Step();
        }

        public void Stop() => nextFrame.Stop();

        private void Step()
        {
            // Over once full: the wait of one more frame that closes it changes nothing.
            if (counter >= 1f) return;
            counter += layer.Time.deltaTime * 4f;
            float alpha = from + (to - from) * Math.Clamp(counter, 0f, 1f);
            layer.tm!.color = colour with { A = (byte)MathF.Round(alpha * 255f) };
            nextFrame.Start(0f);
        }
    }
}
