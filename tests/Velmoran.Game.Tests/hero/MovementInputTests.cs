/*
 * Feeds simulated keys and touch flags to the hero's Movement component and checks what comes out:
 * direction, jump count, velocity, animator flags and sounds. A test sets its input on the engine
 * or on the touch fields, steps the fixture so that Movement reads it, and asserts afterwards; an
 * assertion made before the step would see the previous frame. Pause, end and finish are switched
 * through static GameTempSettings fields, so the class sits in the GlobalRecords collection, whose
 * tests do not run in parallel with one another.
 */
using Velmoran.Game.Content;
using Microsoft.Xna.Framework.Input;
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Tests.Heroes;

[Collection(GlobalRecords.Name)]
public sealed class MovementInputTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every data row starts with
    /// its own hero and no input left over.
    /// </summary>
    private readonly HeroFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Keys and buttons are merged before left is preferred: the right key with the left button
    /// gives -1, just as the left key with the right button does.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, 0)]
    [InlineData(true, false, false, false, -1)]
    [InlineData(false, true, false, false, 1)]
    [InlineData(false, false, false, true, 1)]
    [InlineData(true, true, false, false, -1)]
    [InlineData(false, false, true, true, -1)]
    [InlineData(true, false, false, true, -1)]
    [InlineData(false, true, true, false, -1)]
    public void Left_wins_over_right_from_keys_and_buttons(bool leftKey, bool rightKey, bool leftTouch, bool rightTouch, int expected)
    {
        f.Engine.Input.SetKey(Keys.Left, leftKey);
        f.Engine.Input.SetKey(Keys.Right, rightKey);
        f.Movement.touchMoveLeft = leftTouch;
        f.Movement.touchMoveRight = rightTouch;

        f.Step();

        Assert.Equal(expected, f.Movement.movementDirection);
        Assert.Equal(expected != 0, f.Hero.FindChild("Hero_legs")!.GetComponent<Platform.Animation.Animator>()!.GetBool("isRunning"));
    }

    [Fact]
    public void Running_turns_the_hero_to_face_its_direction_and_keeps_its_size()
    {
        // X and Y differ so that mirroring can be told from resizing: 1.5 must become -1.5 while 2
        // stays 2.
        f.Hero.localScale = new(1.5f, 2f, 1f);
        f.Movement.touchMoveLeft = true;
        f.Step();
        Assert.Equal(new Microsoft.Xna.Framework.Vector3(-1.5f, 2f, 1f), f.Hero.localScale);

        // With nothing held the hero keeps its last facing, so X stays at -1.5 instead of
        // returning to positive.
        f.Movement.touchMoveLeft = false;
        f.Step();
        Assert.Equal(-1.5f, f.Hero.localScale.X);
    }

    [Fact]
    public void Each_jump_spends_one_of_two_and_a_held_button_jumps_once()
    {
        f.Movement.touchJump = true;
        f.Step();
        Assert.Equal(1, f.Movement.jumpNumber);
        Assert.False(f.Movement.touchJump);
        Assert.True(f.Played(HeroTemplate.Sounds.Jump));

        // The list is emptied so that the next check hears the second jump only; that jump spends
        // the last one without playing the Jump sound.
        f.Audio.Played.Clear();
        f.Tap(Keys.Space);
        Assert.Equal(0, f.Movement.jumpNumber);
        Assert.False(f.Played(HeroTemplate.Sounds.Jump));

        // A third request finds no jump left. The count must stop at 0 instead of going negative,
        // and the flag is still cleared, so the request does not wait for a later frame.
        f.Movement.touchJump = true;
        f.Step();
        Assert.Equal(0, f.Movement.jumpNumber);
        Assert.False(f.Movement.touchJump);
    }

    [Fact]
    public void Holding_the_jump_key_jumps_only_on_the_frame_it_goes_down()
    {
        // Five frames with the key down take the count from 2 to 1; a jump on each frame would
        // have reached 0 by the second.
        f.Engine.Input.SetKey(Keys.Space, true);
        f.Step(5);
        Assert.Equal(1, f.Movement.jumpNumber);
    }

    [Theory]
    [InlineData("paused")]
    [InlineData("end")]
    public void A_paused_or_ended_game_takes_no_input(string why)
    {
        if (why == "paused") GameTempSettings.gameIsPaused = true;
        else GameTempSettings.gameEnd = true;
        f.Movement.touchMoveLeft = true;
        f.Movement.touchJump = true;
        f.Movement.touchAttack = true;

        f.Step();

        Assert.Equal(0, f.Movement.movementDirection);
        Assert.Equal(2, f.Movement.jumpNumber);
        Assert.True(f.Movement.canAttack);
    }

    [Fact]
    public void The_action_key_uses_an_item_once_a_press_and_stands_the_hero_still()
    {
        var item = HeroFixture.Item(f.Scene.CreateObject("Chest"));
        var reach = f.Hero.FindChild("Touch_area")!.GetComponent<TouchItem>()!;
        reach.touchedItem = item.gameObject;

        f.Tap(Keys.LeftShift);
        Assert.True(item.isActivated);
        Assert.True(f.Movement.touchOnceOnly);
        Assert.True(f.Movement.isBusy);

        // The button stays set from here on, so the direction turning to 1 later shows that the
        // busy state alone was holding the hero back.
        f.Movement.touchMoveRight = true;
        f.Step();
        Assert.Equal(0, f.Movement.movementDirection);

        f.StepSeconds(0.34f);
        Assert.False(f.Movement.isBusy);
        f.Step();
        Assert.Equal(1, f.Movement.movementDirection);

        // A tap let go while the hero was still busy with the first use frees the key too.
        item.isActivated = false;
        f.Tap(Keys.LeftShift);
        Assert.True(item.isActivated);
        f.StepSeconds(0.4f);

        // Held, the key acts once; let go and pressed again, it acts again.
        item.isActivated = false;
        f.Engine.Input.SetKey(Keys.LeftShift, true);
        f.Step();
        Assert.True(item.isActivated);
        item.isActivated = false;
        // Thirty frames, half a second, outlast the busy time, so the item stays unused because
        // the key is still held and not because the hero is occupied.
        f.Step(30);
        Assert.False(item.isActivated);
        f.Engine.Input.SetKey(Keys.LeftShift, false);
        f.Step();
        f.Tap(Keys.LeftShift);
        Assert.True(item.isActivated);

        // While the action button is held, letting go of the key frees nothing.
        item.isActivated = false;
        // The flag is cleared on both sides of this step, so whatever the button did in that frame
        // cannot be mistaken for the work of the tap that follows.
        f.Movement.touchTouch = true;
        f.Step();
        item.isActivated = false;
        f.Tap(Keys.LeftShift);
        Assert.False(item.isActivated);
        Assert.True(f.Movement.touchOnceOnly);
    }

    [Fact]
    public void After_the_end_sign_the_run_animation_holds_while_the_hero_is_pushed_out()
    {
        f.Movement.touchMoveRight = true;
        f.Step();
        // The button is released and the finish set with no step between them, so the last
        // direction Movement has read is still 1.
        f.Movement.touchMoveRight = false;
        GameTempSettings.gameIsFinished = true;

        f.Step(30);

        Assert.Equal(1, f.Movement.movementDirection);
        var body = f.Hero.FindChild("Hero_body")!.GetComponent<Platform.Animation.Animator>()!;
        Assert.True(body.GetBool("isRunning"));
        Assert.False(body.GetBool("isJumping"));
    }

    private Rigidbody Body => f.Hero.GetComponent<Rigidbody>()!;

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(0)]
    public void After_the_end_sign_the_hero_is_pushed_the_way_it_last_ran_and_not_at_all_when_it_stood(int direction)
    {
        f.Movement.touchMoveLeft = direction < 0;
        f.Movement.touchMoveRight = direction > 0;
        f.Step();
        f.Movement.touchMoveLeft = f.Movement.touchMoveRight = false;
        GameTempSettings.gameIsFinished = true;
        // The first finished frame still shows the plain running speed, which makes it the
        // baseline for measuring the gain from the pushes.
        f.Step();
        float from = Body.velocity.X;
        Assert.Equal(direction * 3.8f, from, 2);

        // Sixty pushes of 200 / 50 / 115, about 0.035 each, add about 2.09 in the running
        // direction, and nothing for direction 0.
        f.StepSeconds(1f);

        // A push of 200 every frame, each lasting one physics step (1/50 s), on the hero's 115 of mass.
        Assert.Equal(direction * 60 * 200f / 50f / HeroTemplate.Mass, Body.velocity.X - from, 1);
        if (direction == 0) Assert.Equal(0f, f.Hero.position.X);
    }

    [Theory]
    [InlineData("busy")]
    [InlineData("dead")]
    public void A_busy_or_dead_hero_stands_still_whatever_is_held_and_keeps_falling(string why)
    {
        f.Engine.Input.SetKey(Keys.Right, true);
        f.Step();
        Assert.Equal(3.8f, Body.velocity.X, 2);
        // A falling speed is set by hand so that the next step can show X being zeroed while Y is
        // left alone.
        Body.velocity = new Microsoft.Xna.Framework.Vector2(3.8f, -2f);
        if (why == "busy") f.Movement.isBusy = true;
        else f.Movement.isDying = true;

        f.Step();
        Assert.Equal(0f, Body.velocity.X);
        Assert.Equal(-2f, Body.velocity.Y, 2);
        float x = f.Hero.position.X;
        f.Movement.touchMoveLeft = true;
        f.Movement.touchJump = true;
        f.StepSeconds(0.5f);
        Assert.Equal(x, f.Hero.position.X);
        Assert.Equal(0f, Body.velocity.X);
    }

    /// <summary>Sound that plays until it is stopped, so the controller's "is it playing" holds.</summary>
    private sealed class HeldAudio : IAudioOutput
    {
        /// <summary>
        /// Voice numbers only go up, so a restarted sound gets a new number and stopping an old one
        /// cannot silence it.
        /// </summary>
        private int next = 1;
        public readonly HashSet<int> playing = new();
        public readonly List<(string Clip, float Volume)> started = new();

        /// <summary>
        /// The loop argument is ignored: a voice leaves the playing set only through Stop, while
        /// the started list keeps a record of each start.
        /// </summary>
        public int Play(AudioClip clip, float volume, bool loop)
        {
            started.Add((clip.path, volume));
            playing.Add(next);
            return next++;
        }

        public void Stop(int voice) => playing.Remove(voice);
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public bool IsPlaying(int voice) => playing.Contains(voice);
    }

    [Theory]
    // Running on the ground keeps one running sound going; standing or leaving the ground stops it.
    [InlineData(1, 2, true)]
    [InlineData(-1, 2, true)]
    [InlineData(0, 2, false)]
    [InlineData(1, 1, false)]
    [InlineData(-1, 0, false)]
    public void The_running_sound_plays_once_while_running_on_the_ground_and_stops_otherwise(int direction, int jumps, bool playing)
    {
        var audio = new HeldAudio();
        f.Engine.Audio = audio;
        GameTempSettings.UIEffectsLoudness = 0.4f;
        f.Movement.touchMoveRight = true;
        f.Step(5);
        Assert.Equal([(HeroTemplate.Sounds.Run, 0.4f)], audio.started);

        f.Movement.touchMoveRight = direction > 0;
        f.Movement.touchMoveLeft = direction < 0;
        // Setting the count by hand imitates leaving the ground, since 2 is the count of a hero
        // standing on it.
        f.Movement.jumpNumber = jumps;
        f.Step(5);

        Assert.Equal(playing, audio.playing.Count == 1);
        Assert.Single(audio.started);

        // Back on the ground and running, it starts again.
        f.Movement.touchMoveLeft = false;
        f.Movement.touchMoveRight = true;
        f.Movement.jumpNumber = 2;
        f.Step(5);
        Assert.Single(audio.playing);
        // If the sound was kept going there has been one start in all; if it was stopped in the
        // middle phase, running again adds a second.
        Assert.Equal(playing ? 1 : 2, audio.started.Count);
    }

    [Fact]
    public void A_swing_while_running_starts_the_running_sound_over()
    {
        var audio = new HeldAudio();
        f.Engine.Audio = audio;
        f.Movement.touchMoveRight = true;
        f.Step(5);
        Assert.Single(audio.started);

        f.Tap(Keys.LeftControl);
        // Two starts with one voice playing mean that the first was stopped, not overlaid.
        Assert.Equal(2, audio.started.Count);
        Assert.Single(audio.playing);
    }
}
