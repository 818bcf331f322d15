using System.Collections;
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
    public Routine? fadeInHandle;
    public Routine? fadeOutHandle;

    protected override void Start() => tm = GetComponent<TileLayer>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name != CheckerName) return;
        StopRoutine(fadeInHandle);
        fadeOutHandle = StartRoutine(fadeOut());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.name != CheckerName) return;
        StopRoutine(fadeOutHandle);
        fadeInHandle = StartRoutine(fadeIn());
    }

    public IEnumerator fadeOut() => Fade(from: 1f, to: 0.2f);

    public IEnumerator fadeIn() => Fade(from: 0.2f, to: 1f);

    /// <summary>Runs the alpha over its whole range in a quarter of a second, from whatever colour
    /// the layer has when it begins.</summary>
    private IEnumerator Fade(float from, float to)
    {
        if (tm == null) yield break;
        var colour = tm.color;
        float counter = 0f;
        while (counter < 1f)
        {
            counter += Time.deltaTime * 4f;
            float alpha = from + (to - from) * Math.Clamp(counter, 0f, 1f);
            tm.color = colour with { A = (byte)MathF.Round(alpha * 255f) };
            yield return null;
        }
    }
}
