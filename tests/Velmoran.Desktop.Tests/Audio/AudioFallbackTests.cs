/*
 * Checks how DeviceAudioOutput.OpenOrSilent sorts the failures met while opening a device. Both
 * tests hand it an opener that throws, so the outcome depends on the exception and not on the
 * machine's sound hardware. Four kinds of failure must end in a silent output and one warning,
 * while an OutOfMemoryException must reach the caller.
 */
using Microsoft.Xna.Framework.Audio;
using Velmoran.Desktop.Audio;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Content;
using Velmoran.Platform.Diagnostics;

namespace Velmoran.Desktop.Tests.Audio;

public sealed class AudioFallbackTests
{
    /// <summary>
    /// Each entry is a separate run of the theory. The third carries its cause as an inner
    /// exception, as .NET does when a static constructor throws.
    /// </summary>
    public static TheoryData<Exception> DeviceFailures => new()
    {
        new NoAudioHardwareException("no device"),
        new DllNotFoundException("libopenal"),
        new TypeInitializationException("OpenALSoundController", new InvalidOperationException("alcOpenDevice")),
        new InvalidOperationException("context could not be made"),
    };

    [Theory]
    [MemberData(nameof(DeviceFailures))]
    public void Without_a_device_the_game_goes_silent_with_exactly_one_warning(Exception failure)
    {
        var log = new Log { WriteToConsole = false };
        var output = DeviceAudioOutput.OpenOrSilent(new Assets("content", log), log, (_, _) => throw failure);

        var silent = Assert.IsType<SilentAudioOutput>(output);
        Assert.Equal([(LogLevel.Warning, DeviceAudioOutput.NoDeviceWarning)], log.Lines);
        // Sound keeps "playing" in the silent output, so the game's own checks still work.
        int voice = silent.Play(new AudioClip("music/menu.wav"), 0.5f, loop: true);
        Assert.True(silent.IsPlaying(voice));
    }

    [Fact]
    public void A_fault_that_is_not_about_the_device_is_not_hidden()
    {
        var log = new Log { WriteToConsole = false };
        Assert.Throws<OutOfMemoryException>(() =>
            DeviceAudioOutput.OpenOrSilent(new Assets("content", log), log, (_, _) => throw new OutOfMemoryException()));
    }
}
