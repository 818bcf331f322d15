using Microsoft.Xna.Framework;
using Velmoran.Platform.Content;
using Velmoran.Platform.Rendering;

namespace Velmoran.Desktop.Rendering;

/// <summary>
/// How the world maps onto the window. The world is drawn at its art resolution (one art pixel =
/// 1/28 unit) into a small target, then blown up by a whole factor so every art pixel becomes a
/// crisp square of screen pixels; what the factor leaves over is letterboxed.
/// </summary>
internal readonly struct WorldView
{
    public const int ArtPixelsPerUnit = Atlas.PixelsPerUnit;

    /// <summary>Screen pixels per art pixel.</summary>
    public readonly int factor;

    /// <summary>Size of the low-resolution world target in art pixels.</summary>
    public readonly int targetWidth, targetHeight;

    /// <summary>Where the scaled-up target lands in the window.</summary>
    public readonly Rectangle destination;

    /// <summary>The camera's centre in whole art pixels (snapped so the scene never shimmers).</summary>
    public readonly int centreX, centreY;

    public WorldView(int windowWidth, int windowHeight, int referencePixelsPerUnit, Vector2 cameraCentre)
    {
        factor = Math.Max(1, referencePixelsPerUnit / ArtPixelsPerUnit);
        targetWidth = Math.Max(1, windowWidth / factor);
        targetHeight = Math.Max(1, windowHeight / factor);
        int w = targetWidth * factor, h = targetHeight * factor;
        destination = new Rectangle((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
        centreX = (int)MathF.Round(cameraCentre.X * ArtPixelsPerUnit);
        centreY = (int)MathF.Round(cameraCentre.Y * ArtPixelsPerUnit);
    }

    /// <summary>Half the view's height in units, as the camera reports it to game code.</summary>
    public float orthographicSize => targetHeight / 2f / ArtPixelsPerUnit;

    public float aspect => targetWidth / (float)targetHeight;

    /// <summary>A world point in target pixels (y grows downwards).</summary>
    public Vector2 ToTarget(float worldX, float worldY) => new(
        worldX * ArtPixelsPerUnit - centreX + targetWidth / 2,
        centreY - worldY * ArtPixelsPerUnit + targetHeight / 2);

    /// <summary>The visible world rectangle: left, bottom, right, top in units.</summary>
    public Vector4 WorldBounds()
    {
        float left = (centreX - targetWidth / 2) / (float)ArtPixelsPerUnit;
        float top = (centreY + targetHeight / 2) / (float)ArtPixelsPerUnit;
        return new Vector4(left, top - targetHeight / (float)ArtPixelsPerUnit,
            left + targetWidth / (float)ArtPixelsPerUnit, top);
    }

    /// <summary>Tells the camera the view it really gets, so game code sees the window's shape.</summary>
    public void ApplyTo(Camera camera, int windowWidth, int windowHeight)
    {
        camera.orthographicSize = orthographicSize;
        camera.aspect = aspect;
        camera.screenWidth = windowWidth;
        camera.screenHeight = windowHeight;
    }
}
