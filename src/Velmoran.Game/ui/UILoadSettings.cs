using Velmoran.Game.Progress;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;

namespace Velmoran.Game.UI;

/// <summary>
/// The scene's music player: reads the settings file at start (and puts the stored language in
/// force), starts its music, keeps the music at the chosen loudness and holds it while the game is paused (but not on the results of a
/// finished level, nor behind the curtains of a load, which hold the level still with the same
/// mark: the music plays on until the next scene takes over). The music fades in and out rather
/// than cutting (see <see cref="MusicFade"/>).
/// </summary>
public sealed class UILoadSettings : Behaviour
{
    public bool settingsLoaded;

    private AudioSource? soundPlayer;
    private LoadingScreen? loadingScreen;
    private bool musicPaused;

    /// <summary>Seconds the music takes to fade in or out, on real time: at a scene's start and
    /// end and across a pause.</summary>
    public const float MusicFade = 0.4f;

    public override int StartOrder => StartOrders.SettingsLoader;

    protected override void Start()
    {
        GameTempSettings.loadSettings();
        UILanguage.applyStored(gameObject.scene.Engine);
        GameTempSettings.settingsLoaded = true;
        settingsLoaded = true;
        soundPlayer = GetComponent<AudioSource>();
        loadingScreen = gameObject.scene.FindFirst<LoadingScreen>(includeInactive: true);
        if (soundPlayer != null) soundPlayer.fade = MusicFade;
        if (soundPlayer == null || soundPlayer.clip == null || soundPlayer.isPlaying) return;
        soundPlayer.loop = true;
        soundPlayer.volume = GameTempSettings.UIMusicLoudness;
        soundPlayer.Play();
    }

    protected override void Update()
    {
        if (soundPlayer == null) return;
        soundPlayer.volume = GameTempSettings.UIMusicLoudness;
        bool hold = GameTempSettings.gameIsPaused && !GameTempSettings.gameIsFinished && loadingScreen?.isLoading != true;
        if (hold == musicPaused) return;
        musicPaused = hold;
        if (hold) soundPlayer.Pause();
        else soundPlayer.UnPause();
    }
}
