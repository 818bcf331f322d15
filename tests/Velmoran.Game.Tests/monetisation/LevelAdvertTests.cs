/*
 * Plays the revive advert through a real level, with a scripted service answering as the test
 * says. The constructor puts that service into the engine and points the static save storage at
 * the fixture; the test then kills the hero twice. The first death is answered by a finished
 * advert, the second must offer only the ordinary options. The service queues its callbacks for
 * the next frame, so the engine has to step before their effect can be checked.
 */
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Game.Tests.UI;
using Velmoran.Platform.Core;
using Velmoran.Platform.Services;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Tests.Monetisation;

/// <summary>The revive advert in the real level 11 and its death dialog.</summary>
[Collection(GlobalRecords.Name)]
public sealed class LevelAdvertTests : IDisposable
{
    private readonly FlowFixture fixture = new();
    private readonly ScriptedAdverts adverts;

    public LevelAdvertTests()
    {
        adverts = new ScriptedAdverts(fixture.Engine);
        fixture.Engine.Adverts = adverts;
        GameSetup.Configure(fixture.Engine);
        FetchData.storage = fixture.Progress.Storage;
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Searches from the dialog even while it is inactive, and fails with the missing path in the
    /// message.
    /// </summary>
    private GameObject Find(string path) =>
        fixture.Scene.FindIncludingInactive("Die_hero_menu")!.FindPath(path) ?? throw new Xunit.Sdk.XunitException("no " + path);

    private Movement Hero => fixture.Scene.Find("Hero")!.GetComponent<Movement>()!;

    [Fact]
    public void The_hero_dies_watches_the_revive_advert_and_plays_on_and_the_next_death_offers_only_the_way_out()
    {
        fixture.Engine.LoadScene("11");
        fixture.StepSeconds(2.5f);
        Assert.True(adverts.isInitialized);
        adverts.BecomeReady();
        fixture.Step();

        Hero.getDamage(100f, evadePossible: true);
        fixture.StepSeconds(1.5f);
        Assert.True(FlowFixture.Flag(fixture.Scene.Find("Die_hero_menu")!, "isOpen"));
        Assert.False(Find("Frame/Death_options").activeSelf, "the offer shows");
        var revive = Find("Frame/Revive_offer/Button_revive").GetComponent<Button>()!;
        Assert.True(revive.interactable);
        revive.Click();
        Assert.Single(adverts.shown);
        adverts.Finish(ShowResult.Finished);
        fixture.StepSeconds(0.5f);

        Assert.False(Hero.isDying);
        Assert.Equal("Hero", Hero.gameObject.layerName);
        Assert.False(GameTempSettings.gameIsPaused);
        Assert.False(FlowFixture.Flag(fixture.Scene.Find("Die_hero_menu")!, "isOpen"));

        fixture.StepSeconds(1.6f);
        // Showing the first advert cleared the ready flag. Unless it is set again, the second
        // death could lack the offer merely because no advert was ready.
        adverts.BecomeReady();
        Hero.getDamage(100f, evadePossible: true);
        fixture.StepSeconds(1.5f);
        Assert.True(Find("Frame/Death_options").activeSelf, "only the ordinary options show");
        Assert.True(FlowFixture.Flag(fixture.Scene.Find("Die_hero_menu")!, "isOpen"));
    }
}
