using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;
using Velmoran.Platform.UI;

namespace Velmoran.Platform.Animation;

/// <summary>
/// The channels a tween drives on one object: alpha (its panel group, else its image, sprite or
/// label colour), uniform scale, and position (the anchored position of an interface rectangle,
/// else the local position). Components are looked up once, when the pose is bound.
/// </summary>
internal struct PanelPose
{
    private GameObject target;
    private CanvasGroup? group;
    private Image? image;
    private SpriteRenderer? sprite;
    private Text? label;
    private RectTransform? rect;

    public bool isBound => target != null;

    public void Bind(GameObject go)
    {
        target = go;
        group = go.GetComponent<CanvasGroup>();
        image = go.GetComponent<Image>();
        sprite = go.GetComponent<SpriteRenderer>();
        label = go.GetComponent<Text>();
        rect = go.GetComponent<RectTransform>();
    }

    public float alpha
    {
        readonly get
        {
            if (group != null) return group.alpha;
            if (image != null) return image.color.A / 255f;
            if (sprite != null) return sprite.color.A / 255f;
            if (label != null) return label.color.A / 255f;
            return 1f;
        }
        set
        {
            if (group != null) group.alpha = value;
            else if (image != null) image.color = WithAlpha(image.color, value);
            else if (sprite != null) sprite.color = WithAlpha(sprite.color, value);
            else if (label != null) label.color = WithAlpha(label.color, value);
        }
    }

    public Vector2 position
    {
        readonly get
        {
            if (rect != null) return rect.anchoredPosition;
            var p = target.localPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            if (rect != null) rect.anchoredPosition = value;
            else target.localPosition = new Vector3(value.X, value.Y, target.localPosition.Z);
        }
    }

    public Vector3 scale
    {
        readonly get => target.localScale;
        set => target.localScale = value;
    }

    private static Color WithAlpha(Color c, float alpha) =>
        new(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(alpha * 255f), 0f, 255f));
}
