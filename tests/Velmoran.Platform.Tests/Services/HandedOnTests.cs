/*
 * Checks when handed-on work reaches its callback: plain actions, an advert error and a failed
 * store setup each arrive on a later frame, not inside the call that caused them. The tests that
 * need frames build a SceneFixture, make the call, assert that nothing has been heard, then call
 * Step and compare a list of strings. The private listeners write their callbacks into such a
 * list, so one comparison covers content, order and number. One test needs no frames: it changes a
 * listener list while that list is being told.
 */
using Velmoran.Platform.Core;
using Velmoran.Platform.Services;
using Velmoran.Platform.Tests.Core;

namespace Velmoran.Platform.Tests.Services;

public sealed class HandedOnTests
{
    /// <summary>Writes what it heard; an error with the frame it arrived on (handed-on work runs
    /// before the scene's frame counter moves on to that frame).</summary>
    private sealed class Listener(Engine engine, List<string> heard) : IAdvertListener
    {
        public void OnAdvertReady(string placementId) => heard.Add("ready " + placementId);
        public void OnAdvertStarted(string placementId) => heard.Add("started " + placementId);
        public void OnAdvertFinished(string placementId, ShowResult result) => heard.Add("finished " + result);
        public void OnAdvertError(string message) => heard.Add($"error on frame {engine.Scene.Time.frameCount + 1}: {message}");
    }

    [Fact]
    public void What_is_handed_on_runs_at_the_start_of_the_next_frame_and_what_that_hands_on_the_frame_after()
    {
        var f = new SceneFixture();
        var order = new List<string>();
        f.Engine.RunNextFrame(() =>
        {
            order.Add("first on frame " + (f.Scene.Time.frameCount + 1));
            // Queued while the queue is being run, so it has to wait for the next Step. The
            // counter still reads 0 in the first action and 1 in this one, which gives frames 1
            // and 2.
            f.Engine.RunNextFrame(() => order.Add("second on frame " + (f.Scene.Time.frameCount + 1)));
        });
        Assert.Empty(order);
        f.Step();
        Assert.Equal(["first on frame 1"], order);
        f.Step();
        Assert.Equal(["first on frame 1", "second on frame 2"], order);
    }

    [Fact]
    public void Without_an_advertising_service_a_show_is_answered_with_an_error_on_the_next_frame()
    {
        var f = new SceneFixture();
        var heard = new List<string>();
        var ads = f.Engine.Adverts;
        ads.AddListener(new Listener(f.Engine, heard));
        ads.Initialize("game");
        Assert.True(ads.isInitialized);
        Assert.False(ads.IsReady("rewardedVideo"));
        // This Step moves the counter to 1 before Show is called, so the answer comes on frame 2.
        // It also shows that Initialize by itself tells the listener nothing.
        f.Step();
        ads.Show("rewardedVideo");
        Assert.Empty(heard);
        f.Step();
        Assert.Equal(["error on frame 2: " + NoAdverts.NoServiceMessage], heard);
    }

    [Fact]
    public void A_listener_taken_out_while_others_are_told_is_not_told()
    {
        var listeners = new AdvertListeners();
        var heard = new List<string>();
        // The engine only satisfies the constructor: Listener reads it in OnAdvertError, which
        // this test does not raise.
        var second = new Listener(new Engine(Path.GetTempPath()), heard);
        var first = new Leaver(listeners, second, heard);
        Assert.True(listeners.Add(first));
        Assert.True(listeners.Add(second));
        // A second Add of the same listener answers false and must not add an entry, or the count
        // after one removal would be 2.
        Assert.False(listeners.Add(first));

        listeners.Tell(l => l.OnAdvertReady("a"));

        // The first took the second out of the list before its turn: it is not told.
        Assert.Equal(["leaver ready a"], heard);
        Assert.Equal(1, listeners.Count);
    }

    /// <summary>
    /// Removes another listener from inside its own callback, so the list changes halfway through
    /// Tell. It must be added before the other one for the test to mean anything.
    /// </summary>
    private sealed class Leaver(AdvertListeners all, IAdvertListener other, List<string> heard) : IAdvertListener
    {
        public void OnAdvertReady(string placementId)
        {
            heard.Add("leaver ready " + placementId);
            all.Remove(other);
        }

        public void OnAdvertStarted(string placementId) { }
        public void OnAdvertFinished(string placementId, ShowResult result) { }
        public void OnAdvertError(string message) { }
    }

    [Fact]
    public void Without_a_store_setting_it_up_fails_on_the_next_frame_and_only_once()
    {
        var f = new SceneFixture();
        var store = f.Engine.Purchasing;
        var listener = new StoreRecorder();
        store.Initialize(listener, new ConfigurationBuilder().AddProduct("p", ProductType.Consumable));
        // The second call brings a different recorder, which must neither replace the first nor
        // cause a second failure: the one entry in heard below proves the latter.
        store.Initialize(new StoreRecorder(), new ConfigurationBuilder());
        Assert.Same(listener, store.listener);
        Assert.Empty(listener.heard);
        f.Step();
        Assert.Equal([nameof(InitializationFailureReason.PurchasingUnavailable)], listener.heard);
    }

    private sealed class StoreRecorder : IStoreListener
    {
        public readonly List<string> heard = new();
        public void OnInitialized(IStoreController controller, IExtensionProvider extensions) => heard.Add("initialised");
        public void OnInitializeFailed(InitializationFailureReason error) => heard.Add(error.ToString());
        public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e) => PurchaseProcessingResult.Complete;
        public void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason) => heard.Add(failureReason.ToString());
    }
}
