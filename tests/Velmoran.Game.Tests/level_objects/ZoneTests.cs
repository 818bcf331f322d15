/*
 * Builds a small level with one or two zones, moves the hero in and out, and checks what each zone
 * does and whether it disappears afterwards. Each test first calls Level, whose callback places
 * the objects and which stores the fixture that the other helpers read. MoveHero and Leave then
 * carry the hero across, while Stranger sends in a body that should set nothing off. Some tests
 * cross a zone twice, or look for it by name afterwards, to show that it works once.
 */
using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.Heroes;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Game.Tests.UI;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Tests.LevelObjects;

/// <summary>The level's zones (fire charges, graves, camera limits, the way out at the game's
/// end) and the swaying tree, as the hero, and things that are not the hero, cross them.</summary>
[Collection(GlobalRecords.Name)]
public sealed class ZoneTests : IDisposable
{
    /// <summary>
    /// One unit wide and three high. Zone centres it at half its height, so a zone at x 10 covers x
    /// 9.5 to 10.5 and y 0 to 3.
    /// </summary>
    private static readonly Vector2 ZoneSize = new(1f, 3f);
    /// <summary>
    /// Empty until Level runs, so the message helpers, Leave and Stranger must come after it.
    /// Dispose allows for a test that ended before then.
    /// </summary>
    private LevelObjectsFixture level = null!;

    public void Dispose() => level?.Dispose();

    /// <summary>
    /// Also keeps the new fixture in the field, where the helpers and Dispose find it.
    /// </summary>
    private LevelObjectsFixture Level(Action<LevelObjectsFixture> place)
    {
        level = new LevelObjectsFixture(place);
        return level;
    }

    /// <summary>A zone whose rectangle stands on <paramref name="at"/>.</summary>
    private static T Zone<T>(LevelObjectsFixture l, string kind, float x, string? name = null) where T : class =>
        l.Place(kind, new Vector2(x, ZoneSize.Y / 2f), ZoneSize, name).GetComponent<T>()!;

    private GameObject Message => level.Dialog(SignDialogs.MessageName);
    private Text MessageLabel => Message.FindDescendant(Sign.ModalTextName)!.GetComponent<Text>()!;

    private void Leave() => level.MoveHero(new Vector2(LevelObjectsFixture.Away.X, 0f));

    private void CloseMessage()
    {
        Message.GetComponent<Velmoran.Game.UI.UIDialog>()!.closeDialog();
        level.Step(2);
    }

    /// <summary>Something that is not the hero's reach wandering in: a pickup.</summary>
    private GameObject Stranger(float x, string name = "Coin(Clone)")
    {
        // A height of 1 lies within the zones' span of 0 to 3, and with gravity off the body stays
        // there. The steps at the end give the physics time to report the contact.
        var go = level.Scene.CreateObject(name, new Vector3(x, 1f, 0f));
        go.AddComponent<Rigidbody>().gravityScale = 0f;
        go.AddComponent<CircleCollider>().radius = 0.3f;
        level.Step(3);
        return go;
    }

    [Fact]
    public void Unlimited_charges_come_with_the_first_zone_and_stay_full_until_the_hero_leaves_the_closing_one()
    {
        Level(l =>
        {
            var on = Zone<InfinityCharges>(l, "InfinityCharges", 10f, "Power_on");
            (on.powerOn, on.textPhrase) = (true, "sign_free_fire");
            Zone<InfinityCharges>(l, "InfinityCharges", 20f, "Power_off").powerOff = true;
        });
        // Starting at 1 makes the refill visible when the hero enters the first zone.
        level.Hero.skillCharges = 1;
        level.MoveHero(new Vector2(10f, 0f));
        Assert.True(level.Hero.unlimitedCharges);
        Assert.Equal(Movement.MaxSkillCharges, level.Hero.skillCharges);
        Assert.True(LevelObjectsFixture.Open(Message));
        Assert.StartsWith("The flames answer freely here", MessageLabel.text);
        // The opening zone is gone after one use, yet the charges it granted outlast it.
        Assert.Null(level.Scene.Find("Power_on"));
        CloseMessage();

        // Spending a charge leaves the count at 3 while the charges are unlimited.
        level.Hero.changeSkillCharges(-1);
        Assert.Equal(3, level.Hero.skillCharges);
        // Entering the closing zone changes nothing yet, so a charge spent inside it is still
        // free. The change comes on leaving, after which the same call takes 3 down to 2.
        level.MoveHero(new Vector2(20f, 0f));
        level.Hero.changeSkillCharges(-1);
        Assert.Equal(3, level.Hero.skillCharges);
        Leave();
        Assert.False(level.Hero.unlimitedCharges);
        Assert.Null(level.Scene.Find("Power_off"));
        level.Hero.changeSkillCharges(-1);
        Assert.Equal(2, level.Hero.skillCharges);
    }

    [Fact]
    public void A_message_zone_speaks_only_to_the_hero_after_its_delay_and_once()
    {
        Level(l =>
        {
            var zone = Zone<InfinityCharges>(l, "InfinityCharges", 10f, "Quake_message");
            (zone.justModalDialog, zone.textPhrase) = (true, "sign_quake");
        });
        // A pickup and an enemy-like body rolling through set nothing off.
        Stranger(10f);
        Stranger(10f, "Enemy_body");
        // Longer than the zone's delay, so a message set off by either stranger would be open by
        // now.
        level.StepSeconds(1.5f);
        Assert.False(LevelObjectsFixture.Open(Message));

        level.MoveHero(new Vector2(10f, 0f));
        // The delay ends between this wait of 0.65 seconds and the next, which brings the total to
        // 0.85.
        level.StepSeconds(0.65f);
        Assert.False(LevelObjectsFixture.Open(Message));
        level.StepSeconds(0.2f);
        Assert.True(LevelObjectsFixture.Open(Message));
        Assert.Equal("The earth is shaking! Run!", MessageLabel.text);
        level.Step();
        Assert.Null(level.Scene.Find("Quake_message"));
    }

    /// <summary>A grave: its parent shows the hits, its "Destructible_body" holds the item, and
    /// breaking it leaves remains and throws out a coin.</summary>
    private static GameObject Grave(LevelObjectsFixture l, Vector2 at)
    {
        var grave = FlowFixture.Animated(l.Scene, "Grave");
        grave.position = new Vector3(at, 0f);
        var body = l.Scene.CreateObject("Destructible_body", grave.position, grave);
        var item = body.AddComponent<Common_item>();
        item.isDestructible = true;
        item.destroyedObject = new Template("Grave_remains", _ => { });
        // A chance of 100 makes the drop certain, so the test can expect an exact number of coins.
        item.itemsInside.Add(new DropItem { item = new Template("Coin", _ => { }), chance = 100 });
        return grave;
    }

    [Theory]
    // a grave is named, it was broken before the hero came, then: remains, coins, the zone stays
    [InlineData(true, false, 1, 1, false)]
    [InlineData(true, true, 1, 1, true)]
    [InlineData(false, false, 0, 0, true)]
    public void A_grave_bursts_open_as_the_hero_comes_near_once_and_one_already_broken_is_left_alone(
        bool named, bool brokenBefore, int remains, int coins, bool zoneStays)
    {
        Level(l =>
        {
            var zone = Zone<GraveActivation>(l, "GraveActivation", 10f, "Grave_zone");
            if (named) zone.grave = Grave(l, new Vector2(12f, 0f));
        });
        GameTempData.gameDifficulty = 1;
        // In this case the remains and the coin come from the sword's blow. The zone then finds
        // its grave already gone, so it adds no second set and stays in the scene.
        if (brokenBefore)
        {
            // The sword got there first.
            level.Scene.Find("Grave")!.FindChild("Destructible_body")!.GetComponent<Common_item>()!.getDamage(5f, 1f, false);
            level.Step();
        }
        level.MoveHero(new Vector2(10f, 0f));
        level.Step(2);

        // Counts root objects that are still alive, under the "(Clone)" name that objects made
        // from a template carry.
        int Count(string name) => level.Scene.RootObjects.Count(o => o.name == name && !o.isDestroyed);
        Assert.Equal(remains, Count("Grave_remains(Clone)"));
        Assert.Equal(coins, Count("Coin(Clone)"));
        // Holds in each row: the grave was burst by the zone, broken beforehand or never placed.
        Assert.Null(level.Scene.Find("Grave"));
        Assert.Equal(zoneStays, level.Scene.Find("Grave_zone") != null);
    }

    [Theory]
    // shift, where the limit stands after
    [InlineData(-5f, 35f)]
    [InlineData(12f, 52f)]
    public void A_limit_shift_moves_its_camera_limit_along_x_once(float shift, float after)
    {
        GameObject limit = null!;
        Level(l =>
        {
            limit = l.Scene.CreateObject("limitRight", new Vector3(40f, 7f, 0f));
            var zone = Zone<LimitShift>(l, "LimitShift", 10f);
            (zone.limit, zone.shift) = (limit, shift);
        });
        // The stranger crosses first and must leave the limit at 40.
        Stranger(10f);
        Assert.Equal(40f, limit.position.X);
        level.MoveHero(new Vector2(10f, 0f));
        Leave();
        // The second entry shows that the shift is not repeated. With a shift of -5 the limit goes
        // from 40 to 35, where a second shift would give 30. Its height of 7 is untouched.
        level.MoveHero(new Vector2(10f, 0f));
        Assert.Equal(new Vector3(after, 7f, 0f), limit.position);
        Assert.Null(level.Scene.Find("LimitShift"));
    }

    [Fact]
    public void The_way_out_walks_the_hero_right_for_its_time_lifts_the_block_and_never_starts_again()
    {
        GameObject block = null!;
        Level(l =>
        {
            block = l.Scene.CreateObject("Block", new Vector3(30f, 0f, 0f));
            Zone<EndGame>(l, "EndGame", 10f).blockDisable = block;
        });
        var legs = level.HeroObject.FindChild("Hero_legs")!.GetComponent<Animator>()!;
        // The hero starts out facing left, so the positive scale checked below proves that the
        // walk turned it to the right.
        level.HeroObject.localScale = new Vector3(-1f, 1f, 1f);
        level.MoveHero(new Vector2(10f, 0f));
        // Read after the hero is put in the zone, so the distance measured later is that of the
        // walk.
        float start = level.HeroObject.position.X;
        Assert.True(GameTempSettings.gameEnd);
        Assert.True(legs.GetBool("isRunning"));
        Assert.True(level.HeroObject.localScale.X > 0f);

        // The walk is still going after 3.5 seconds and has ended 0.3 seconds later. The block
        // must stand until then.
        level.StepSeconds(3.5f);
        Assert.False(block.isDestroyed);
        Assert.Equal(EndGame.WalkSpeed, level.HeroObject.GetComponent<Rigidbody>()!.velocity.X, 2);
        level.StepSeconds(0.3f);
        Assert.True(block.isDestroyed);
        Assert.False(legs.GetBool("isRunning"));
        // With a precision of 0 both distances are rounded to whole units, which leaves room for
        // the frames at either end of the walk.
        Assert.Equal(EndGame.WalkSpeed * EndGame.WalkTime, level.HeroObject.position.X - start, 0);
        Assert.True(GameTempSettings.gameEnd);

        // Back into the zone after the walk: the hero stays where it is put.
        level.MoveHero(new Vector2(10f, 0f));
        // If the walk began again, a second of it would carry the hero visibly away from 10.
        level.StepSeconds(1f);
        Assert.Equal(10f, level.HeroObject.position.X, 1);
    }

    [Fact]
    public void A_tree_sways_while_the_heros_body_passes_and_not_for_a_stranger()
    {
        Level(l => l.Place("Tree", new Vector2(10f, 0f), new Vector2(3f, 4f)));
        var tree = level.Scene.Find("Tree")!.GetComponent<Animator>()!;
        // The stranger bears the name "Hero_body", so the tree must tell the hero by something
        // other than that name.
        Stranger(10f, "Hero_body");
        Assert.False(tree.GetBool(Tree.SwingFlag));
        level.MoveHero(new Vector2(10f, 0f));
        Assert.True(tree.GetBool(Tree.SwingFlag));
        // The flag follows the hero's presence: set while the body is inside, cleared once it has
        // left.
        Leave();
        Assert.False(tree.GetBool(Tree.SwingFlag));
    }
}
