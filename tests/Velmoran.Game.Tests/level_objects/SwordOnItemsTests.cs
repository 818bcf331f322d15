/*
 * Swings the hero's sword twice at an item with 3 health and checks that each swing costs it 1,
 * whether the first swing touches it once or twice.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Velmoran.Game.Tests.Heroes;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Tests.LevelObjects;

/// <summary>The hero's sword on a real item: one swing is one blow, however often its contact begins.</summary>
[Collection(GlobalRecords.Name)]
public sealed class SwordOnItemsTests : IDisposable
{
    private readonly HeroFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_contact_begun_again_within_one_swing_is_the_same_blow(bool touchAgain)
    {
        var body = f.Scene.CreateObject("Destructible_body", new Vector3(0.6f, 0.5f, 0));
        var box = body.AddComponent<BoxCollider>();
        box.size = new Vector2(0.3f, 0.3f);
        var item = HeroFixture.Item(body, health: 3f);

        f.Tap(Keys.LeftControl);
        // Into the middle of the hit window.
        f.Step(10);
        if (touchAgain)
        {
            // Switching the collider off for one frame and on again makes contact begin a second
            // time inside the same swing.
            box.enabled = false;
            f.Step();
            box.enabled = true;
        }
        f.StepSeconds(0.2f);
        Assert.Equal(2f, item.health);

        // The wait lets the first swing end, so the next tap is a new blow: 3, then 2, then 1.
        f.StepSeconds(1.5f);
        f.Tap(Keys.LeftControl);
        f.StepSeconds(0.4f);
        Assert.Equal(1f, item.health);
    }
}
