using Velmoran.Platform.Storage;

namespace Velmoran.Platform.Core;

public sealed partial class Engine
{
    private SaveFolder? saveFolder;

    /// <summary>The save files' folder (<see cref="DataFolder"/>), reporting to this engine's log.</summary>
    public SaveFolder SaveFolder => saveFolder ??= new SaveFolder(DataFolder, Log);
}
