using Velmoran.Platform.Audio;

namespace Velmoran.Platform.Core;

public sealed partial class Engine
{
    /// <summary>Where sound goes; the desktop host replaces the silent default with the device.</summary>
    public IAudioOutput Audio { get; set; } = new SilentAudioOutput();

    /// <summary>The fades of music voices, stepped on real time every frame; they outlive scenes.</summary>
    public AudioFader Fader => fader ??= new AudioFader(() => Audio);

    private AudioFader? fader;
}
