using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.LevelObjects;

/// <summary>A piece of a broken item's remains: it flies off sideways and up when it appears and
/// is gone three seconds later.</summary>
public sealed class Destructible_part : Behaviour
{
    private const float Life = 3f;

    public int direction = 1;
    public float powerY;
    /// <summary>The lower and upper bound of the sideways push.</summary>
    public float[] powerX = [0f, 0f];

    protected override void Start()
    {
        float low = powerX.Length > 0 ? powerX[0] : 0f;
        float high = powerX.Length > 1 ? powerX[1] : low;
        pushPart(scene.Random.Range(low, high) * direction, powerY);
        scene.Destroy(gameObject, Life);
    }

    public void pushPart(float powerX, float powerY) =>
        GetComponent<Rigidbody>()?.AddForce(new Vector2(powerX, powerY));
}
