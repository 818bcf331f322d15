using Velmoran.Game.Progress;
using Velmoran.Platform.Core;

namespace Velmoran.Game.Monetisation;

/// <summary>
/// What an advert on screen takes from the game and gives back when it is over: the music
/// loudness, the pause flag and the time scale. What they were before is kept, so an advert
/// over a dead hero leaves the game paused, and one that ends in an error still gives the
/// game back. Held by each advert button; only the button that showed an advert holds.
/// </summary>
internal sealed class AdvertHold
{
    private float loudness;
    private bool paused;
    private float timeScale;

    public bool holding { get; private set; }

    /// <summary>Silences the music and stops the game; returns the loudness it silenced.</summary>
    public float Begin(Clock clock)
    {
        loudness = GameTempSettings.UIMusicLoudness;
        paused = GameTempSettings.gameIsPaused;
        timeScale = clock.timeScale;
        GameTempSettings.musicLoudnessBeforeAdvert = loudness;
        GameTempSettings.UIMusicLoudness = 0f;
        GameTempSettings.gameIsPaused = true;
        clock.timeScale = 0f;
        holding = true;
        return loudness;
    }

    /// <summary>Gives back what <see cref="Begin"/> took; does nothing when nothing is held.</summary>
    public void End(Clock clock)
    {
        if (!holding) return;
        holding = false;
        GameTempSettings.UIMusicLoudness = loudness;
        GameTempSettings.musicLoudnessBeforeAdvert = null;
        GameTempSettings.gameIsPaused = paused;
        clock.timeScale = timeScale;
    }
}
