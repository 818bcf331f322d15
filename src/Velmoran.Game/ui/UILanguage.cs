using Microsoft.Xna.Framework;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.UI;

/// <summary>
/// A language button. The button of the language in use shows as chosen (its mark shown, its
/// name in gold); every other one stays pressable, so any language can be chosen again at any
/// time. Choosing one switches every translated text at once and counts as an unsaved change of
/// the settings, so the save buttons offer to keep it.
/// </summary>
public sealed class UILanguage : Behaviour
{
    public const string ChosenMarkName = "Chosen";

    public static readonly Color ChosenColour = new(255, 206, 120);
    public static readonly Color OtherColour = new(246, 222, 178, 170);

    /// <summary>The language's name as the phrase tables name it ("Deutsch").</summary>
    public string language = "";

    private GameObject? mark;
    private Text? label;
    private bool shownChosen;
    private bool shown;

    protected override void Start()
    {
        mark = gameObject.FindChild(ChosenMarkName);
        label = gameObject.GetComponentInChildren<Text>();
    }

    protected override void Update()
    {
        bool chosen = scene.Engine.Localisation.currentLanguage == language;
        if (shown && chosen == shownChosen) return;
        shown = true;
        shownChosen = chosen;
        mark?.SetActive(chosen);
        if (label != null) label.color = chosen ? ChosenColour : OtherColour;
    }

    public void changeLanguage(string lang)
    {
        var localisation = scene.Engine.Localisation;
        localisation.currentLanguage = lang;
        // A name no phrase table has leaves the language (and the setting) as it was.
        if (localisation.currentLanguage != lang || GameTempSettings.UILanguage == lang) return;
        GameTempSettings.UILanguage = lang;
        GameTempSettings.changesExist = true;
    }

    /// <summary>Puts the stored language in force, when the phrase tables offer it.</summary>
    public static void applyStored(Engine engine)
    {
        var localisation = engine.Localisation;
        if (localisation.languages.Contains(GameTempSettings.UILanguage)) localisation.currentLanguage = GameTempSettings.UILanguage;
    }
}
