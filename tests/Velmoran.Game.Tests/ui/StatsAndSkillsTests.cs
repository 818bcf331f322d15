/*
 * Runs the real menu against the static GameTempData records and checks the stats and skills
 * screens, their purchases and what is saved. A typical test sets levels and coins, opens the
 * menu, presses a button or calls the buying method directly, steps a frame so the screen catches
 * up, and finally reloads the records from the files. Two tests build a small scene of their own
 * instead, for the hero panel inside a level and for skill numbers out of range. Records and
 * storage are static, so they must be prepared before a screen reads them.
 */
using Velmoran.Game.Content;
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Tests.UI;

/// <summary>The stats and skills screens of the real menu: what they show, what a press buys,
/// and what the save files then hold.</summary>
[Collection(GlobalRecords.Name)]
public sealed class StatsAndSkillsTests : IDisposable
{
    private readonly FlowFixture fixture = new();

    public StatsAndSkillsTests()
    {
        GameSetup.Configure(fixture.Engine);
        // Points the static storage at this fixture's own, so saves and reloads in a test use the
        // same files.
        FetchData.storage = fixture.Progress.Storage;
    }

    public void Dispose() => fixture.Dispose();

    private Scene Menu()
    {
        // The fixture's scene is read only after the steps, since loading replaces it.
        fixture.Engine.LoadScene(MenuScene.Name);
        fixture.Step(2);
        return fixture.Scene;
    }

    /// <summary>
    /// The first part names a root object and the rest is a path below it:
    /// "Stats_screen/Agility/Button" looks for "Agility/Button" under "Stats_screen". A path
    /// therefore needs at least one slash. Inactive roots are searched too, and a missing child
    /// fails the test with its path.
    /// </summary>
    private GameObject Find(string path) =>
        fixture.Scene.FindIncludingInactive(path.Split('/')[0])!.FindPath(path.Split('/', 2)[1])
        ?? throw new Xunit.Sdk.XunitException("no object " + path);

    private static string TextOf(GameObject go) => go.GetComponent<Text>()!.text;

    /// <summary>Forgets the records, as a restart does, and reads them back from the files.</summary>
    private static void ReloadFromFiles()
    {
        // Defaults come first: a value that was never saved then shows up as its default instead
        // of lingering from memory.
        GameTempData.restoreDefaults();
        GameTempData.loadCoins();
        GameTempData.loadStats();
        GameTempData.loadSkills();
    }

    public static TheoryData<string, int, int> StatLevels()
    {
        // Row L of either table: its level and the price of the step to L + 1 (0 at the top).
        int[] prices = [5, 15, 25, 30, 40, 50, 60, 70, 80, 0];
        // Ten levels for two stats make twenty cases; level 4, for example, takes prices[3], which
        // is 30.
        var cases = new TheoryData<string, int, int>();
        foreach (var stat in new[] { "Agility", "Strength" })
            for (int level = 1; level <= 10; level++)
                cases.Add(stat, level, prices[level - 1]);
        return cases;
    }

    [Theory]
    [MemberData(nameof(StatLevels))]
    public void A_stat_row_shows_its_level_and_price_and_sells_the_next_level_for_exactly_that(string stat, int level, int price)
    {
        bool agility = stat == "Agility";
        if (agility) GameTempData.agilityLevel = level;
        else GameTempData.strengthLevel = level;
        // Saved before the menu opens, so that files and memory agree on the starting level.
        GameTempData.saveStats();
        // setCoins adds to the balance rather than replacing it, as the later top-up of 1 shows.
        // At level 10 the price is 0, and Math.Max keeps the amount from becoming -1.
        GameTempData.setCoins(Math.Max(price - 1, 0));
        GameTempData.saveCoins();
        Menu();
        var row = "Stats_screen/" + stat;
        var button = Find(row + "/Button");

        Assert.Equal(level.ToString(), TextOf(Find(row + "/Value")));
        // At level 10 the button and price give way to the limit label; below it the reverse
        // holds.
        Assert.Equal(level < 10, button.activeSelf);
        Assert.Equal(level < 10, Find(row + "/Price").activeSelf);
        Assert.Equal(level == 10, Find(row + "/Limit").activeSelf);
        if (level < 10) Assert.Equal(price.ToString(), TextOf(Find(row + "/Price/Value")));

        // One coin short (or at the top, with coins to spare): the press buys nothing.
        if (level == 10) GameTempData.setCoins(1000);
        fixture.Step();
        // Below the top the button must be disabled for lack of a coin. At level 10 its state is
        // not judged, as it is hidden.
        Assert.False(button.GetComponent<Button>()!.interactable && level < 10);
        // Calls the buying method directly, past the disabled button, to show that the method
        // itself refuses.
        Upgrade(agility);
        Assert.Equal(level, agility ? GameTempData.agilityLevel : GameTempData.strengthLevel);
        if (level == 10) return;

        // Brings the balance to exactly the price: at level 1, 4 + 1 = 5 coins, and 0 remain after
        // the purchase.
        GameTempData.setCoins(1);
        fixture.Step();
        Assert.True(button.GetComponent<Button>()!.interactable);
        button.GetComponent<Button>()!.Click();
        // The label follows the new level only once a frame has run.
        fixture.Step();
        Assert.Equal(0, GameTempData.getCoins());
        Assert.Equal((level + 1).ToString(), TextOf(Find(row + "/Value")));

        // Nothing in the test saves after the click, so the new level and empty purse must have
        // been written by the purchase.
        ReloadFromFiles();
        Assert.Equal(0, GameTempData.getCoins());
        Assert.Equal(level + 1, agility ? GameTempData.agilityLevel : GameTempData.strengthLevel);
        // The other stat was left at its default of 1 and must not have moved.
        Assert.Equal(1, agility ? GameTempData.strengthLevel : GameTempData.agilityLevel);
    }

    private void Upgrade(bool agility)
    {
        // The upgrade component sits on the parent of the stat rows, so it is reached by way of
        // one of them.
        var upgrade = Find("Stats_screen/Agility").parent!.GetComponent<UIUpgradeStat>()!;
        if (agility) upgrade.upgradeAgility();
        else upgrade.upgradeStrength();
    }

    [Fact]
    public void The_hero_panel_shows_the_rows_numbers_and_the_bank()
    {
        GameTempData.agilityLevel = 4;
        GameTempData.strengthLevel = 10;
        GameTempData.setCoins(1234);
        Menu();
        string Value(string line) => TextOf(Find("Stats_screen/Hero_info/" + line + "/Value"));
        Assert.Equal("12", Value("HP"));
        Assert.Equal("2", Value("Damage"));
        Assert.Equal("1.4", Value("Attack speed"));
        Assert.Equal("4.1", Value("Speed"));
        Assert.Equal("1234", Value("Coins"));

        // A negative amount takes coins away: 1234 - 1000 = 234. The open panel must pick up both
        // changes in one step; one agility level adds 0.1 to attack speed and 0.1 to speed.
        GameTempData.setCoins(-1000);
        GameTempData.agilityLevel = 5;
        fixture.Step();
        Assert.Equal("234", Value("Coins"));
        Assert.Equal("1.5", Value("Attack speed"));
        Assert.Equal("4.2", Value("Speed"));
    }

    /// <summary>An information panel beside a hero, as a screen inside a level would have it.</summary>
    private static (Movement Hero, GameObject Panel) LevelPanel(Scene scene)
    {
        var hero = HeroTemplate.Place(scene, new Microsoft.Xna.Framework.Vector3(0, 0, 0)).GetComponent<Movement>()!;
        // The scene has no floor, so gravity is switched off to keep the hero in place.
        hero.GetComponent<Platform.Physics.Rigidbody>()!.gravityScale = 0;
        var settings = scene.CreateObject("Settings");
        settings.AddComponent<UIUpdateHeroStatsText>().heroStats = hero;
        settings.AddComponent<UILoadGame>();
        var panel = scene.CreateObject("Hero_info");
        // Builds the "line/Value" pairs by name; the tests read them back through paths such as
        // "HP/Value".
        foreach (var line in new[] { "HP", "Damage", "Attack speed", "Speed", "Coins" })
            scene.CreateObject("Value", parent: scene.CreateObject(line, parent: panel)).AddComponent<Text>();
        // A second updater for the same hero, beside the one on "Settings". The panel is hidden
        // before the first step, so this one starts only when the test opens it, which is the
        // moment that must not heal.
        panel.AddComponent<UIUpdateHeroStatsText>().heroStats = hero;
        panel.AddComponent<UIStatsInfo>();
        panel.SetActive(false);
        return (hero, panel);
    }

    [Fact]
    public void Opening_the_panel_in_a_level_does_not_heal_but_an_upgrade_refills_health_on_the_next_frame()
    {
        GameLayers.Configure(fixture.Engine.Layers);
        var scene = fixture.Start("level", s => LevelPanel(s));
        fixture.Step(2);
        var hero = scene.Find("Hero")!.GetComponent<Movement>()!;
        Assert.Equal(3f, hero.hero!.maxHealth);
        // Wounds the hero to 1 of 3, so that any refill would show.
        hero.hero.health = 1f;

        var panel = scene.FindIncludingInactive("Hero_info")!;
        panel.SetActive(true);
        fixture.Step(3);
        Assert.Equal(1f, hero.hero.health);
        // The panel shows the maximum, 3, while the health itself is still 1.
        Assert.Equal("3", TextOf(panel.FindPath("HP/Value")!));

        // Exactly the price of going from level 1 to level 2.
        GameTempData.setCoins(5);
        var shop = scene.CreateObject("Shop").AddComponent<UIUpgradeStat>();
        shop.upgradeStrength();
        // The purchase alone leaves health untouched; the refill to the new maximum of 4 arrives
        // with the next step.
        Assert.Equal(1f, hero.hero.health);
        fixture.Step();
        Assert.Equal(4f, hero.hero.health);
        Assert.Equal(4f, hero.hero.maxHealth);
        Assert.Equal(1.1f, hero.hero.attackPower, 5);
        Assert.Equal("4", TextOf(panel.FindPath("HP/Value")!));
    }

    public static TheoryData<int, int> Skills() => new() { { 0, 20 }, { 1, 25 }, { 2, 50 }, { 3, 50 }, { 4, 50 }, { 5, 25 }, { 6, 40 }, { 7, 50 } };

    [Theory]
    [MemberData(nameof(Skills))]
    public void A_skill_is_learned_once_for_its_price_and_its_card_turns_to_the_learned_colours(int index, int price)
    {
        GameTempSettings.UIEffectsLoudness = 0.3f;
        // One coin short at first. The later price + 1 makes twice the price, so one purchase
        // leaves exactly the price: for skill 0, 19 + 21 - 20 = 20. The second press could thus
        // afford the skill again, and a double charge would leave 0.
        GameTempData.setCoins(price - 1);
        Menu();
        var card = Find("Skills_screen/Skill_" + index);
        var unlock = card.FindChild("Unlock")!;
        Assert.Equal(price.ToString(), TextOf(unlock.FindChild("Value")!));
        Assert.Equal(UISkill.UnlearnedCard, card.GetComponent<Image>()!.color);
        Assert.Equal(UISkill.UnlearnedText, card.FindChild("Description")!.GetComponent<Text>()!.color);
        Assert.False(unlock.GetComponent<Button>()!.interactable);

        var learn = Find("Skills_screen/Skill_learn").GetComponent<UISkillLearn>()!;
        // Goes past the disabled button to test the method's own check of the balance.
        learn.unlockSkill(index);
        Assert.False(GameTempData.skillData[index].status);

        GameTempData.setCoins(price + 1);
        fixture.Step();
        var audio = (SilentAudioOutput)fixture.Engine.Audio;
        // Drops sounds made so far, so that the two checks below count only those of the purchase.
        audio.Played.Clear();
        unlock.GetComponent<Button>()!.Click();
        // A double tap: the second press finds the skill learned.
        learn.unlockSkill(index);
        Assert.Equal(price, GameTempData.getCoins());
        Assert.Contains((MenuScreens.UnlockSound, 0.3f), audio.Played.Select(p => (p.Clip.path, p.Volume)));
        Assert.Single(audio.Played, p => p.Clip.path == MenuScreens.UnlockSound);

        // The card's colours and its Unlock and Unlocked parts change on the step after the
        // purchase.
        fixture.Step();
        Assert.False(unlock.activeSelf);
        Assert.True(card.FindChild("Unlocked")!.activeSelf);
        Assert.Equal(UISkill.LearnedCard, card.GetComponent<Image>()!.color);
        Assert.Equal(UISkill.LearnedText, card.FindChild("Description")!.GetComponent<Text>()!.color);
        for (int other = 0; other < 8; other++)
            if (other != index) Assert.Equal(UISkill.UnlearnedCard, Find("Skills_screen/Skill_" + other).GetComponent<Image>()!.color);

        ReloadFromFiles();
        Assert.Equal(price, GameTempData.getCoins());
        // Also shows that no neighbouring skill was saved as learned.
        Assert.Equal([index], Enumerable.Range(0, 8).Where(i => GameTempData.skillData[i].status));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(8)]
    [InlineData(int.MaxValue)]
    public void Learning_a_skill_that_does_not_exist_does_nothing(int index)
    {
        // More than the dearest skill costs, so an unchanged balance cannot be put down to lack of
        // coins. The cases lie just below, just past and far beyond the valid 0 to 7.
        GameTempData.setCoins(100);
        var learn = fixture.Start("test", s => s.CreateObject("Learn").AddComponent<UISkillLearn>()).Find("Learn")!
            .GetComponent<UISkillLearn>()!;
        fixture.Step();
        learn.unlockSkill(index);
        Assert.Equal(100, GameTempData.getCoins());
        Assert.DoesNotContain(GameTempData.skillData, s => s.status);
    }
}
