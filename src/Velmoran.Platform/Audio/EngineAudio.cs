using Velmoran.Platform.Audio;

namespace Velmoran.Platform.Core;

public sealed partial class Engine
{
    /// <summary>Where sound goes; the desktop host replaces the silent default with the device.</summary>
    public IAudioOutput Audio { get; set; } = new SilentAudioOutput();
}
