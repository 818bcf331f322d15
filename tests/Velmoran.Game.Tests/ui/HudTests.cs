/*
 * Plays level 11, and a few others for their endings, to check what the heads-up display and the
 * results show and which buttons answer. A test usually sets the static records in GameTempData
 * first, loads the level, acts through the hero, a key or a touch, steps frames, and reads the
 * texts, fills and active flags of objects found by path. Some effects must show at once and
 * others only after a frame, so where a test steps is part of what it checks. The last test builds
 * a bare scene instead, to try the two switchers alone.
 */
using System.Globalization;
using Microsoft.Xna.Framework.Input;
using Velmoran.Game.Content;
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Core;
using Velmoran.Platform.Input;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Tests.UI;

/// <summary>The heads-up display of the real level 11: what the player reads and can press as
/// the hero is hurt, healed, finds coins and drinks potions.</summary>
[Collection(GlobalRecords.Name)]
public sealed class HudTests : IDisposable
{
    /// <summary>
    /// The pointer id that Touch puts down, lifts and removes.
    /// </summary>
    private const int Finger = 3;
    private readonly FlowFixture fixture = new();

    public HudTests()
    {
        GameSetup.Configure(fixture.Engine);
        FetchData.storage = fixture.Progress.Storage;
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Loads level 11 and runs 36 frames (0.6 s) before the test acts. Records the level reads
    /// while loading, such as the strength level, have to be set before this call.
    /// </summary>
    private Scene Level()
    {
        fixture.Engine.LoadScene("11");
        fixture.StepSeconds(0.6f);
        return fixture.Scene;
    }

    /// <summary>
    /// Looked up at each use, so it is the hero of the scene now loaded; it cannot be used before a
    /// level is.
    /// </summary>
    private Movement Hero => fixture.Scene.Find("Hero")!.GetComponent<Movement>()!;

    /// <summary>
    /// Splits only at the first slash: "Level_results/Frame/Coins/Value" looks for Level_results in
    /// the scene, inactive objects included, then follows the rest below it. A missing object fails
    /// the test with its name instead of giving null.
    /// </summary>
    private GameObject Find(string path)
    {
        var parts = path.Split('/', 2);
        var first = fixture.Scene.FindIncludingInactive(parts[0]) ?? throw new Xunit.Sdk.XunitException("no object " + parts[0]);
        return parts.Length == 1 ? first : first.FindPath(parts[1]) ?? throw new Xunit.Sdk.XunitException("no object " + path);
    }

    private string TextOf(string path) => Find(path).GetComponent<Text>()!.text;

    private float Fill => Find("Health_bar").GetComponent<Image>()!.fillAmount;

    /// <summary>
    /// Rounds to one decimal with midpoints going to the even digit, so 0.25 gives 0.2 and 0.75
    /// gives 0.8. The expected tenths in the bar tests rest on this.
    /// </summary>
    private static float Tenth(float v) => MathF.Round(v, 1, MidpointRounding.ToEven);

    /// <summary>
    /// One frame down and one frame up, so that two taps in a row count as two presses.
    /// </summary>
    private void Tap(Keys key)
    {
        fixture.Engine.Input.SetKey(key, true);
        fixture.Step();
        fixture.Engine.Input.SetKey(key, false);
        fixture.Step();
    }

    /// <summary>
    /// A press and a lift at the centre of the object, each given a frame of its own to be noticed
    /// before the pointer is removed. The centre is read again for the lift, in case the frame
    /// between moved the object.
    /// </summary>
    private void Touch(string path)
    {
        fixture.Engine.Input.SetPointer(Finger, Find(path).GetComponent<RectTransform>()!.screenRect.center, true);
        fixture.Step();
        fixture.Engine.Input.SetPointer(Finger, Find(path).GetComponent<RectTransform>()!.screenRect.center, false);
        fixture.Step();
        fixture.Engine.Input.RemovePointer(Finger);
        fixture.Step();
    }

    // ---- health ----------------------------------------------------------------------------

    [Theory]
    [InlineData(2.5f, 5f, "2.5 / 5")]
    [InlineData(2f, 3f, "2 / 3")]
    [InlineData(7f, 9f, "7 / 9")]
    [InlineData(1f, 3f, "1 / 3")]
    [InlineData(0.1f, 3f, "0.1 / 3")]
    [InlineData(11.5f, 12f, "11.5 / 12")]
    [InlineData(0f, 12f, "0 / 12")]
    public void The_health_label_reads_health_and_maximum_in_plain_numbers_in_any_language(float health, float max, string label)
    {
        Level();
        var culture = CultureInfo.CurrentCulture;
        // A player whose system writes decimal commas still reads the game's own numbers.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Hero.hero!.maxHealth = max;
            Hero.hero.health = health;
            // Health is written straight into the hero's fields here, so the bar is told to
            // refresh by hand.
            Find("Health_bar").GetComponent<HealthBar>()!.updateHealthbar();
        }
        finally
        {
            // The culture belongs to the thread, which may go on to run other tests, so it is put
            // back even if the refresh throws.
            CultureInfo.CurrentCulture = culture;
        }
        Assert.Equal(label, TextOf("Health_bar/HpText"));
    }

    [Fact]
    public void Health_in_half_steps_is_labelled_without_building_text_and_any_other_health_still_reads_right()
    {
        Level();
        var bar = Find("Health_bar").GetComponent<HealthBar>()!;
        Hero.hero!.maxHealth = 7f;
        Hero.hero.health = 7f;
        // This first refresh stays outside the measurement, so what the bar prepares once for a
        // maximum of 7 is not counted.
        bar.updateHealthbar();
        var shown = new List<string>();
        long allocated = 0;
        foreach (float health in new[] { 6.5f, 4f, 0.5f, 0f, 7f })
        {
            Hero.hero.health = health;
            // Only the refresh stands between the two readings; looking up the label and adding it
            // to the list would allocate and spoil the sum.
            long before = GC.GetAllocatedBytesForCurrentThread();
            bar.updateHealthbar();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            shown.Add(TextOf("Health_bar/HpText"));
        }
        Assert.Equal(["6.5 / 7", "4 / 7", "0.5 / 7", "0 / 7", "7 / 7"], shown);
        Assert.Equal(0, allocated);
        // 2.25 is no half step: its label may allocate, but it has to read right.
        Hero.hero.health = 2.25f;
        bar.updateHealthbar();
        Assert.Equal("2.25 / 7", TextOf("Health_bar/HpText"));
        // A new maximum must replace the old one in the label, so "/ 7" may not linger.
        Hero.hero.maxHealth = 9f;
        Hero.hero.health = 8.5f;
        bar.updateHealthbar();
        Assert.Equal("8.5 / 9", TextOf("Health_bar/HpText"));
    }

    [Fact]
    public void A_blow_from_five_to_two_and_a_half_shows_at_once_and_the_bar_slides_to_a_half_in_a_quarter_second()
    {
        // Set before the level loads, because the hero's maximum health comes from it.
        GameTempData.strengthLevel = 3;   // 5 health
        Level();
        Assert.Equal("5 / 5", TextOf("Health_bar/HpText"));
        Assert.Equal(1f, Fill);

        Hero.getDamage(2.5f, true);
        // The label is read without stepping a frame, so the blow itself must have updated it.
        Assert.Equal("2.5 / 5", TextOf("Health_bar/HpText"));
        // 12 frames here and 6 more below put the two checks on either side of a quarter second.
        fixture.StepSeconds(0.2f);
        Assert.True(Tenth(Fill) > 0.5f, $"still sliding after 0.2 s ({Fill})");
        fixture.StepSeconds(0.1f);
        Assert.Equal(0.5f, Tenth(Fill));
    }

    /// <summary>From a full bar the bar stops in the first fill that rounds to the target's
    /// tenth (both rounded to even on a midpoint), and stays there.</summary>
    [Theory]
    [InlineData(3f, 2f, 0.7f)]      // 2/3 stops just below 0.75, not at 0.667
    [InlineData(5f, 2.5f, 0.5f)]
    [InlineData(4f, 1f, 0.2f)]      // 0.25 rounds to the even 0.2
    [InlineData(3f, 1f, 0.3f)]
    [InlineData(12f, 0f, 0.0f)]
    [InlineData(10f, 9f, 0.9f)]
    public void The_bar_comes_to_rest_in_the_tenth_of_the_health_fraction(float max, float health, float tenth)
    {
        Level();
        var bar = Find("Health_bar").GetComponent<HealthBar>()!;
        Hero.hero!.maxHealth = max;
        Hero.hero.health = health;
        bar.updateHealthbar();

        // One second is ample for the slide: even from full to empty, steps of 0.04 need about 25.
        fixture.StepSeconds(1f);
        // The bar rests near the top of the tenth, not on the exact fraction. For 2 of 3 health
        // that is between 0.71 and 0.751, and at zero health a sliver of up to 0.051 remains.
        float rest = Fill;
        Assert.Equal(tenth, Tenth(rest));
        // The first fill in that tenth, coming down from above: within one step (0.04) of its top.
        Assert.InRange(rest, tenth + 0.01f, tenth + 0.051f);
        fixture.StepSeconds(1f);
        // Exact equality, as a bar at rest must not creep any further towards the true fraction.
        Assert.Equal(rest, Fill);
    }

    [Fact]
    public void Healing_raises_the_bar_until_it_rounds_to_the_new_tenth()
    {
        Level();
        var bar = Find("Health_bar").GetComponent<HealthBar>()!;
        Hero.hero!.health = 1f;
        bar.updateHealthbar();
        fixture.StepSeconds(1f);
        // 1 of 3 health is 0.333, which rounds to 0.3; the rise below starts from here.
        Assert.Equal(0.3f, Tenth(Fill));

        Hero.restoreHealth(5);   // never above the maximum
        Assert.Equal("3 / 3", TextOf("Health_bar/HpText"));
        fixture.StepSeconds(1f);
        Assert.Equal(1f, Tenth(Fill));
        // Rising, the bar may stop at the first fill that rounds to 1, which can be as low as
        // 0.95.
        Assert.InRange(Fill, 0.95f, 1f);
    }

    [Theory]
    [InlineData(640, 400)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_display_keeps_its_pieces_apart_and_inside_the_window_at_any_size(int width, int height)
    {
        // Both unlocks are needed, as a locked potion button is invisible and its place would not
        // be put to the test.
        GameTempData.potionUnlocked = GameTempData.skillUnlocked = true;
        fixture.Engine.Screen.Set(width, height, false);
        Level();
        // Poison, cold and an attack bring up all three timers together, the most crowded the
        // display gets in this test.
        Hero.poisonHero(1);
        Hero.freezeHero();
        Tap(GameKeys.Attack);
        // Brings the rectangles up to date with the timers just shown before they are measured.
        fixture.Engine.Interface.Layout();

        string[] pieces =
        [
            "Health_icon", "Health_frame", "Attack_timer", "Coins_icon", "Coins_counter", "Coins_total", "Poison_timer",
            "Freeze_timer", "Health_potion", "Health_potion/Key", "Mana_potion", "Mana_potion/Key", "Level_title", "Level_torches",
            "Pause_button",
        ];
        var window = new UIRect(0, 0, width, height);
        var rects = pieces.ToDictionary(p => p, p => Find(p).GetComponent<RectTransform>()!.screenRect);
        foreach (var (name, rect) in rects)
        {
            Assert.True(Find(name).activeInHierarchy, name + " shows");
            Assert.True(rect.x >= 0 && rect.y >= 0 && rect.xMax <= window.width && rect.yMax <= window.height, $"{name} {rect} lies in the window");
            // The ordinal comparison takes each pair once and skips a piece against itself. A key
            // hint such as Health_potion/Key lies on its own button by design, so parent and child
            // are not compared.
            foreach (var (other, otherRect) in rects)
                if (string.CompareOrdinal(name, other) < 0 && !other.StartsWith(name + "/", StringComparison.Ordinal))
                    Assert.False(rect.Overlaps(otherRect), $"{name} {rect} overlaps {other} {otherRect}");
        }
    }

    // ---- coins -----------------------------------------------------------------------------

    [Fact]
    public void The_coin_counter_shows_the_coins_found_in_this_visit_and_the_bank_stays_beside_it()
    {
        // setCoins adds to the bank and does not replace it: after this 10, the 5 given later
        // makes 15.
        GameTempData.setCoins(10);
        Level();
        Assert.Equal("x0", TextOf("Coins_counter/CoinText"));
        Assert.Equal("(10)", TextOf("Coins_total/Value"));

        // A first gain before the measured one, so that work done only once is not counted against
        // the coin.
        Hero.addCoins(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Hero.addCoins(1);
        long counting = GC.GetAllocatedBytesForCurrentThread() - before;
        fixture.Step();
        Assert.Equal("x4", TextOf("Coins_counter/CoinText"));
        Assert.Equal("(10)", TextOf("Coins_total/Value"));
        // A coin's count goes on the label without a text built for it.
        Assert.Equal(0, counting);

        GameTempData.setCoins(5);
        fixture.Step();
        Assert.Equal("(15)", TextOf("Coins_total/Value"));
        Assert.Equal("x4", TextOf("Coins_counter/CoinText"));
    }

    // ---- potions ---------------------------------------------------------------------------

    [Fact]
    public void Without_the_potion_unlock_the_health_potion_button_is_invisible_and_ignores_touches()
    {
        GameTempData.setPotions(2);
        Level();
        // Below the maximum, so that a potion drunk by mistake would show in the health as well as
        // in the count.
        Hero.hero!.health = 1f;
        var group = Find("Health_potion").GetComponent<CanvasGroup>()!;
        // The button stays in the scene but is see-through and lets touches pass; the key has to
        // be refused separately, which is why both are tried.
        Assert.Equal((0f, false), (group.alpha, group.blocksRaycasts));

        Touch("Health_potion");
        Tap(GameKeys.HealthPotion);

        Assert.Equal(2, GameTempData.getPotions());
        Assert.Equal(1f, Hero.hero.health);
    }

    [Fact]
    public void With_no_potions_the_counts_keep_their_authored_text_and_the_empty_flask_shows()
    {
        GameTempData.potionUnlocked = true;
        Level();
        var group = Find("Health_potion").GetComponent<CanvasGroup>()!;
        Assert.Equal((1f, true), (group.alpha, group.blocksRaycasts));
        // The number and its shadow are two texts that must agree.
        Assert.Equal("0", TextOf("Health_potion/Value"));
        Assert.Equal("0", TextOf("Health_potion/Shadow"));
        Assert.True(Find("Health_potion/Empty").activeSelf);
        Assert.False(Find("Health_potion/Full").activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_touch_or_the_potion_key_drinks_one_health_potion_and_the_button_counts_down(bool byKey)
    {
        GameTempData.potionUnlocked = true;
        GameTempData.setPotions(2);
        Level();
        Hero.hero!.health = 1f;
        Assert.Equal("2", TextOf("Health_potion/Value"));
        Assert.True(Find("Health_potion/Full").activeSelf);

        // Two potions at one health each take the hero from 1 to the full 3 and the stock from 2
        // to 0, by either way of drinking.
        for (int i = 0; i < 2; i++)
        {
            if (byKey) Tap(GameKeys.HealthPotion);
            else Touch("Health_potion");
        }

        Assert.Equal(0, GameTempData.getPotions());
        Assert.Equal(3f, Hero.hero.health);
        Assert.Equal("0", TextOf("Health_potion/Value"));
        Assert.Equal("0", TextOf("Health_potion/Shadow"));
        Assert.True(Find("Health_potion/Empty").activeSelf);
        Assert.False(Find("Health_potion/Full").activeSelf);
    }

    [Fact]
    public void The_potion_key_drinks_nothing_while_the_game_is_paused()
    {
        GameTempData.potionUnlocked = true;
        GameTempData.setPotions(1);
        Level();
        // The flag is set directly, with no menu opened, so it alone must stop the key.
        GameTempSettings.gameIsPaused = true;
        Tap(GameKeys.HealthPotion);
        Assert.Equal(1, GameTempData.getPotions());
    }

    [Fact]
    public void The_mana_potion_button_follows_the_skill_unlock_not_the_potion_unlock()
    {
        GameTempData.potionUnlocked = true;
        GameTempData.setManaPotions(1);
        GameTempData.saveGame();
        Level();
        var mana = Find("Mana_potion").GetComponent<CanvasGroup>()!;
        // The potion unlock is on and a mana potion is in stock, yet the button stays hidden,
        // because only the skill unlock counts for it.
        Assert.Equal(0f, mana.alpha);
        Tap(GameKeys.ManaPotion);
        Assert.Equal(1, GameTempData.getManaPotions());

        // The end of the first stage's last level unlocks the skill mid-visit: the button shows
        // on the next frame, and it refills the fire charges.
        GameTempData.skillUnlocked = true;
        // Emptied so that the refill to MaxSkillCharges can be seen.
        Hero.skillCharges = 0;
        fixture.Step();
        Assert.Equal((1f, true), (mana.alpha, mana.blocksRaycasts));
        Assert.Equal("1", TextOf("Mana_potion/Value"));
        Touch("Mana_potion");
        Assert.Equal(0, GameTempData.getManaPotions());
        Assert.Equal(Movement.MaxSkillCharges, Hero.skillCharges);
    }

    // ---- timers ----------------------------------------------------------------------------

    [Fact]
    public void A_second_poisoning_two_seconds_in_starts_the_bar_over_for_another_six_seconds()
    {
        Level();
        var timer = Find("Poison_timer");
        var slider = Find("Poison_timer/Slider").GetComponent<Slider>()!;
        Assert.False(timer.activeSelf);

        Hero.poisonHero(1);
        Assert.True(timer.activeSelf);
        fixture.StepSeconds(2f);
        // Two of six seconds is a third of the bar.
        Assert.InRange(slider.value, 0.3f, 0.37f);

        Hero.poisonHero(1);
        // The second poisoning resets the slider in the same call, before any frame.
        Assert.Equal(0f, slider.value);
        // 5.9 of 6 seconds is about 0.98. Had the first run gone on, the timer would have closed
        // four seconds after the second poisoning.
        fixture.StepSeconds(5.9f);
        Assert.True(timer.activeSelf);
        Assert.InRange(slider.value, 0.95f, 0.999f);
        fixture.StepSeconds(0.2f);
        Assert.Equal(1f, slider.value, 2);
        Assert.False(timer.activeSelf, "the bar hides itself a frame after its run");
    }

    [Theory]
    [InlineData("Poison_timer", 6f)]
    [InlineData("Freeze_timer", 8f)]
    [InlineData("Attack_timer", 1.24f)]
    public void A_timer_shows_for_its_run_and_hides_itself_just_after(string name, float seconds)
    {
        Level();
        switch (name)
        {
            case "Poison_timer": Hero.poisonHero(1); break;
            case "Freeze_timer": Hero.freezeHero(); break;
            default: Tap(GameKeys.Attack); break;   // level 1's attack delay 0.9 s and the swing's 0.34 s
        }
        var timer = Find(name);
        Assert.True(timer.activeSelf);
        // The two checks lie 0.1 s before the end of the run and 0.05 s after it, so for poison at
        // 5.9 s and 6.05 s.
        fixture.StepSeconds(seconds - 0.1f);
        Assert.True(timer.activeSelf, "still running");
        fixture.StepSeconds(0.15f);
        Assert.False(timer.activeSelf);
    }

    // ---- the title and the torches ---------------------------------------------------------

    [Fact]
    public void The_level_reads_its_title_and_lights_one_icon_per_recorded_torch()
    {
        GameTempData.levelData.Add(new LevelData(11, new TorchData(true, 2)));
        Level();
        Assert.Equal(" 1-1", TextOf("Level_title"));
        var row = Find("Level_torches");
        Assert.Equal(4, row.childCount);   // level 11 places four torches
        // A lit icon is opaque and an unlit one has alpha 80. The icons light from the left by
        // count: the one torch recorded has index 2, yet the first icon is lit.
        Assert.Equal([255, 80, 80, 80], Alphas(row));

        GameTempData.levelData[0].torchInfo.Add(new TorchData(true, 4));
        // A torch recorded during the visit shows after one frame, without loading the level
        // again.
        fixture.Step();
        Assert.Equal([255, 255, 80, 80], Alphas(row));
    }

    /// <summary>
    /// Gives the alphas in child order, so a test can tell which icons are lit and not just how
    /// many.
    /// </summary>
    private static int[] Alphas(GameObject row) =>
        row.Children.Select(c => (int)c.GetComponent<Image>()!.color.A).ToArray();

    // ---- results and offers ----------------------------------------------------------------

    [Fact]
    public void The_results_show_the_coins_found_even_once_the_bank_has_taken_them_and_the_torches_lit()
    {
        GameTempData.setCoins(20);
        Level();
        Hero.addCoins(4);
        fixture.Step();
        Assert.Equal("0", TextOf("Level_results/Frame/Torches/Value"));

        // The end sign banks the coins found (and clears the counter) and records no torch here.
        GameTempData.setCoins(GameTempData.getGainedCoins());
        // setGainedCoins adds too, so passing the negative of the count brings it to zero. The
        // bank has to take the count first, or it would be given nothing.
        GameTempData.setGainedCoins(-GameTempData.getGainedCoins());
        GameTempData.levelData.Add(new LevelData(11, new TorchData(true, 1)));
        GameTempData.levelData[0].torchInfo.Add(new TorchData(true, 3));
        fixture.Step();

        // Still 4 although the counter is now zero: the results keep the coins found, while the
        // total is the bank's 20 + 4.
        Assert.Equal("4", TextOf("Level_results/Frame/Coins/Value"));
        Assert.Equal("24", TextOf("Level_results/Frame/Total/Value"));
        Assert.Equal("2", TextOf("Level_results/Frame/Torches/Value"));
        Assert.Equal([255, 255, 80, 80], Alphas(Find("Level_results/Frame/Torch_row")));
    }

    /// <summary>The end sign of a level, walked into, and the results it opens.</summary>
    private GameObject FinishedLevel(int level)
    {
        fixture.Engine.LoadScene(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        fixture.StepSeconds(0.6f);
        var signs = new List<Velmoran.Game.LevelObjects.Sign>();
        fixture.Scene.FindAll(signs, includeInactive: true);
        // Single throws unless the level has exactly one end sign.
        var end = signs.Single(s => s.endSign).gameObject;
        var hero = fixture.Scene.Find("Hero")!;
        // The hero is put on the sign instead of walking there; the frames that follow let the
        // touch register and the results open.
        hero.position = end.position;
        fixture.StepSeconds(1.5f);
        Assert.True(Find("Level_results").activeSelf, $"level {level}'s end sign opened the results");
        return Find("Level_results/Frame/Result_panel");
    }

    /// <summary>
    /// Within a stage, finishing 11 reveals 12 at once. From 18 to 21 a new stage begins, which
    /// finishing the level does not reveal, so Restart stands where Next would.
    /// </summary>
    [Theory]
    [InlineData(11, 12, true)]
    [InlineData(17, 18, true)]
    [InlineData(18, 21, false)]
    [InlineData(28, 31, false)]
    public void The_results_lead_on_to_the_next_level_when_it_is_revealed_and_a_stage_is_bought_before_its_first_level(int level, int next, bool revealsNext)
    {
        var way = FinishedLevel(level);
        Assert.Equal(revealsNext, GameTempData.revealedLevels.Contains(next));
        Assert.Equal(revealsNext, way.FindChild("Next")!.activeSelf);
        Assert.Equal(!revealsNext, way.FindChild("Restart")!.activeSelf);

        // The stage bought in the level selection reveals its first level, and the way on follows.
        if (!revealsNext)
        {
            GameTempData.revealedLevels.Add(next);
            // The results are already open when the level is revealed, so the buttons must follow
            // the record from frame to frame.
            fixture.Step();
            Assert.True(way.FindChild("Next")!.activeSelf);
            Assert.False(way.FindChild("Restart")!.activeSelf);
        }
    }

    [Fact]
    public void The_advert_offers_hide_once_their_offer_is_gone_for_the_visit()
    {
        Level();
        var revive = Find("Die_hero_menu").FindDescendant(AdvertButtons.ReviveName)!;
        var reward = Find("Level_results").FindDescendant(AdvertButtons.RewardName)!;
        // activeSelf is asked, not activeInHierarchy, so the buttons count as shown even while the
        // menus around them are closed.
        Assert.True(revive.activeSelf && reward.activeSelf);
        var settings = Find("Settings").GetComponent<SettingsLevel>()!;

        // The marks are turned one after the other to show that each hides only its own offer.
        settings.onceRewarded = true;
        fixture.Step();
        Assert.False(reward.activeSelf);
        Assert.True(revive.activeSelf);

        settings.onceRevived = true;
        fixture.Step();
        Assert.False(revive.activeSelf);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void A_switcher_shows_its_element_exactly_when_the_mark_equals_its_shown_value(bool once, bool shown, bool active)
    {
        // An empty scene with nothing but the settings and the two switchers, so nothing else can
        // turn the elements on or off.
        var scene = fixture.Start("dialogs");
        var settings = scene.CreateObject("Settings").AddComponent<SettingsLevel>();
        settings.onceRevived = settings.onceRewarded = once;
        var revive = scene.CreateObject("Revive_element").AddComponent<UIReviveSwitcher>();
        (revive.levelSettings, revive.reviveShown) = (settings, shown);
        var reward = scene.CreateObject("Reward_element").AddComponent<UIRewardSwitcher>();
        (reward.levelSettings, reward.rewardShown) = (settings, shown);
        fixture.Step();

        Assert.Equal(active, revive.gameObject.activeSelf);
        Assert.Equal(active, reward.gameObject.activeSelf);

        // A shown element hides when the mark turns; a hidden one no longer looks and stays
        // hidden though the mark now matches.
        settings.onceRevived = settings.onceRewarded = !once;
        // Both end up hidden in all four rows: with once and shown both true, the elements show
        // and then hide as the mark turns false; with once true and shown false, they hid in the
        // first frame and are inactive when the mark comes to match.
        fixture.Step(2);
        Assert.False(revive.gameObject.activeSelf);
        Assert.False(reward.gameObject.activeSelf);
    }
}
