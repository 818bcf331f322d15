/*
 * Follows the hero's Touch_area as it enters and leaves item triggers, and the effect on the
 * action button's prompt and on the action key. The constructor hands the reach a bare animator as
 * its button, so the prompt is observed purely through two flags. Tests place square triggers
 * along the floor, move the hero with WalkTo, then read touchedItem and the flags or tap left
 * Shift.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Velmoran.Game.Heroes;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Tests.Heroes;

/// <summary>The hero's reach ("Touch_area") walking up to items and away again, with the action
/// button's prompt as the player sees it (its "isShown" and "isHiding" flags).</summary>
[Collection(GlobalRecords.Name)]
public sealed class ItemReachTests : IDisposable
{
    private readonly HeroFixture f = new();
    private readonly Animator prompt;

    public ItemReachTests()
    {
        var button = f.Scene.CreateObject("Action");
        prompt = button.AddComponent<Animator>();
        // The field initializer has already built and started the hero by now, so the reach exists
        // and can be given its button.
        Reach.touchUIButton = button;
    }

    public void Dispose() => f.Dispose();

    private TouchItem Reach => f.Hero.FindChild("Touch_area")!.GetComponent<TouchItem>()!;

    /// <summary>
    /// Both flags are needed, because hiding is signalled by its own flag and isShown by itself
    /// does not tell that the prompt is on its way out.
    /// </summary>
    private bool Shown => prompt.GetBool("isShown") && !prompt.GetBool("isHiding");

    /// <summary>A trigger one unit square standing on the floor at <paramref name="x"/>.</summary>
    private GameObject Thing(string name, float x)
    {
        // The centre is half a unit up, so a box of size one reaches from the floor at 0 to 1; at
        // x = 3 it covers 2.5 to 3.5.
        var go = f.Scene.CreateObject(name, new Vector3(x, 0.5f, 0));
        var area = go.AddComponent<BoxCollider>();
        area.isTrigger = true;
        area.size = Vector2.One;
        return go;
    }

    private void WalkTo(float x)
    {
        // The hero is put at the spot directly, without crossing what lies between; the frames
        // after it let the physics report the triggers entered and left.
        f.Hero.position = new Vector3(x, 0, 0);
        f.Step(2);
    }

    public enum Kind { Unused, Used, NotActivatable, NoItem }

    [Theory]
    [InlineData(Kind.Unused, true, true)]
    [InlineData(Kind.Used, false, true)]
    [InlineData(Kind.NotActivatable, false, false)]
    [InlineData(Kind.NoItem, false, false)]
    public void Walking_up_to_an_item_shows_the_prompt_only_while_it_can_still_be_used_and_walking_away_hides_it(
        Kind kind, bool shownAtIt, bool hiddenOnLeaving)
    {
        var thing = Thing("Chest", 3f);
        var item = kind == Kind.NoItem ? null : HeroFixture.Item(thing);
        if (item != null)
        {
            item.isActivated = kind == Kind.Used;
            item.canBeActivated = kind != Kind.NotActivatable;
        }

        WalkTo(3f);
        // The reach remembers whatever trigger it touches, even one with no item; whether the
        // prompt reacts is decided separately.
        Assert.Same(thing, Reach.touchedItem);
        Assert.Equal(shownAtIt, Shown);
        Assert.Equal(kind == Kind.Used, prompt.GetBool("isHiding"));

        WalkTo(0f);
        Assert.Null(Reach.touchedItem);
        // A thing that cannot be activated never touched the prompt, so leaving it must not start
        // the hiding either.
        Assert.Equal(hiddenOnLeaving, prompt.GetBool("isHiding"));
        Assert.False(Shown);
    }

    [Theory]
    [InlineData(Kind.Unused, true)]
    [InlineData(Kind.Used, false)]
    [InlineData(Kind.NotActivatable, false)]
    [InlineData(Kind.NoItem, false)]
    public void The_action_uses_only_an_item_that_can_be_used_and_hides_the_prompt(Kind kind, bool usedNow)
    {
        var thing = Thing("Chest", 3f);
        var item = kind == Kind.NoItem ? null : HeroFixture.Item(thing);
        if (item != null)
        {
            item.isActivated = kind == Kind.Used;
            item.canBeActivated = kind != Kind.NotActivatable;
        }
        WalkTo(3f);

        f.Tap(Keys.LeftShift);

        // A used item was activated before the key press and stays so, which is why isBusy is what
        // tells a fresh use from an old one.
        Assert.Equal(kind is Kind.Unused or Kind.Used, item?.isActivated ?? false);
        Assert.Equal(usedNow, f.Movement.isBusy);
        Assert.Equal(usedNow || kind == Kind.Used, prompt.GetBool("isHiding"));
        Assert.False(Shown);
    }

    [Fact]
    public void Leaving_the_first_of_two_items_clears_the_reach_until_an_item_is_entered_again()
    {
        var first = HeroFixture.Item(Thing("Chest", 3f));
        // This trigger covers 3.4 to 4.4 and the chest 2.5 to 3.5, so at 3.45 the hero stands in
        // both, and the one entered last is remembered.
        var second = HeroFixture.Item(Thing("Jar", 3.9f));
        WalkTo(3f);
        Assert.Same(first.gameObject, Reach.touchedItem);
        WalkTo(3.45f);
        Assert.Same(second.gameObject, Reach.touchedItem);
        WalkTo(3.9f);
        // Leaving the chest clears the reach although the hero still stands in the jar's trigger,
        // so the key does nothing here.
        Assert.Null(Reach.touchedItem);
        Assert.True(prompt.GetBool("isHiding"));

        f.Tap(Keys.LeftShift);
        Assert.False(first.isActivated || second.isActivated);

        // Stepping out to 6 and back makes the jar's trigger be entered anew, which sets the reach
        // again; the chest is not touched on the way.
        WalkTo(6f);
        WalkTo(3.9f);
        f.Tap(Keys.LeftShift);
        Assert.True(second.isActivated);
        Assert.False(first.isActivated);
    }
}
