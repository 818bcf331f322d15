/*
 * Checks how CameraShake moves a camera's view: through the camera's shakeOffset, leaving the
 * object's position alone. Setup builds a camera with a shake component and runs one step, and
 * each test then starts shakes and reads the offset as the scene advances. Shakes draw on the
 * engine's random source, so tests that compare two runs reseed it with the same number first.
 */
using Microsoft.Xna.Framework;
using Velmoran.Platform.Rendering;
using Velmoran.Platform.Tests.Core;

namespace Velmoran.Platform.Tests.Rendering;

public sealed class CameraShakeTests
{
    private static (SceneFixture F, Camera Camera, CameraShake Shake) Setup()
    {
        var f = new SceneFixture();
        var go = f.Scene.CreateObject("Main Camera", new Vector3(3, 4, -10));
        var camera = go.AddComponent<Camera>();
        var shake = go.AddComponent<CameraShake>();
        f.Step();
        return (f, camera, shake);
    }

    [Fact]
    public void A_one_off_shake_moves_the_view_not_the_camera_and_settles_after_its_fades()
    {
        var (f, camera, shake) = Setup();
        shake.ShakeOnce(5f, 1f, 0.1f, 0.2f);
        float largest = 0f;
        for (int i = 0; i < 15; i++)
        {
            f.Step();
            largest = MathF.Max(largest, camera.shakeOffset.Length());
        }
        // The lower bound shows that the view did move; the upper one works out at 0.375 units.
        Assert.InRange(largest, 0.01f, 5f * 0.05f * 1.5f);
        Assert.Equal(new Vector3(3, 4, -10), camera.gameObject.position);
        // The two fades last 0.1 + 0.2 = 0.3 s, so this wait alone covers them, whatever the 15
        // steps before it took. The offset must then be exactly zero, not merely small.
        f.StepSeconds(0.3f);
        Assert.Equal(0, shake.activeShakes);
        Assert.Equal(Vector2.Zero, camera.shakeOffset);
    }

    [Fact]
    public void A_scenes_first_shake_and_one_after_earlier_ones_finished_allocate_nothing_and_play_alike()
    {
        // The same seed for both: a shake handed out again starts afresh, faded in from nothing.
        List<Vector2> Play(SceneFixture f, Camera camera, CameraShake shake)
        {
            f.Engine.Random.Reseed(3);
            shake.ShakeOnce(4f, 3f, 0.1f, 0.2f);
            var offsets = new List<Vector2>(30);
            for (int i = 0; i < 30; i++)
            {
                f.Step();
                offsets.Add(camera.shakeOffset);
            }
            return offsets;
        }
        var (f, camera, shake) = Setup();
        f.Engine.Random.Reseed(3);
        // The counter covers only the current thread, and ShakeOnce is the only work between the
        // two readings, so any allocation it makes shows up in the difference.
        long firstBefore = GC.GetAllocatedBytesForCurrentThread();
        shake.ShakeOnce(4f, 3f, 0.1f, 0.2f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - firstBefore);
        // The measured shake has to finish before Play starts, or its movement would be added to
        // the offsets that are recorded.
        f.StepSeconds(1f);
        var first = Play(f, camera, shake);
        Assert.Equal(0, shake.activeShakes);

        long before = GC.GetAllocatedBytesForCurrentThread();
        shake.ShakeOnce(4f, 3f, 0.1f, 0.2f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Play has shown that 30 steps are enough for this shake to end, so the next Play begins
        // with none running.
        for (int i = 0; i < 30; i++) f.Step();
        Assert.Equal(0, allocated);
        Assert.Equal(first, Play(f, camera, shake));
        // Two recordings of nothing but zeros would also be equal, so at least one offset must
        // differ from zero.
        Assert.Contains(first, o => o != Vector2.Zero);
    }

    [Fact]
    public void A_sustained_shake_holds_until_its_fade_out_is_started_even_while_paused()
    {
        var (f, camera, shake) = Setup();
        var quake = shake.StartShake(3f, 2f, 0.2f);
        f.Scene.Time.timeScale = 0f;
        f.StepSeconds(2f);
        // The 0.2 s fade-in completes although the scene's time scale is zero, so a shake does not
        // run on scaled time. The fade-out below is checked under the same pause.
        Assert.Equal(1f, quake.strength);
        Assert.Equal(1, shake.activeShakes);

        quake.StartFadeOut(0.5f);
        f.StepSeconds(0.6f);
        Assert.True(quake.isFinished);
        Assert.Equal(Vector2.Zero, camera.shakeOffset);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void The_players_shake_option_scales_every_shake_by_the_same_factor(float scale)
    {
        var offsets = new List<Vector2>[2];
        for (int run = 0; run < 2; run++)
        {
            var (f, camera, shake) = Setup();
            f.Engine.Random.Reseed(7);
            // The first run keeps the engine's default scale as the baseline. Both runs use one
            // seed and the same two overlapping shakes, so the scale is their only difference.
            if (run == 1) f.Engine.shakeScale = scale;
            shake.ShakeOnce(5f, 2f, 0.05f, 0.5f);
            shake.StartShake(3f, 1f, 0f);
            offsets[run] = new List<Vector2>();
            for (int i = 0; i < 20; i++)
            {
                f.Step();
                offsets[run].Add(camera.shakeOffset);
            }
        }
        // The baseline must really move, or the comparison below would hold for any scale. With a
        // scale of 0 each offset of the second run must come out as zero.
        Assert.Contains(offsets[0], o => o.Length() > 0.05f);
        for (int i = 0; i < offsets[0].Count; i++)
        {
            Assert.Equal(offsets[0][i].X * scale, offsets[1][i].X, 5);
            Assert.Equal(offsets[0][i].Y * scale, offsets[1][i].Y, 5);
        }
    }
}
