using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;

namespace Velmoran.Game.UI;

/// <summary>Enlarges a menu root on screens up to 1920 pixels wide, where its buttons would
/// otherwise be small to press. A window can be resized: the rule follows its width, and a
/// wider one gets the content's own scale back.</summary>
public sealed class UIMenuScale : Behaviour
{
    public const int SmallScreenWidth = 1920;
    public const float SmallScreenScale = 1.2f;

    public float scale = 1f;

    private float contentScale;
    private bool smallScreen;

    protected override void Start()
    {
        contentScale = scale;
        Apply();
    }

    protected override void Update()
    {
        if (IsSmall() != smallScreen) Apply();
    }

    private bool IsSmall() => gameObject.scene.Engine.Screen.width <= SmallScreenWidth;

    private void Apply()
    {
        smallScreen = IsSmall();
        scale = smallScreen ? SmallScreenScale : contentScale;
        gameObject.localScale = new Vector3(scale, scale, scale);
    }
}
