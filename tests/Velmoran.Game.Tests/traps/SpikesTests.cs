/*
 * Checks the timing of a spike row: the wait after the hero steps on it, the single blow, the two
 * seconds up and the return for a second visit. Tests move the hero on with OnSpikes and off with
 * Aside, step the room and read the damage child, the sound count and the health. The skill switch
 * is static, so it is set after the room is built and before the hero steps on.
 */
using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Game.Traps;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;
using static Velmoran.Game.Tests.Traps.TrapRoom;

namespace Velmoran.Game.Tests.Traps;

/// <summary>A row of spikes the hero steps on: when they come up, whom they hurt and how often.</summary>
[Collection(GlobalRecords.Name)]
public sealed class SpikesTests
{
    private static readonly Vector2 OnSpikes = new(12f, Floor);

    /// <summary>
    /// The row covers x 10.5 to 13.5, with OnSpikes at its middle. A tuple cannot be disposed of
    /// itself, so each caller takes the room out and puts it under a using.
    /// </summary>
    private static (TrapRoom Room, GameObject Spikes) Room(float attackPower = 1f)
    {
        var room = new TrapRoom();
        int id = room.Add("Spikes", 10.5f, Floor, 3f, 1f, P("attackPower", attackPower));
        room.Build();
        return (room, room.Placed("Spikes", id));
    }

    /// <summary>
    /// The child that does the damage is active only while the spikes are up, so its state tells up
    /// from down without reading the animation.
    /// </summary>
    private static bool Up(GameObject spikes) => spikes.FindChild(SpikesActivation.DamageName)!.activeSelf;

    [Theory]
    [InlineData(false, 0.25f)]
    [InlineData(true, 0.5f)]
    public void Spikes_rise_under_a_hero_standing_on_them_hurt_once_and_sink_two_seconds_later(bool skill, float rise)
    {
        var (room, spikes) = Room();
        using var _ = room;
        GameTempData.skillTrapDelay.status = skill;

        room.Put(OnSpikes);
        float stepped = room.StepUntil(() => room.Find<SpikesActivation>().isActivated || room.Health < 3f, 1f);

        Assert.InRange(stepped, rise - 0.02f, rise + 0.08f);
        room.Step(3);
        Assert.Equal(2f, room.Health);
        Assert.True(Up(spikes));
        Assert.Equal(1, room.Plays(TrapKinds.SpikesSound));
        Assert.True(spikes.FindChild("Spikes_tile")!.GetComponent<Animator>()!.GetBool("isActivating"));
        // Still standing there: up for 2 s, no second blow.
        room.StepSeconds(1.9f);
        Assert.True(Up(spikes));
        room.StepSeconds(0.2f);
        Assert.False(Up(spikes));
        room.StepSeconds(1f);
        Assert.Equal(2f, room.Health);
        Assert.Equal(1, room.Plays(TrapKinds.SpikesSound));
    }

    /// <summary>
    /// The first step starts the wait, so the spikes rise at about 0.25 s and sink at about 2.25 s.
    /// The checks fall at roughly 0.5, 2.2 and 2.6 s. A second wait started by stepping on again
    /// would show as another sound or blow.
    /// </summary>
    [Fact]
    public void A_hero_stepping_off_and_on_again_while_they_wait_raises_them_once_and_they_stay_up_their_two_seconds()
    {
        var (room, spikes) = Room();
        using var _ = room;

        room.Put(OnSpikes);
        room.Step(4);
        room.Put(Aside);
        room.Step(3);
        room.Put(OnSpikes);
        room.StepSeconds(0.4f);
        Assert.True(Up(spikes));
        room.StepSeconds(1.7f);
        Assert.True(Up(spikes));
        room.StepSeconds(0.4f);

        Assert.False(Up(spikes));
        Assert.Equal(1, room.Plays(TrapKinds.SpikesSound));
        Assert.Equal(2f, room.Health);
    }

    /// <summary>
    /// At 0.5 attack power two blows take 1 health, from 3 to 2. One blow of 1 would leave the same
    /// health, so the sound count of 2 is what proves the second rise.
    /// </summary>
    [Fact]
    public void Spikes_that_have_sunk_rise_again_for_a_hero_who_comes_back()
    {
        var (room, spikes) = Room(attackPower: 0.5f);
        using var _ = room;

        room.Put(OnSpikes);
        room.StepSeconds(0.4f);
        room.Put(Aside);
        room.StepSeconds(2.2f);
        Assert.False(Up(spikes));
        room.Put(OnSpikes);
        room.StepSeconds(0.4f);

        Assert.True(Up(spikes));
        Assert.Equal(2, room.Plays(TrapKinds.SpikesSound));
        Assert.Equal(2f, room.Health);
    }
}
