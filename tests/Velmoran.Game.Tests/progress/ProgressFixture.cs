using Velmoran.Game.Progress;
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.Storage;

namespace Velmoran.Game.Tests.Progress;

/// <summary>The global records are process-wide, so tests that touch them run one at a time
/// in this collection, never beside another test.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalRecords
{
    public const string Name = "global records";
}

/// <summary>Fresh-install records and an empty save folder of the test's own, with a quiet log.</summary>
public sealed class ProgressFixture : IDisposable
{
    public ProgressFixture()
    {
        Folder = Directory.CreateTempSubdirectory("velmoran-saves-").FullName;
        Log = new Log { WriteToConsole = false };
        Storage = new SaveFolder(Folder, Log);
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        FetchData.storage = Storage;
    }

    public string Folder { get; }
    public Log Log { get; }
    public SaveFolder Storage { get; }

    public string PathOf(string name) => Storage.PathOf(name);

    /// <summary>Puts a record in a save file's place as it stands, past the game's own writer,
    /// which refuses what its reader would.</summary>
    public void Plant(string name, NrbfObject record) => File.WriteAllBytes(PathOf(name), NrbfWriter.ToBytes(record));

    public void Dispose()
    {
        FetchData.storage = null;
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        Directory.Delete(Folder, recursive: true);
    }
}
