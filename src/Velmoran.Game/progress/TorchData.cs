namespace Velmoran.Game.Progress;

/// <summary>One lit torch of a level, by its index within the level.</summary>
public sealed class TorchData
{
    public bool torchStatus;
    public int torchIndex;

    public TorchData(bool torchStatus, int torchIndex)
    {
        this.torchStatus = torchStatus;
        this.torchIndex = torchIndex;
    }
}
