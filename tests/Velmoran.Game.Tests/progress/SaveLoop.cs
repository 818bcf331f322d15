using System.Globalization;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.Diagnostics;

namespace Velmoran.Game.Tests.Progress;

/// <summary>
/// A process that does nothing but save, for tests that kill it mid-save. It reads every file the
/// game keeps in its data folder as the game does at start-up (which also tidies what a killed
/// save left), writes a "problem" line for each warning or error that reading logged, says "ready", waits for a line on its input, and
/// then saves every file over and over through the game's own save calls. Each pass writes one
/// generation: every file carries its number (see <see cref="Generation"/>), written in
/// <see cref="Files"/> order, and "saved N" follows once the whole of generation N is written.
/// </summary>
internal static class SaveLoop
{
    public const string Verb = "--save-loop";

    /// <summary>The files in the order each pass writes them.</summary>
    public static readonly string[] Files =
    [
        FetchData.gameFile, FetchData.coinsFile, FetchData.statsFile, FetchData.skillsFile,
        FetchData.potionsFile, FetchData.settingsFile, DisplaySettings.displayFile, ControlSettings.controlsFile,
        "/" + Velmoran.Platform.Services.ServiceSettings.FileName,
    ];

    public static int Run(string folder, int firstGeneration)
    {
        // One pass elsewhere first, so the kills land in saves and not in the compiler's first
        // look at the save code.
        var warmUp = Directory.CreateTempSubdirectory("velmoran-warm-up-").FullName;
        SaveAll(new Engine(warmUp) { Log = { WriteToConsole = false } }, 0);
        Directory.Delete(warmUp, recursive: true);

        var engine = SaveFileReading.StartOn(folder);
        DisplaySettings.load(engine.SaveFolder);
        ControlSettings.load(engine);
        _ = engine.ServiceSettings;
        foreach (var (_, text) in engine.Log.Lines.Where(l => l.Level != LogLevel.Information)) Console.WriteLine("problem " + text);
        Console.WriteLine("ready");
        if (Console.ReadLine() == null) return 1;

        for (int generation = firstGeneration; ; generation++)
        {
            SaveAll(engine, generation);
            Console.WriteLine("saved " + generation.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void SaveAll(Engine engine, int generation)
    {
        FetchData.storage = engine.SaveFolder;
        GameTempData.isGameActive = true;
        GameTempData.torches = generation;
        GameTempData.setCoins(generation - GameTempData.getCoins());
        (GameTempData.agilityLevel, GameTempData.strengthLevel) = StatLevels(generation);
        GameTempData.skillData[0].learnPrice = generation;
        GameTempData.setPotions(generation - GameTempData.getPotions());
        GameTempSettings.UILanguage = Language(generation);

        GameTempData.saveGame();
        GameTempData.saveCoins();
        GameTempData.saveStats();
        GameTempData.saveSkills();
        GameTempData.savePotions();
        GameTempSettings.saveSettings();
        engine.Screen.RequestWindowSize(WindowWidth(generation), DisplaySettings.MinHeight);
        DisplaySettings.save(engine.SaveFolder, engine.Screen);
        ControlSettings.setCameraShake(engine, Shake(generation));
        ControlSettings.save(engine);
        engine.ServiceSettings.readyDelay = generation;
        engine.ServiceSettings.Save();
    }

    public static (int Agility, int Strength) StatLevels(int generation) => (1 + generation % 10, 1 + generation / 10 % 10);

    public static int WindowWidth(int generation) => DisplaySettings.MinWidth + generation % 7000;

    public static string Language(int generation) => "generation " + generation.ToString(CultureInfo.InvariantCulture);

    public static ShakeOption Shake(int generation) => (ShakeOption)(generation % 3);
}

/// <summary>Entry point of the test assembly when a test starts it as a child process.</summary>
public static class TestProgram
{
    public static int Main(string[] args) =>
        args.Length == 3 && args[0] == SaveLoop.Verb ? SaveLoop.Run(args[1], int.Parse(args[2], CultureInfo.InvariantCulture)) : 0;
}
