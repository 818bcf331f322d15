using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Heroes;
using static Velmoran.Game.Tests.Progress.SaveFileReading;

namespace Velmoran.Game.Tests.Progress;

/// <summary>A potion picked up or drunk is in the potions file at once, so quitting right after
/// neither gives it back nor loses it.</summary>
[Collection(GlobalRecords.Name)]
public sealed class PotionsFileTests : IDisposable
{
    private readonly ProgressFixture progress = new();
    private readonly HeroFixture hero = new();

    public void Dispose()
    {
        hero.Dispose();
        progress.Dispose();
    }

    public static TheoryData<string, int, int> Uses => new()
    {
        { "pick up a health potion", 3, 2 },
        { "pick up a mana potion", 2, 3 },
        { "drink a health potion", 1, 2 },
        { "drink a mana potion", 2, 1 },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void Picking_up_or_drinking_a_potion_writes_the_potions_file(string use, int health, int mana)
    {
        GameTempData.setPotions(2);
        GameTempData.setManaPotions(2);
        Action act = use switch
        {
            "pick up a health potion" => () => hero.Movement.addPotion(1),
            "pick up a mana potion" => () => hero.Movement.addManaPotion(1),
            "drink a health potion" => () => hero.Movement.usePotion(1),
            _ => () => hero.Movement.useManaPotion(1),
        };

        act();

        var file = DescribeGameData(Decode(progress.PathOf(FetchData.potionsFile)));
        Assert.Equal(
            ["protectedHealthPotions=\"" + health * GameTempData.potionsFactor + "\"",
             "protectedManaPotions=\"" + mana * GameTempData.potionsFactor + "\""],
            file[4..6]);
        GameTempData.restoreDefaults();
        GameTempData.loadPotions();
        Assert.Equal((health, mana), (GameTempData.getPotions(), GameTempData.getManaPotions()));
    }
}
