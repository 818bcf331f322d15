using System.Diagnostics;
using System.Globalization;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.Services;
using Velmoran.Platform.Storage;
using Xunit.Abstractions;

namespace Velmoran.Game.Tests.Progress;

/// <summary>
/// The game's process killed (SIGKILL) at random moments while it saves, a thousand times. After
/// every kill each file the game keeps must read, through the game's own readers, as either the
/// last generation written in full or the one being written (and files are written in order, so
/// those already at the newer one come first); none may be damaged or missing. A killed save may
/// leave its one temporary file, and the next start must tidy it away.
/// </summary>
[Collection(GlobalRecords.Name)]
public sealed class KilledSavesTests(ITestOutputHelper output)
{
    private const int Kills = 1000;
    private const int Lanes = 4;
    /// <summary>The longest wait after saving begins before the kill: a few passes over all the files.</summary>
    private const int LongestWaitMs = 40;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>Whether a file, read back, holds generation <paramref name="generation"/>.</summary>
    private delegate bool Holds(string file, int generation);

    /// <summary>The readers all go through the process-wide records, so one lane reads at a time.</summary>
    private static readonly object ReadGate = new();

    [Fact]
    public async Task A_save_killed_at_any_moment_leaves_every_file_whole_as_the_old_or_the_new_version()
    {
        var folders = Enumerable.Range(0, Lanes).Select(_ => Directory.CreateTempSubdirectory("velmoran-killed-").FullName).ToArray();
        try
        {
            var lanes = await Task.WhenAll(folders.Select((folder, lane) =>
                Task.Run(() => Soak(folder, Kills / Lanes, new Random(1000 + lane)))));
            int midWrite = lanes.Sum(l => l.Cut.Count), generations = lanes.Sum(l => l.Generations);
            output.WriteLine($"{Kills} kills over {generations} generations; {midWrite} kills left a file half written: "
                + string.Join(", ", lanes.SelectMany(l => l.Cut).GroupBy(f => f).OrderBy(g => g.Key).Select(g => g.Key + " " + g.Count())));
            // The kills must land inside saves, not only between them, or the soak proves nothing.
            Assert.True(midWrite >= Kills / 10, $"only {midWrite} of {Kills} kills caught a file being written");
        }
        finally
        {
            FetchData.storage = null;
            GameTempData.restoreDefaults();
            GameTempSettings.restoreDefaults();
            foreach (var folder in folders) Directory.Delete(folder, recursive: true);
        }
    }

    private static (List<string> Cut, int Generations) Soak(string folder, int kills, Random random)
    {
        var check = folder + "-check";
        int completed = -1;
        var cut = new List<string>();
        try
        {
            for (int kill = 0; kill <= kills; kill++)
            {
                // The first run only lays down generation 0, so every later kill has a whole one behind it.
                var (problems, saved, leftovers) = RunAndKill(folder, completed + 1, kill == 0 ? 0 : random.Next(LongestWaitMs + 1));
                if (kill > 0)
                    Assert.True(problems.Count == 0, $"reading the files after kill {kill} logged: " + string.Join("; ", problems));
                if (saved >= 0) completed = saved;
                Assert.True(completed >= 0, "the first run saved nothing");
                Assert.True(leftovers.Length <= 1, "more than one save was cut short: " + string.Join(", ", leftovers));
                cut.AddRange(leftovers);
                if (kill > 0) CheckFiles(folder, check, completed, kill);
            }
        }
        finally
        {
            if (Directory.Exists(check)) Directory.Delete(check, recursive: true);
        }
        return (cut, completed);
    }

    /// <summary>Starts the save loop on <paramref name="folder"/>, checks that its start left only the
    /// game's files there, lets it save for <paramref name="waitMs"/> ms (at least until its first
    /// pass when that is 0), kills it, and returns the problems its start logged, the last
    /// generation it finished (-1 for none) and the temporary files the kill left.</summary>
    private static (List<string> Problems, int Saved, string[] Leftovers) RunAndKill(string folder, int firstGeneration, int waitMs)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { typeof(SaveLoop).Assembly.Location, SaveLoop.Verb, folder, firstGeneration.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(argument);
        using var child = Process.Start(start)!;
        var errorOutput = child.StandardError.ReadToEndAsync();
        try
        {
            var problems = new List<string>();
            string? line;
            while ((line = ReadLine(child)) != null && line.StartsWith("problem ", StringComparison.Ordinal)) problems.Add(line);
            if (line != "ready")
            {
                child.Kill();
                Assert.Fail("the save loop did not start: " + line + errorOutput.Result);
            }
            var found = Directory.GetFiles(folder).Select(f => "/" + Path.GetFileName(f)).ToArray();
            if (firstGeneration > 0)
                Assert.True(found.Length == SaveLoop.Files.Length && found.All(SaveLoop.Files.Contains),
                    "the start left more than the game's files: " + string.Join(", ", found.Except(SaveLoop.Files)));
            child.StandardInput.WriteLine("go");
            child.StandardInput.Flush();
            int saved = -1;
            if (waitMs == 0)
            {
                var first = ReadLine(child);
                Assert.Equal("saved " + firstGeneration, first);
                saved = firstGeneration;
            }
            else Thread.Sleep(waitMs);
            child.Kill();
            child.WaitForExit();
            foreach (var last in child.StandardOutput.ReadToEnd().Split('\n'))
                if (last.StartsWith("saved ", StringComparison.Ordinal)) saved = int.Parse(last["saved ".Length..], CultureInfo.InvariantCulture);
            var leftovers = Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).Where(f => !SaveLoop.Files.Contains("/" + f)).ToArray();
            return (problems, saved, leftovers);
        }
        finally
        {
            if (!child.HasExited) child.Kill();
        }
    }

    private static string? ReadLine(Process child)
    {
        var reading = child.StandardOutput.ReadLineAsync();
        return reading.Wait(Patience) ? reading.Result : null;
    }

    /// <summary>Reads a copy of the files (so the next start, not this check, must tidy the
    /// original) through the game's readers.</summary>
    private static void CheckFiles(string folder, string check, int completed, int kill)
    {
        if (Directory.Exists(check)) Directory.Delete(check, recursive: true);
        Directory.CreateDirectory(check);
        foreach (var file in Directory.GetFiles(folder)) File.Copy(file, Path.Combine(check, Path.GetFileName(file)));
        foreach (var file in SaveLoop.Files)
            Assert.True(File.Exists(Path.Combine(check, file[1..])), $"after kill {kill} {file} is missing");

        var newer = new bool[SaveLoop.Files.Length];
        lock (ReadGate)
        {
            var (holds, problems) = Read(check);
            Assert.True(problems.Count == 0, $"after kill {kill} reading logged: " + string.Join("; ", problems));
            for (int i = 0; i < newer.Length; i++)
            {
                var file = SaveLoop.Files[i];
                newer[i] = holds(file, completed + 1);
                Assert.True(newer[i] || holds(file, completed), $"after kill {kill} {file} holds neither generation {completed} nor {completed + 1}");
            }
        }
        // Files are written in order: only a run of the first ones can be ahead.
        int ahead = Array.IndexOf(newer, false) is var firstOld and >= 0 ? firstOld : newer.Length;
        Assert.True(newer.Skip(ahead).All(n => !n), $"after kill {kill} a later file is newer than an earlier one: {string.Join(" ", newer)}");
    }

    private static (Holds Holds, List<string> Problems) Read(string folder)
    {
        var engine = SaveFileReading.StartOn(folder);
        var window = DisplaySettings.load(engine.SaveFolder);
        ControlSettings.load(engine);
        var shake = ControlSettings.cameraShake(engine);
        var services = ServiceSettings.Load(engine.SaveFolder);
        var problems = engine.Log.Lines.Where(l => l.Level != LogLevel.Information).Select(l => l.Text).ToList();
        FetchData.storage = null;

        var torches = GameTempData.torches;
        var coins = GameTempData.getCoins();
        var stats = (GameTempData.agilityLevel, GameTempData.strengthLevel);
        var price = GameTempData.skillData[0].learnPrice;
        var potions = GameTempData.getPotions();
        var language = GameTempSettings.UILanguage;
        bool Holds(string file, int g) => file switch
        {
            FetchData.gameFile => torches == g,
            FetchData.coinsFile => coins == g,
            FetchData.statsFile => stats == SaveLoop.StatLevels(g),
            FetchData.skillsFile => price == g,
            FetchData.potionsFile => potions == g,
            FetchData.settingsFile => language == SaveLoop.Language(g),
            DisplaySettings.displayFile => window.width == SaveLoop.WindowWidth(g),
            ControlSettings.controlsFile => shake == SaveLoop.Shake(g),
            _ => services.readyDelay == g,
        };
        return (Holds, problems);
    }
}
