using System.Collections;
using Velmoran.Game.Progress;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.UI;

/// <summary>
/// A settings slider: it edits the control size, the music loudness or the effects loudness
/// (the flags say which) and marks the settings as changed when its value moves them. The music
/// follows at once (the music player reads the loudness every frame); the effects slider plays
/// its sample at the new loudness while it is dragged, so both are heard as they change.
/// </summary>
public sealed class UISlider : Behaviour
{
    public const float DefaultSize = 1f;
    public const float DefaultLoudness = 0.5f;

    /// <summary>The smallest and largest control size the size slider offers: a control is
    /// always big enough to find and press.</summary>
    public const float MinSize = 0.6f;
    public const float MaxSize = 1.6f;

    /// <summary>Shortest gap between two samples while the effects slider moves.</summary>
    public const float SampleGap = 0.12f;

    /// <summary>The settings this slider edits.</summary>
    public bool UISize;
    public bool UIMusicLoudness;
    public bool UIEffectsLoudness;

    /// <summary>Played at the new effects loudness while the effects slider moves.</summary>
    public AudioClip? sampleSound;

    private Slider? slider;
    private AudioSource? player;
    private Routine? showSettingsHandle;
    private double lastSample = double.NegativeInfinity;

    protected override void Start()
    {
        slider = GetComponent<Slider>();
        player = GetComponent<AudioSource>();
        StopRoutine(showSettingsHandle);
        showSettingsHandle = StartRoutine(showSettingsDelay());
    }

    /// <summary>Shows the loaded settings once every start step of the scene has run. Unscaled,
    /// so the screen also starts inside a paused level.</summary>
    private IEnumerator showSettingsDelay()
    {
        yield return new WaitForSecondsRealtime(0.1f);
        cancelSlider();
    }

    public void updateUISize()
    {
        if (slider == null) return;
        if (slider.value != GameTempSettings.UISize) GameTempSettings.changesExist = true;
        GameTempSettings.UISize = slider.value;
    }

    public void updateUIMusicLoudness()
    {
        if (slider == null) return;
        if (slider.value != GameTempSettings.UIMusicLoudness) GameTempSettings.changesExist = true;
        GameTempSettings.UIMusicLoudness = slider.value;
    }

    public void updateUIEffectsLoudness()
    {
        if (slider == null) return;
        bool moved = slider.value != GameTempSettings.UIEffectsLoudness;
        if (moved) GameTempSettings.changesExist = true;
        GameTempSettings.UIEffectsLoudness = slider.value;
        if (moved) PlaySample();
    }

    /// <summary>Moves the slider to the setting in memory (as loaded), changing nothing.</summary>
    public void cancelSlider()
    {
        if (slider == null) return;
        if (UISize)
        {
            slider.value = GameTempSettings.UISize;
            updateUISize();
        }
        if (UIMusicLoudness)
        {
            slider.value = GameTempSettings.UIMusicLoudness;
            updateUIMusicLoudness();
        }
        if (UIEffectsLoudness)
        {
            slider.value = GameTempSettings.UIEffectsLoudness;
            updateUIEffectsLoudness();
        }
    }

    /// <summary>Puts the slider's settings back to their defaults and keeps that in the settings
    /// file at once, beside the values saved there before (other unsaved changes stay unsaved).</summary>
    public void resetSlider()
    {
        if (slider == null) return;
        var saved = SavedSettings.Read();
        if (UISize)
        {
            GameTempSettings.UISize = saved.UISize = DefaultSize;
            slider.value = GameTempSettings.UISize;
            updateUISize();
        }
        if (UIMusicLoudness)
        {
            GameTempSettings.UIMusicLoudness = saved.UIMusicLoudness = DefaultLoudness;
            slider.value = GameTempSettings.UIMusicLoudness;
            updateUIMusicLoudness();
        }
        if (UIEffectsLoudness)
        {
            GameTempSettings.UIEffectsLoudness = saved.UIEffectsLoudness = DefaultLoudness;
            slider.value = GameTempSettings.UIEffectsLoudness;
            updateUIEffectsLoudness();
        }
        SavedSettings.Write(saved);
    }

    /// <summary>One step along the slider, for the keyboard and gamepad (the − and + buttons).</summary>
    public void step(float by)
    {
        if (slider != null) slider.value += by;
    }

    private void PlaySample()
    {
        double now = Time.unscaledTime;
        if (player == null || sampleSound == null || now - lastSample < SampleGap) return;
        lastSample = now;
        player.PlayOneShot(sampleSound, GameTempSettings.UIEffectsLoudness);
    }
}
