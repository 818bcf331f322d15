using Microsoft.Xna.Framework;

namespace Velmoran.Platform.UI;

/// <summary>
/// The one scale rule of the interface, the same at every window size. The interface is pixel
/// art: its frames and fonts are drawn at a whole number of window pixels per interface pixel,
/// and one interface pixel is <see cref="UnitsPerPixel"/> canvas units.
///
/// - A canvas shows its whole reference layout (1920×1080 units) at the largest whole scale
///   that fits the window: 3 window pixels per interface pixel at 1920×1080, 2 at 1280×720.
/// - Where that would be a single pixel (windows under 1280×720), the scale stays at
///   <see cref="LegiblePixels"/> as long as the canvas keeps its minimum layout (960×600 units):
///   at 640×400 the interface is drawn twice as big, on a tighter canvas. Below that, 1.
/// - Text is drawn at a whole number of window pixels per font pixel: the nearest to its designed
///   size (font size over the font's line height, in window pixels), and one less, down to 1,
///   while the text would not fit its rectangle. Font sizes that are whole multiples of
///   <see cref="UnitsPerPixel"/> times the font's line height are drawn exactly as designed at
///   every size.
/// - Sliced frames draw their borders at a whole number of window pixels per sprite pixel.
/// </summary>
public static class InterfaceScale
{
    /// <summary>Canvas units per interface pixel.</summary>
    public const float UnitsPerPixel = 3f;

    /// <summary>The fewest window pixels per interface pixel at which text reads comfortably.</summary>
    public const int LegiblePixels = 2;

    // Float ratios of whole numbers (1280 × 3 / 1920) may land a hair under the whole value.
    private const float Slack = 1e-3f;

    /// <summary>Window pixels per interface pixel for a window of <paramref name="window"/>
    /// pixels and a canvas with the given reference and minimum layouts (in canvas units).</summary>
    public static int PixelsPerInterfacePixel(Vector2 window, Vector2 reference, Vector2 minimum)
    {
        int designed = Fit(window, reference);
        int tightest = Fit(window, minimum);
        return Math.Max(1, Math.Min(tightest, Math.Max(designed, LegiblePixels)));
    }

    /// <summary>The largest whole scale at which a canvas of <paramref name="layout"/> units fits the window.</summary>
    private static int Fit(Vector2 window, Vector2 layout)
    {
        float x = layout.X > 0f ? window.X * UnitsPerPixel / layout.X : float.MaxValue;
        float y = layout.Y > 0f ? window.Y * UnitsPerPixel / layout.Y : float.MaxValue;
        float fit = MathF.Min(x, y);
        return fit >= int.MaxValue ? int.MaxValue : (int)MathF.Floor(fit + Slack);
    }

    /// <summary>Window pixels per font pixel for a label of <paramref name="fontSize"/> canvas
    /// units in a font of <paramref name="lineHeight"/> pixels, where one canvas unit is
    /// <paramref name="pixelScale"/> window pixels: the nearest whole number from 1 up (the text
    /// layout steps it down where the text would not fit), as designed below 1.</summary>
    public static float TextScale(float fontSize, int lineHeight, float pixelScale)
    {
        if (lineHeight <= 0) return 0f;
        float designed = fontSize / lineHeight * pixelScale;
        return designed >= 1f - Slack ? MathF.Round(designed, MidpointRounding.AwayFromZero) : designed;
    }

    /// <summary>Window pixels per sprite pixel for the border of a sliced image whose sprite
    /// pixels are <paramref name="unitsPerSpritePixel"/> canvas units: whole, at least 1.</summary>
    public static float SlicePixels(float unitsPerSpritePixel, float pixelScale) =>
        MathF.Max(1f, MathF.Round(unitsPerSpritePixel * pixelScale));
}
