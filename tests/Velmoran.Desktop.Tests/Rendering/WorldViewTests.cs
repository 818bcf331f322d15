using Microsoft.Xna.Framework;
using Velmoran.Desktop.Rendering;

namespace Velmoran.Desktop.Tests.Rendering;

public sealed class WorldViewTests
{
    [Theory]
    // window, reference pixels per unit → whole factor, low-resolution target, where it lands
    [InlineData(1280, 720, 84, 3, 426, 240, 1, 0)]
    [InlineData(1920, 1080, 112, 4, 480, 270, 0, 0)]
    [InlineData(2560, 1440, 128, 4, 640, 360, 0, 0)]
    [InlineData(1366, 768, 84, 3, 455, 256, 0, 0)]
    [InlineData(1280, 720, 111, 3, 426, 240, 1, 0)]   // not yet four whole art pixels per unit
    [InlineData(1280, 720, 20, 1, 1280, 720, 0, 0)]   // never below one screen pixel per art pixel
    [InlineData(1001, 601, 56, 2, 500, 300, 0, 0)]    // the odd pixel left over is split as letterbox
    [InlineData(2, 2, 84, 3, 1, 1, 0, 0)]             // a window smaller than the factor still gets a pixel
    public void The_world_is_drawn_at_the_largest_whole_factor_and_letterboxed(
        int width, int height, int reference, int factor, int targetWidth, int targetHeight, int left, int top)
    {
        var view = new WorldView(width, height, reference, Vector2.Zero);
        Assert.Equal(factor, view.factor);
        Assert.Equal((targetWidth, targetHeight), (view.targetWidth, view.targetHeight));
        Assert.Equal(new Rectangle(left, top, targetWidth * factor, targetHeight * factor), view.destination);
        Assert.Equal(targetHeight / 2f / 28f, view.orthographicSize, 5);
        Assert.Equal(targetWidth / (float)targetHeight, view.aspect, 5);
    }

    [Theory]
    [InlineData(0f, 0f, 213f, 120f)]        // the camera's centre is the target's centre
    [InlineData(1f, 1f, 241f, 92f)]         // one unit right and up: 28 pixels, y grows downwards
    [InlineData(-7.5f, -4f, 3f, 232f)]
    public void World_points_map_to_target_pixels_around_the_camera(float x, float y, float tx, float ty)
    {
        var view = new WorldView(1280, 720, 84, Vector2.Zero);
        Assert.Equal(new Vector2(tx, ty), view.ToTarget(x, y));
    }

    [Fact]
    public void The_camera_centre_snaps_to_whole_art_pixels_and_the_visible_bounds_follow_it()
    {
        // 10.01 units is 280.28 art pixels: the view sits at 280, so the scene never shimmers.
        var view = new WorldView(1280, 720, 84, new Vector2(10.01f, -2f));
        Assert.Equal((280, -56), (view.centreX, view.centreY));
        Assert.Equal(new Vector2(213f, 120f), view.ToTarget(10f, -2f));
        var bounds = view.WorldBounds();
        Assert.Equal(10f - 213f / 28f, bounds.X, 4);
        Assert.Equal(-2f - 120f / 28f, bounds.Y, 4);
        Assert.Equal(10f + 213f / 28f, bounds.Z, 4);
        Assert.Equal(-2f + 120f / 28f, bounds.W, 4);
    }
}
