/*
 * Checks the game's static progress and settings records in memory: fresh-install values, the
 * counters kept as text, the skill list and the two upgrade tables. No test here saves or loads a
 * file; each one sets the static members directly and reads them back. The fixture supplies the
 * starting state and the log in which the counter tests look for errors and warnings. The four
 * counters share their theories through a small table of delegates, while the expected upgrade
 * rows are written out again here, so a changed price or stat in the game fails a test.
 */
using System.Globalization;
using Velmoran.Game.Progress;
using Velmoran.Platform.Diagnostics;

namespace Velmoran.Game.Tests.Progress;

[Collection(GlobalRecords.Name)]
public sealed class ProgressModelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, theory rows included, so each
    /// case starts from restored defaults and an empty log. That is why tests may leave counters,
    /// levels and skills changed.
    /// </summary>
    private readonly ProgressFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_fresh_install_has_no_coins_or_potions_the_first_stage_and_level_and_default_settings()
    {
        Assert.Equal(0, GameTempData.getCoins());
        Assert.Equal(0, GameTempData.getGainedCoins());
        Assert.Equal(0, GameTempData.getPotions());
        Assert.Equal(0, GameTempData.getManaPotions());
        Assert.Equal([1], GameTempData.revealedStages);
        Assert.Equal([11], GameTempData.revealedLevels);
        Assert.Empty(GameTempData.levelData);
        Assert.Equal(1, GameTempData.agilityLevel);
        Assert.Equal(1, GameTempData.strengthLevel);
        Assert.All(GameTempData.skillData, s => Assert.False(s.status));
        Assert.False(GameTempData.isGameActive);
        Assert.False(GameTempData.skillUnlocked);
        Assert.False(GameTempData.potionUnlocked);

        Assert.Equal(1.0f, GameTempSettings.UISize);
        Assert.Equal(0.5f, GameTempSettings.UIMusicLoudness);
        Assert.Equal(0.5f, GameTempSettings.UIEffectsLoudness);
        Assert.Equal("English", GameTempSettings.UILanguage);
        float[][] controls =
            [[78, 78, 0], [208, 78, 0], [-208, 78, 0], [-78, 78, 0], [-78, 208, 0], [-198, 218, 0]];
        Assert.Equal(controls, GameTempSettings.UIControlsPosition);
        Assert.Equal(controls, GameTempSettings.UIControlsPositionReset);
    }

    [Fact]
    public void Moving_a_control_leaves_its_reset_position_alone()
    {
        // The positions are arrays inside an array, so copying only the outer one would let this
        // write show through in the reset positions too. Entry 2 starts at -208 and must still
        // read so there.
        GameTempSettings.UIControlsPosition![2][0] = 5f;
        Assert.Equal(-208f, GameTempSettings.UIControlsPositionReset![2][0]);
        Assert.Equal(78f, GameTempSettings.defaultControlsPosition()[0][0]);
    }

    public static TheoryData<string> Counters => new() { "coins", "gained coins", "health potions", "mana potions" };

    /// <summary>
    /// Text is a function and not a string because a setter replaces the stored text; a string
    /// taken here would stay at its old value. Both potion counters use the same factor.
    /// </summary>
    private static (Func<int> Get, Action<int> Add, Func<string> Text, int Factor) Counter(string name) => name switch
    {
        "coins" => (GameTempData.getCoins, GameTempData.setCoins, () => GameTempData.protectedCoins, GameTempData.coinsFactor),
        "gained coins" => (GameTempData.getGainedCoins, GameTempData.setGainedCoins, () => GameTempData.protectedGainedCoins, GameTempData.gainedCoinsFactor),
        "health potions" => (GameTempData.getPotions, GameTempData.setPotions, () => GameTempData.protectedHealthPotions, GameTempData.potionsFactor),
        "mana potions" => (GameTempData.getManaPotions, GameTempData.setManaPotions, () => GameTempData.protectedManaPotions, GameTempData.potionsFactor),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Counters))]
    public void A_counter_setter_adds_and_the_text_holds_the_count_times_the_factor(string name)
    {
        var c = Counter(name);
        c.Add(5);
        // The second call tells adding from assigning: a setter that assigned would leave 5, not
        // 10.
        c.Add(5);
        Assert.Equal(10, c.Get());
        Assert.Equal((10 * c.Factor).ToString(CultureInfo.InvariantCulture), c.Text());
        c.Add(-10);
        Assert.Equal(0, c.Get());
        Assert.Equal("0", c.Text());
    }

    [Theory]
    [MemberData(nameof(Counters))]
    public void Spending_more_than_there_is_goes_negative_with_a_minus_sign_whatever_the_culture(string name)
    {
        var c = Counter(name);
        // The invariant culture itself is read-only, so its minus sign can be changed only on a
        // clone.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // With this sign, formatting or parsing by the current culture would write or expect
        // U+2212 in place of the plain hyphen.
        culture.NumberFormat.NegativeSign = "\u2212";
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try
        {
            c.Add(3);
            c.Add(-7);
            Assert.Equal(-4, c.Get());
            // The expected text joins a plain hyphen to a positive product, so it does not depend
            // on the culture under test: 3 - 7 gives -4, stored as "-" and 4 times the factor.
            Assert.Equal("-" + (4 * c.Factor).ToString(CultureInfo.InvariantCulture), c.Text());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Empty text, trailing letters, a leading space that default integer parsing would accept, and
    /// a number beyond 32 bits.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("12abc")]
    [InlineData(" 37")]
    [InlineData("99999999999")]
    public void A_counter_text_that_is_not_a_number_reads_as_zero_and_is_logged(string text)
    {
        GameTempData.protectedCoins = text;
        // Three reads of the same bad text must give a single error, since a counter may be read
        // every frame.
        for (int frame = 0; frame < 3; frame++) Assert.Equal(0, GameTempData.getCoins());
        Assert.Single(fixture.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("coins"));

        // Adding to an unreadable counter starts from 0, so 0 + 2 gives 2 and the bad text is
        // replaced.
        GameTempData.setCoins(2);
        Assert.Equal(2, GameTempData.getCoins());
    }

    [Fact]
    public void Two_bad_counters_read_every_frame_are_each_reported_once()
    {
        GameTempData.protectedCoins = "lots";
        GameTempData.protectedHealthPotions = "many";
        // The reads alternate between the counters, so remembering only the last reported text
        // would log ten errors instead of two.
        for (int frame = 0; frame < 5; frame++)
        {
            Assert.Equal(0, GameTempData.getCoins());
            Assert.Equal(0, GameTempData.getPotions());
        }
        Assert.Equal(
            ["coins counter holds \"lots\", which is not a number; it reads as 0",
             "health potions counter holds \"many\", which is not a number; it reads as 0"],
            fixture.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Adding_past_the_32_bit_range_stops_at_the_largest_count_that_fits_and_warns(int amount)
    {
        GameTempData.setCoins(amount);
        GameTempData.setCoins(amount);
        // Parsed as a long, so a product outside the 32-bit range fails the range check below
        // instead of throwing here.
        var product = long.Parse(GameTempData.protectedCoins, CultureInfo.InvariantCulture);
        Assert.InRange(product, int.MinValue, int.MaxValue);
        Assert.Equal(0, product % GameTempData.coinsFactor);
        // The limit is on the stored product, so the largest count is int.MaxValue divided by the
        // factor, rounded down. The negative side stops at the same size.
        Assert.Equal(Math.Sign(amount) * (int.MaxValue / GameTempData.coinsFactor), GameTempData.getCoins());
        Assert.Contains(fixture.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("coins"));
    }

    [Fact]
    public void Learning_a_skill_through_the_list_is_seen_through_its_named_handle()
    {
        SkillData[] handles =
        [
            GameTempData.skillSeeEnemiesHP, GameTempData.skillDestroyItemHit, GameTempData.skillCritChance,
            GameTempData.skillEvadeChance, GameTempData.skillDropChance, GameTempData.skillTorchRegen,
            GameTempData.skillTrapDelay, GameTempData.skillNoFreeze,
        ];
        // Same object, not just equal values: the handles must follow the order of the list.
        for (int i = 0; i < handles.Length; i++) Assert.Same(GameTempData.skillData[i], handles[i]);

        GameTempData.skillData[3].status = true;
        Assert.True(GameTempData.skillEvadeChance.status);
        Assert.Equal([20, 25, 50, 50, 50, 25, 40, 50], GameTempData.skillData.Select(s => s.learnPrice));
    }

    [Fact]
    public void Upgrade_tables_climb_rows_one_to_ten_and_the_top_row_offers_no_further_upgrade()
    {
        foreach (var table in new[] { GameTempData.agilityData, GameTempData.strengthData })
        {
            Assert.Equal(Enumerable.Range(1, 10), table.Select(r => r.level));
            Assert.All(table.Take(9), r => Assert.True(r.upgradePrice > 0));
            Assert.Equal(0, table[^1].upgradePrice);
        }
        GameTempData.strengthLevel = 10;
        var top = GameTempData.strengthData[GameTempData.strengthLevel - 1];
        Assert.Equal(12f, top.statPrimary);
        Assert.Equal(2.0f, top.statSecond);
        Assert.Equal(2.0f, GameTempData.agilityData[9].statPrimary);
        Assert.Equal(4.7f, GameTempData.agilityData[9].statSecond);
    }

    [Fact]
    public void Restoring_defaults_gives_new_lists_so_nothing_of_an_earlier_run_is_shared()
    {
        var stages = GameTempData.revealedStages;
        var skills = GameTempData.skillData;
        stages.Add(2);
        skills[0].status = true;
        GameTempData.restoreDefaults();
        Assert.Equal([1], GameTempData.revealedStages);
        // Read through the handle, which must no longer show the skill learned above.
        Assert.False(GameTempData.skillSeeEnemiesHP.status);
        Assert.NotSame(stages, GameTempData.revealedStages);
    }

    /// <summary>Every row of both upgrade tables: price of the step to the next row, primary and second stat.</summary>
    private static readonly (int Price, float Primary, float Second)[] AgilityRows =
    [
        (5, 1.1f, 3.8f), (15, 1.2f, 3.9f), (25, 1.3f, 4.0f), (30, 1.4f, 4.1f), (40, 1.5f, 4.2f),
        (50, 1.6f, 4.3f), (60, 1.7f, 4.4f), (70, 1.8f, 4.5f), (80, 1.9f, 4.6f), (0, 2.0f, 4.7f),
    ];

    /// <summary>
    /// The second stat climbs by 0.1 a row except at the last step, which goes from 1.8 to 2.0.
    /// </summary>
    private static readonly (int Price, float Primary, float Second)[] StrengthRows =
    [
        (5, 3f, 1.0f), (15, 4f, 1.1f), (25, 5f, 1.2f), (30, 6f, 1.3f), (40, 7f, 1.4f),
        (50, 8f, 1.5f), (60, 9f, 1.6f), (70, 10f, 1.7f), (80, 11f, 1.8f), (0, 12f, 2.0f),
    ];

    /// <summary>
    /// One case per table and level, twenty in all, so a failure names the row that differs.
    /// </summary>
    public static TheoryData<string, int> UpgradeRows()
    {
        var rows = new TheoryData<string, int>();
        for (int level = 1; level <= 10; level++)
        {
            rows.Add("agility", level);
            rows.Add("strength", level);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(UpgradeRows))]
    public void Each_upgrade_row_holds_its_price_and_stats(string table, int level)
    {
        var (rows, expected) = table == "agility"
            ? (GameTempData.agilityData, AgilityRows)
            : (GameTempData.strengthData, StrengthRows);
        Assert.Equal(expected.Length, rows.Count);
        // Levels count from 1 and rows from 0, so level 10 is at index 9.
        var row = rows[level - 1];
        Assert.Equal((level, expected[level - 1].Price, expected[level - 1].Primary, expected[level - 1].Second),
            (row.level, row.upgradePrice, row.statPrimary, row.statSecond));
    }
}
