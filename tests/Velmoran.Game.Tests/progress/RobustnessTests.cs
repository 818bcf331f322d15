using System.Diagnostics;
using Velmoran.Game.Progress;
using Velmoran.Platform.Diagnostics;
using static Velmoran.Game.Tests.Progress.SaveFileReading;

namespace Velmoran.Game.Tests.Progress;

/// <summary>Broken files of every sort fed to every load: truncations, flipped bits, overwritten
/// runs, random streams behind a valid header. None may crash, hang, take more than a few
/// megabytes, or touch memory when it is rejected.</summary>
[Collection(GlobalRecords.Name)]
public sealed class RobustnessTests : IDisposable
{
    private readonly ProgressFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    public static TheoryData<string> Files => new()
    {
        FetchData.gameFile, FetchData.coinsFile, FetchData.statsFile,
        FetchData.skillsFile, FetchData.potionsFile, FetchData.settingsFile,
    };

    private static Action LoadOf(string file) => file switch
    {
        FetchData.gameFile => GameTempData.loadGame,
        FetchData.coinsFile => GameTempData.loadCoins,
        FetchData.statsFile => GameTempData.loadStats,
        FetchData.skillsFile => GameTempData.loadSkills,
        FetchData.potionsFile => GameTempData.loadPotions,
        _ => GameTempSettings.loadSettings,
    };

    private static IEnumerable<byte[]> Mutations(byte[] good, Random random)
    {
        for (int i = 0; i < 250; i++) yield return good[..random.Next(good.Length)];
        for (int i = 0; i < 300; i++)
        {
            var flipped = (byte[])good.Clone();
            int flips = 1 + random.Next(3);
            for (int f = 0; f < flips; f++) flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
            yield return flipped;
        }
        for (int i = 0; i < 100; i++)
        {
            var overwritten = (byte[])good.Clone();
            var at = random.Next(overwritten.Length);
            random.NextBytes(overwritten.AsSpan(at, Math.Min(1 + random.Next(8), overwritten.Length - at)));
            yield return overwritten;
        }
        for (int i = 0; i < 50; i++)
        {
            var noise = new byte[random.Next(1, 600)];
            random.NextBytes(noise);
            yield return i % 2 == 0 ? [.. good.AsSpan(0, 17), .. noise] : noise;
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void No_broken_file_crashes_or_hangs_a_load_and_a_rejected_one_leaves_memory_alone(string file)
    {
        PlaySomeWay();
        SaveEverything();
        var good = File.ReadAllBytes(fixture.PathOf(file));
        var load = LoadOf(file);
        var slowest = TimeSpan.Zero;
        long mostAllocated = 0;
        int rejected = 0;

        foreach (var broken in Mutations(good, new Random(file.Length)))
        {
            GameTempData.restoreDefaults();
            GameTempSettings.restoreDefaults();
            var before = Memory();
            fixture.Log.Clear();
            File.WriteAllBytes(fixture.PathOf(file), broken);

            var clock = Stopwatch.StartNew();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            load();
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            clock.Stop();
            if (clock.Elapsed > slowest) slowest = clock.Elapsed;
            mostAllocated = Math.Max(mostAllocated, allocated);

            if (fixture.Log.Lines.Any(l => l.Level == LogLevel.Error && l.Text.Contains(fixture.PathOf(file))))
            {
                rejected++;
                Assert.Equal(before, Memory());
            }
        }

        Assert.True(slowest < TimeSpan.FromSeconds(1), "slowest load took " + slowest);
        Assert.InRange(mostAllocated, 0, 4 << 20);
        Assert.True(rejected > 300, "only " + rejected + " broken files were noticed");
    }
}
