using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.LevelObjects;

/// <summary>The coin a shop sale shows: it rises and fades beside the button, then removes
/// itself. It runs on the interface's clock, so it plays out while the shop holds the level.</summary>
public sealed class CoinAnim : Behaviour
{
    public float lifeTime = 0.8f;

    /// <summary>Interface units a second.</summary>
    public float rise = 150f;

    private RectTransform? rect;
    private Image? image;
    private Color colour;
    private float age;

    protected override void Start()
    {
        rect = GetComponent<RectTransform>();
        image = GetComponent<Image>();
        if (image != null) colour = image.color;
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        age += dt;
        if (rect != null) rect.anchoredPosition += new Vector2(0f, rise * dt);
        if (image != null) image.color = new Color(colour, colour.A / 255f * MathHelper.Clamp(1f - age / lifeTime, 0f, 1f));
        if (age >= lifeTime) scene.Destroy(gameObject);
    }
}
