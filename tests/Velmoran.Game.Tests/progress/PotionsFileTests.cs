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

    [Fact]
    public void A_potion_picked_up_again_writes_the_file_again_and_allocates_little_beyond_reading_it_back()
    {
        // The first pickup of the run makes the writer and its buffer.
        hero.Movement.addPotion(1);
        string path = progress.PathOf(FetchData.potionsFile);
        var written = File.ReadAllBytes(path);
        // The file is read back before it replaces the old one: that check's own cost.
        long before = GC.GetAllocatedBytesForCurrentThread();
        SaveFormat.ReadGameData(written);
        long check = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        hero.Movement.addManaPotion(1);
        long pickup = GC.GetAllocatedBytesForCurrentThread() - before;

        var file = DescribeGameData(Decode(path));
        Assert.Equal(
            ["protectedHealthPotions=\"" + 1 * GameTempData.potionsFactor + "\"",
             "protectedManaPotions=\"" + 1 * GameTempData.potionsFactor + "\""],
            file[4..6]);
        Assert.False(File.Exists(path + ".saving"));
        // The record, its stream and the file together take a few kilobytes beside the check.
        Assert.True(pickup - check < 8 * 1024, $"the pickup allocated {pickup} bytes, {check} of them reading the file back");
    }
}
