namespace Velmoran.Game.Progress;

/// <summary>The torches lit in one level. A record exists only once the level has a lit torch,
/// so it always starts with that torch.</summary>
public sealed class LevelData
{
    public int level;
    public List<TorchData> torchInfo;

    public LevelData(int level, TorchData torchData)
    {
        this.level = level;
        torchInfo = new List<TorchData> { torchData };
    }

    /// <summary>A record read back from a save file, which carries its whole list.</summary>
    internal LevelData(int level, List<TorchData> torchInfo)
    {
        this.level = level;
        this.torchInfo = torchInfo;
    }
}
