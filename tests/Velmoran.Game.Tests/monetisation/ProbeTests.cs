using System.Net;
using System.Net.Sockets;
using Velmoran.Game.Monetisation;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Services;

namespace Velmoran.Game.Tests.Monetisation;

[Collection(GlobalRecords.Name)]
public sealed class ProbeTests
{
    [Fact]
    public void Offline_the_first_probe_withdraws_both_offers_and_the_ordinary_content_shows()
    {
        using var f = new AdvertFixture(NetworkBehaviour.Offline);
        f.Revive.activateResults(false);
        f.Reward.activateResults(false);
        f.StepSeconds(1.9f);
        Assert.False(f.Settings.onceRevived);
        f.StepSeconds(0.2f);
        Assert.True(f.Settings.onceRevived);
        Assert.True(f.Settings.onceRewarded);
        Assert.True(f.ReviveResult.activeSelf && f.RewardResult.activeSelf);
        Assert.False(f.Adverts.isInitialized);

        // The connection comes back: the service starts, but the offers stay withdrawn for the visit.
        f.Engine.ServiceSettings.network = NetworkBehaviour.Online;
        f.StepSeconds(2.1f);
        Assert.True(f.Adverts.isInitialized);
        f.Adverts.BecomeReady();
        f.Die();
        Assert.True(f.ReviveResult.activeSelf);
        Assert.Empty(f.Adverts.shown);
    }

    /// <summary>A server that takes each connection and hangs up at once, as a broken network
    /// does, counting the probes.</summary>
    private sealed class HangingUp : IDisposable
    {
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private int accepted;

        public HangingUp()
        {
            listener.Start();
            _ = Accept();
        }

        public string Address => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        public int Probes => Volatile.Read(ref accepted);

        private async Task Accept()
        {
            try
            {
                while (true)
                {
                    using var client = await listener.AcceptTcpClientAsync();
                    Interlocked.Increment(ref accepted);
                    client.Client.LingerState = new LingerOption(true, 0);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // Stopped.
            }
        }

        public void Dispose() => listener.Stop();
    }

    [Fact]
    public void Offline_the_probe_asks_again_every_two_seconds_and_stops_when_the_scene_ends()
    {
        using var server = new HangingUp();
        using var f = new AdvertFixture(NetworkBehaviour.Probe);
        f.Engine.ServiceSettings.probeAddress = server.Address;
        // Nine seconds of play. A frame waits in real time for each refused probe to come back,
        // so however long a busy machine takes to answer, the answer reaches the game in the
        // frame after its probe, as on a quick network. The scene time of each new connection is
        // noted; the connections of one round (both buttons, and any retry of the network stack)
        // come close together.
        var rounds = new List<double>();
        int seen = 0;
        while (f.Scene.Time.time < 9.0)
        {
            f.Step();
            Assert.True(SpinWait.SpinUntil(() => Answered(f.Revive) && Answered(f.Reward), TimeSpan.FromSeconds(30)),
                "a refused probe comes back");
            if (server.Probes != seen)
            {
                seen = server.Probes;
                if (rounds.Count == 0 || f.Scene.Time.time - rounds[^1] > 1.0) rounds.Add(f.Scene.Time.time);
            }
        }

        // One round every 2 s at most: at 2, 4, 6 and 8 s, each a little later by its answer.
        Assert.InRange(rounds.Count, 3, 4);
        Assert.True(rounds[0] >= 2.0, "the first probe waits 2 s");
        for (int i = 1; i < rounds.Count; i++)
            Assert.True(rounds[i] - rounds[i - 1] >= 1.95, "probe rounds at " + string.Join(", ", rounds) + " s");
        Assert.True(f.Settings.onceRevived && f.Settings.onceRewarded);

        f.flow.Start("menu");
        int before = server.Probes;
        f.StepSeconds(5f);
        Thread.Sleep(200);
        Assert.Equal(before, server.Probes);
        Assert.False(f.Adverts.isInitialized);
    }

    private static readonly System.Reflection.FieldInfo ProbeUnderWay =
        typeof(UIAdverts).GetField("probe", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;

    /// <summary>The button has no probe under way: none sent, or its answer is in.</summary>
    private static bool Answered(UIAdverts button) => ProbeUnderWay.GetValue(button) is not Platform.Services.WebRequest { isDone: false };
}
