/*
 * Runs sprite animations and code-driven tweens inside a test scene and checks what they leave on
 * the scene's objects. The tests build an object on a SceneFixture, start the motion, step the
 * scene by frames or seconds, then read the sprite, position, alpha and scale. The scene's
 * timeScale is set to 0 where a test must tell real time from game time.
 */
using Microsoft.Xna.Framework;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Rendering;
using Velmoran.Platform.Tests.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Platform.Tests.Animation;

public class SpriteAnimatorAndTweenTests
{
    /// <summary>
    /// Only idle is expected to be playing still after 0.2 s; attack rests on f3, and its object is
    /// destroyed unless keepObject holds.
    /// </summary>
    [Theory]
    [InlineData("idle", true, "f0", false)]
    [InlineData("attack", true, "f3", false)]
    [InlineData("attack", false, "f3", true)]
    public void A_sprite_animator_loops_or_stops_on_its_last_frame_and_can_remove_its_object(
        string clip, bool keepObject, string lastFrame, bool destroyed)
    {
        var f = new SceneFixture();
        var atlas = AnimatorTests.HeroAtlas();
        var go = f.Scene.CreateObject("Splash(Clone)");
        var sprite = go.AddComponent<SpriteRenderer>();
        var player = go.AddComponent<SpriteAnimator>();
        player.animation = atlas.Animation(clip);
        player.destroyOnEnd = !keepObject;
        f.Step();
        Assert.Equal(atlas.Animation(clip).frames[0], sprite.sprite);
        f.StepSeconds(0.2f);
        Assert.Equal(lastFrame, sprite.sprite!.name);
        Assert.Equal(destroyed, go.isDestroyed);
        Assert.Equal(clip == "idle", player.isPlaying);
    }

    [Fact]
    public void Code_tweens_move_fade_and_scale_a_panel_on_unscaled_time_and_report_completion()
    {
        var f = new SceneFixture();
        var go = f.Scene.CreateObject("Shop");
        var rect = go.AddComponent<RectTransform>();
        var group = go.AddComponent<CanvasGroup>();
        // With the game clock stopped, whatever moves below can only be driven by unscaled time.
        f.Scene.Time.timeScale = 0f;
        int completions = 0;
        var tween = Tween.Move(go, new Vector2(0, 300), 0.5f, Ease.Linear);
        Tween.Fade(go, 0f, 0.25f);
        Tween.Scale(go, 2f, 0.5f, Ease.Linear).completed += () => completions++;
        f.StepSeconds(0.25f);
        // Halfway through 0.5 s a linear move has covered 300 * 0.5 = 150, and the scale 1 + 0.5 =
        // 1.5, while the 0.25 s fade is already over.
        Assert.Equal(150f, rect.anchoredPosition.Y, 0);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(1.5f, go.localScale.X, 1);
        Assert.True(tween.isPlaying);
        f.StepSeconds(0.3f);
        Assert.Equal(new Vector2(0, 300), rect.anchoredPosition);
        Assert.Equal(new Vector3(2f), go.localScale);
        Assert.False(tween.isPlaying);
        Assert.Equal(1, completions);
        // Tweens are components of the object they move, and a finished one stays attached: the
        // first of the three is still found.
        Assert.Same(tween, go.GetComponent<Tween>());
    }

    [Fact]
    public void A_scaled_code_tween_waits_while_the_game_is_paused()
    {
        var f = new SceneFixture();
        var go = f.Scene.CreateObject("Bar");
        var tween = Tween.Move(go, new Vector2(10, 0), 0.2f);
        // Tweens run on unscaled time unless told otherwise, so this must be set before the first
        // step.
        tween.unscaledTime = false;
        f.Scene.Time.timeScale = 0f;
        f.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, go.localPosition);
        f.Scene.Time.timeScale = 1f;
        f.StepSeconds(0.3f);
        Assert.Equal(new Vector3(10, 0, 0), go.localPosition);
    }
}
