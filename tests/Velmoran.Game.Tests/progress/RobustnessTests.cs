using System.Diagnostics;
using System.Text;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.Input;
using Velmoran.Platform.Services;
using Velmoran.Platform.Storage;
using static Velmoran.Game.Tests.Progress.SaveFileReading;

namespace Velmoran.Game.Tests.Progress;

/// <summary>Broken files of every sort fed to the load of every file the game keeps: truncations,
/// flipped bits, overwritten runs, random bytes, splices of two files, and huge declared lengths,
/// from one seed. None may crash, hang, or take more than a few megabytes; a rejected save file
/// leaves memory alone and is set aside as "<c>name.damaged</c>"; a rejected settings file of
/// ours gives the defaults for what cannot be read; no load rewrites the file it read.</summary>
[Collection(GlobalRecords.Name)]
public sealed class RobustnessTests : IDisposable
{
    private readonly ProgressFixture fixture = new();
    private readonly Engine engine;

    public RobustnessTests()
    {
        engine = new Engine(fixture.Folder);
        engine.Log.WriteToConsole = false;
    }

    public void Dispose() => fixture.Dispose();

    private static readonly string[] SaveFiles =
    [
        FetchData.gameFile, FetchData.coinsFile, FetchData.statsFile,
        FetchData.skillsFile, FetchData.potionsFile, FetchData.settingsFile,
    ];

    private static readonly string[] OwnFiles = [DisplaySettings.displayFile, ControlSettings.controlsFile, "/" + ServiceSettings.FileName];

    public static TheoryData<string> Files => new(SaveFiles.Concat(OwnFiles));

    /// <summary>One file's load, and a picture of what it loaded into.</summary>
    private (Action Load, Func<string> State) LoaderOf(string file) => file switch
    {
        FetchData.gameFile => (GameTempData.loadGame, Memory),
        FetchData.coinsFile => (GameTempData.loadCoins, Memory),
        FetchData.statsFile => (GameTempData.loadStats, Memory),
        FetchData.skillsFile => (GameTempData.loadSkills, Memory),
        FetchData.potionsFile => (GameTempData.loadPotions, Memory),
        FetchData.settingsFile => (GameTempSettings.loadSettings, Memory),
        DisplaySettings.displayFile => LoadedInto(() => DisplaySettings.load(fixture.Storage).ToString()),
        ControlSettings.controlsFile => LoadedInto(() =>
        {
            ControlSettings.load(engine);
            return Bindings(engine);
        }),
        _ => LoadedInto(() => Describe(ServiceSettings.Load(fixture.Storage))),
    };

    private static (Action, Func<string>) LoadedInto(Func<string> load)
    {
        string loaded = "";
        return (() => loaded = load(), () => loaded);
    }

    private static string Bindings(Engine engine)
    {
        var map = engine.Input.Bindings;
        return string.Join(" ", ActionMap.Actions.Select(a => a + "=" + map.KeyOf(a) + "/" + map.ButtonOf(a)))
            + " shake " + ControlSettings.cameraShake(engine) + " mute " + engine.Screen.muteWhenUnfocused;
    }

    private static string Describe(ServiceSettings s) =>
        string.Join(" ", s.gameId, string.Join(",", s.placements), s.advert, s.readyDelay, s.advertLength, s.skipAfter, s.network,
            s.probeAddress, s.store, string.Join(",", s.products.Select(p => p.Key + ":" + p.Value?.title + ":" + p.Value?.price + ":" + p.Value?.available)));

    /// <summary>Writes every file from a player some way into the game, with every option of ours changed.</summary>
    private void SaveEverythingOfOurs()
    {
        PlaySomeWay();
        SaveEverything();
        engine.Screen.Set(1920, 1080, isFullScreen: true);
        engine.Screen.RequestWindowSize(1024, 600);
        DisplaySettings.save(fixture.Storage, engine.Screen);
        engine.Input.Bindings.BindKey(GameAction.Jump, Microsoft.Xna.Framework.Input.Keys.W);
        ControlSettings.setCameraShake(engine, ShakeOption.Half);
        engine.Screen.muteWhenUnfocused = true;
        ControlSettings.save(engine);
        var services = ServiceSettings.Load(fixture.Storage);
        services.advert = AdvertBehaviour.Fail;
        services.readyDelay = 4.5f;
        services.products["coins_400"] = new StoreListing { title = "400 coins", price = "0.99" };
        services.Save();
    }

    /// <summary>Lengths the readers must not believe: the largest 32-bit values, -1, and seven-bit
    /// encoded lengths such as MS-NRBF writes before a string.</summary>
    private static readonly byte[][] HugeLengths =
    [
        [0xFF, 0xFF, 0xFF, 0x7F], [0x00, 0x00, 0x00, 0x40], [0xFF, 0xFF, 0xFF, 0xFF], [0x00, 0xE1, 0xF5, 0x05],
        [0xFF, 0xFF, 0xFF, 0xFF, 0x07], [0xFF, 0xFF, 0xFF, 0xFF, 0x0F], [0x80, 0x80, 0x80, 0x80, 0x04],
        "99999999999999999999"u8.ToArray(), "1e999"u8.ToArray(), "-2147483649"u8.ToArray(),
    ];

    private static IEnumerable<byte[]> Mutations(byte[] good, byte[][] others, Random random)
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
            yield return i % 2 == 0 ? [.. good.AsSpan(0, Math.Min(17, good.Length)), .. noise] : noise;
        }
        // The head of this file on the tail of another, or of itself from elsewhere.
        for (int i = 0; i < 100; i++)
        {
            var other = others[random.Next(others.Length)];
            yield return [.. good.AsSpan(0, random.Next(good.Length)), .. other.AsSpan(random.Next(other.Length))];
        }
        // A huge length written over the bytes at a random place, or put in among them.
        for (int i = 0; i < 100; i++)
        {
            var length = HugeLengths[random.Next(HugeLengths.Length)];
            var at = random.Next(good.Length);
            if (i % 2 == 0) yield return [.. good.AsSpan(0, at), .. length, .. good.AsSpan(at)];
            else yield return [.. good.AsSpan(0, at), .. length, .. good.AsSpan(Math.Min(good.Length, at + length.Length))];
        }
    }

    /// <summary>What one load may take, whatever the file holds.</summary>
    private static readonly TimeSpan LongestLoad = TimeSpan.FromSeconds(5);
    private const long MostAllocated = 4 << 20;

    [Theory]
    [MemberData(nameof(Files))]
    public async Task No_broken_file_crashes_or_hangs_a_load_and_a_rejected_one_is_set_aside(string file)
    {
        SaveEverythingOfOurs();
        var all = SaveFiles.Concat(OwnFiles).ToArray();
        var others = all.Select(f => File.ReadAllBytes(fixture.PathOf(f))).ToArray();
        var good = others[Array.IndexOf(all, file)];
        var path = fixture.PathOf(file);
        var (load, state) = LoaderOf(file);
        bool saveFile = SaveFiles.Contains(file);
        var slowest = TimeSpan.Zero;
        long mostAllocated = 0;
        int tried = 0, rejected = 0;

        foreach (var broken in Mutations(good, others, new Random(Array.IndexOf(all, file) + 1)))
        {
            tried++;
            GameTempData.restoreDefaults();
            GameTempSettings.restoreDefaults();
            SaveChecks.forgetReports();
            var before = state();
            fixture.Log.Clear();
            engine.Log.Clear();
            File.WriteAllBytes(path, broken);
            File.Delete(path + SaveFolder.DamagedSuffix);

            // On a thread of its own, so a load that never returns fails the test instead of
            // hanging the run.
            // Timed on that thread, from the load's start: a busy machine's wait for a free
            // worker is not the load's.
            var loading = Task.Run(() =>
            {
                var clock = Stopwatch.StartNew();
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                load();
                return (GC.GetAllocatedBytesForCurrentThread() - allocated, clock.Elapsed);
            });
            long allocated = 0;
            var elapsed = TimeSpan.Zero;
            try
            {
                (allocated, elapsed) = await loading.WaitAsync(LongestLoad);
            }
            catch (TimeoutException)
            {
                Assert.Fail($"broken file {tried} of {file} was still loading after {LongestLoad}: {Convert.ToHexString(broken)}");
            }
            if (elapsed > slowest) slowest = elapsed;
            mostAllocated = Math.Max(mostAllocated, allocated);

            Assert.Equal(broken, File.ReadAllBytes(path));
            var problems = fixture.Log.Lines.Concat(engine.Log.Lines).Where(l => l.Level != LogLevel.Information && l.Text.Contains(path)).ToList();
            if (problems.Count == 0) continue;
            rejected++;
            Assert.Single(problems);
            if (saveFile && problems[0].Level == LogLevel.Error)
            {
                Assert.Equal(before, state());
                if (broken.Length > 0) Assert.Equal(broken, File.ReadAllBytes(path + SaveFolder.DamagedSuffix));
            }
            else Assert.False(File.Exists(path + SaveFolder.DamagedSuffix));
        }

        Assert.Equal(900, tried);
        Assert.True(slowest < TimeSpan.FromSeconds(1), "slowest load took " + slowest);
        Assert.InRange(mostAllocated, 0, MostAllocated);
        Assert.True(rejected > 300, "only " + rejected + " broken files were noticed");
    }

    /// <summary>What may stand in place of a file of ours other than a plain file of fair size
    /// (the save files have their own such test).</summary>
    public static TheoryData<string, string> NotOurFiles()
    {
        var cases = new TheoryData<string, string>();
        string[] kinds = OperatingSystem.IsWindows()
            ? ["oversize sparse file"]
            : ["oversize sparse file", "named pipe", "link to /dev/zero"];
        foreach (var file in OwnFiles)
            foreach (var kind in kinds)
                cases.Add(file, kind);
        return cases;
    }

    [Theory]
    [MemberData(nameof(NotOurFiles))]
    public async Task A_pipe_a_device_or_a_huge_file_in_place_of_a_settings_file_of_ours_gives_the_defaults(string file, string kind)
    {
        var (load, state) = LoaderOf(file);
        load();
        var defaults = state();
        var path = fixture.PathOf(file);
        switch (kind)
        {
            case "oversize sparse file":
                using (var sparse = File.Create(path)) sparse.SetLength(3L << 29);
                break;
            case "named pipe":
                using (var mkfifo = Process.Start("mkfifo", path)!) mkfifo.WaitForExit();
                break;
            default:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }

        var allocated = await Task.Run(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            load();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(defaults, state());
        var problem = Assert.Single(fixture.Log.Lines.Concat(engine.Log.Lines), l => l.Level != LogLevel.Information);
        Assert.Contains(path, problem.Text);
        Assert.InRange(allocated, 0, MostAllocated);
    }
}
