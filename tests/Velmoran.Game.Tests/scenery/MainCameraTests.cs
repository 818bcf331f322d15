/*
 * Checks how MainCamera follows the hero, keeps within its borders, picks its pixel scale and
 * reacts to the back key. Each test builds its camera and four limit objects through Camera, moves
 * the hero or a limit, steps the engine and reads the resulting position. A border is a limit
 * moved inwards by half the view, 7.5 across and 5 up, and rounded.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Velmoran.Game.Progress;
using Velmoran.Game.UI;
using Velmoran.Game.Scenery;
using Velmoran.Game.Tests.Heroes;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Tests.Scenery;

/// <summary>
/// GameTempSettings is static, so the class joins a collection, whose tests xUnit does not run in
/// parallel, and restores the defaults before and after each test.
/// </summary>
[Collection(GlobalRecords.Name)]
public sealed class MainCameraTests : IDisposable
{
    private readonly Engine engine;
    private readonly Scene scene;
    private readonly GameObject hero;

    public MainCameraTests()
    {
        GameTempSettings.restoreDefaults();
        engine = new Engine(Path.Combine(Path.GetTempPath(), "velmoran-camera-tests"));
        engine.Log.WriteToConsole = false;
        scene = engine.CreateScene("test");
        hero = scene.CreateObject("Hero");
    }

    public void Dispose() => GameTempSettings.restoreDefaults();

    /// <summary>A camera of orthographic size 5 and aspect 1.5 (half width 7.5) within four limits.</summary>
    private MainCamera Camera(float left = 0, float right = 40, float top = 20, float bottom = 0, int screenWidth = 1280)
    {
        // The start is the middle of the default limits, clear of the borders. Following the hero
        // must leave the z of -10 alone.
        var go = scene.CreateObject("Main Camera", new Vector3(20, 10, -10));
        var camera = go.AddComponent<Camera>();
        camera.orthographicSize = 5;
        camera.aspect = 1.5f;
        camera.screenWidth = screenWidth;
        var main = go.AddComponent<MainCamera>();
        main.hero = hero;
        main.limitLeft = scene.CreateObject("limitLeft", new Vector3(left, 0, 0));
        main.limitRight = scene.CreateObject("limitRight", new Vector3(right, 0, 0));
        main.limitTop = scene.CreateObject("limitTop", new Vector3(0, top, 0));
        main.limitBottom = scene.CreateObject("limitBottom", new Vector3(0, bottom, 0));
        return main;
    }

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) engine.Step(1f / 60f);
    }

    /// <summary>
    /// The sum is the limit plus 7.5, with halves going to the even number: 0 gives 7.5 and so 8, 1
    /// gives 8.5 and also 8, 1.2 gives 8.7 and so 9, -1 gives 6.5 and so 6.
    /// </summary>
    [Theory]
    [InlineData(0f, 8f)]
    [InlineData(1f, 8f)]
    [InlineData(1.2f, 9f)]
    [InlineData(-0.5f, 7f)]
    [InlineData(-1f, 6f)]
    public void The_left_border_is_the_limit_plus_half_the_view_rounded_to_even(float limit, float border)
    {
        var camera = Camera(left: limit);
        Step();
        Assert.Equal(border, camera.borderLeft);
    }

    [Fact]
    public void A_hero_at_the_left_end_leaves_the_camera_on_the_left_border_and_a_moved_limit_frees_it()
    {
        var camera = Camera(right: 30);
        hero.position = new Vector3(-3, 2, 0);
        Step(300);
        Assert.Equal(new Vector3(8, 5, -10), camera.gameObject.position);

        // The hero is now beyond the right end, where the border is 30 - 7.5 = 22.5, rounded to
        // 22.
        hero.position = new Vector3(60, 10, 0);
        Step(300);
        Assert.Equal(22f, camera.gameObject.position.X);
        // Limits are read again while the level runs: 50 - 7.5 = 42.5 gives a border of 42, still
        // short of the hero at 60.
        camera.limitRight!.position = new Vector3(50, 0, 0);
        Step(300);
        Assert.Equal(42f, camera.gameObject.position.X, 2);
    }

    [Fact]
    public void The_camera_closes_in_on_the_hero_smoothly()
    {
        var camera = Camera();
        hero.position = new Vector3(26, 10, 0);
        Step();
        float first = camera.gameObject.position.X;
        // The first frame covers only 0.2 to 0.4 of the six units between camera and hero.
        Assert.InRange(first, 20.2f, 20.4f);
        Step(60);
        Assert.InRange(camera.gameObject.position.X, 25.5f, 26f);
    }

    [Fact]
    public void In_a_level_narrower_than_the_view_the_right_and_bottom_borders_win()
    {
        // The borders cross here: the left is 7.5 rounded to 8, the right 2.5 rounded to 2. The
        // camera must settle on the right one, and on the bottom one at 5.
        var camera = Camera(left: 0, right: 10, top: 6, bottom: 0);
        hero.position = new Vector3(5, 3, 0);
        Step(10);
        Assert.Equal(camera.borderRight, camera.gameObject.position.X);
        Assert.Equal(camera.borderBottom, camera.gameObject.position.Y);
        Assert.True(camera.borderRight < camera.borderLeft);
    }

    /// <summary>
    /// The widths 1280 and 1920 still belong to the smaller scale; one pixel more moves to the
    /// next.
    /// </summary>
    [Theory]
    [InlineData(1280, 84)]
    [InlineData(1281, 112)]
    [InlineData(1920, 112)]
    [InlineData(1921, 128)]
    [InlineData(800, 84)]
    public void The_pixel_scale_follows_the_screen_width(int width, int pixelsPerUnit)
    {
        var camera = Camera(screenWidth: width);
        Step();
        Assert.Equal(pixelsPerUnit, camera.GetComponent<Camera>()!.referencePixelsPerUnit);
        Assert.Equal(pixelsPerUnit, MainCamera.PixelsPerUnitFor(width));
    }

    [Fact]
    public void The_back_key_pauses_once_and_the_paused_camera_stays_put()
    {
        var camera = Camera();
        var menu = scene.CreateObject("Pause_menu");
        var dialog = menu.AddComponent<Animator>();
        menu.AddComponent<UIDialog>();
        menu.SetActive(false);
        camera.pauseMenu = menu;

        engine.Input.SetKey(Keys.Escape, true);
        Step();
        // Releasing the key for a frame makes the second press a new one, which must not undo the
        // pause.
        engine.Input.SetKey(Keys.Escape, false);
        Step();
        engine.Input.SetKey(Keys.Escape, true);
        Step();

        Assert.True(GameTempSettings.gameIsPaused);
        Assert.Equal(0f, scene.Time.timeScale);
        Assert.True(menu.activeSelf);
        Assert.True(dialog.GetBool("isOpen"));
        var before = camera.gameObject.position;
        hero.position = new Vector3(30, 15, 0);
        Step(10);
        Assert.Equal(before, camera.gameObject.position);
    }
}
