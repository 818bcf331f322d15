using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;

namespace Velmoran.Game.UI;

/// <summary>Enlarges a menu root on screens up to 1920 pixels wide, where its buttons would
/// otherwise be small to press.</summary>
public sealed class UIMenuScale : Behaviour
{
    public const int SmallScreenWidth = 1920;
    public const float SmallScreenScale = 1.2f;

    public float scale = 1f;

    protected override void Start()
    {
        if (gameObject.scene.Engine.Screen.width <= SmallScreenWidth) scale = SmallScreenScale;
        gameObject.localScale = new Vector3(scale, scale, scale);
    }
}
