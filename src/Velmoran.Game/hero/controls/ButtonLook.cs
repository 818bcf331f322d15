using Microsoft.Xna.Framework;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Heroes.Controls;

/// <summary>The look every hero button shares: almost clear while held, half clear when free.</summary>
internal static class ButtonLook
{
    public const float Pressed = 0.1f;
    public const float Released = 0.5f;

    /// <summary>Keeps the image's colour and sets its alpha.</summary>
    public static void SetOpacity(Image? image, float opacity)
    {
        if (image == null) return;
        var c = image.color;
        image.color = new Color(c.R, c.G, c.B, (byte)MathF.Round(Math.Clamp(opacity, 0f, 1f) * 255f));
    }
}
