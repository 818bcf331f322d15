using Velmoran.Platform.Storage;

namespace Velmoran.Game.Progress;

/// <summary>The file work of the save files: one write and one read operation per file.</summary>
public static partial class FetchData
{
    /// <summary>Where the save files live and where their problems are logged. The host sets it
    /// at start-up (<c>engine.SaveFolder</c>); tests point it at a folder of their own. While it is
    /// unset nothing is read or written.</summary>
    public static SaveFolder? storage;
}
