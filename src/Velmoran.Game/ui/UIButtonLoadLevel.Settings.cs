using Velmoran.Game.Progress;

namespace Velmoran.Game.UI;

// The settings screens' operations: saving, cancelling and resetting the settings and the
// control layout.
public sealed partial class UIButtonLoadLevel
{
    public void saveSettings()
    {
        GameTempSettings.changesExist = false;
        GameTempSettings.saveSettings();
    }

    public void saveControlSettings()
    {
        for (int i = 0; i < settingControls.Count; i++) settingControls[i]?.GetComponent<ChangeUIPosition>()?.savePosition();
        GameTempSettings.saveSettings();
    }

    /// <summary>Puts the control copies back at their saved places; nothing is saved.</summary>
    public void cancelControlSettings()
    {
        for (int i = 0; i < settingControls.Count; i++) settingControls[i]?.GetComponent<ChangeUIPosition>()?.cancelPosition();
    }

    /// <summary>Puts every listed control back at its default place and saves that.</summary>
    public void resetControlSettings()
    {
        for (int i = 0; i < settingControls.Count; i++) settingControls[i]?.GetComponent<ChangeUIPosition>()?.resetPosition();
        GameTempSettings.saveSettings();
    }

    /// <summary>Drops the unsaved changes: the settings come back from the file (the language
    /// with them) and the sliders show them.</summary>
    public void cancelSettings()
    {
        GameTempSettings.changesExist = false;
        GameTempSettings.loadSettings();
        UILanguage.applyStored(gameObject.scene.Engine);
        for (int i = 0; i < settingSliders.Count; i++) settingSliders[i]?.GetComponent<UISlider>()?.cancelSlider();
    }

    /// <summary>Puts the listed sliders' settings (the control size) back to their defaults and
    /// keeps that in the settings file at once; other unsaved changes stay as they are.</summary>
    public void resetUISizeSettings()
    {
        for (int i = 0; i < settingSliders.Count; i++) settingSliders[i]?.GetComponent<UISlider>()?.resetSlider();
    }
}
