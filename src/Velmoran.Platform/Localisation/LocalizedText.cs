using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Platform.Localisation;

/// <summary>
/// Shows a phrase, by its phrase name, on the text label of its object in the current language,
/// and follows every change of language at once.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    private string phraseNameField = "";
    private bool listening;
    private bool startedOnce;

    /// <summary>The phrase shown; setting it relabels at once.</summary>
    public string phraseName
    {
        get => phraseNameField;
        set
        {
            phraseNameField = value ?? "";
            Refresh();
        }
    }

    protected internal override void Start()
    {
        startedOnce = true;
        Listen(true);
        Refresh();
    }

    protected internal override void OnEnable()
    {
        // Before the first start the label may be destroyed unstarted, which never calls OnDestroy:
        // listening only from Start on keeps the engine-wide event from holding dead labels.
        if (!startedOnce) return;
        Listen(true);
        Refresh();
    }

    protected internal override void OnDisable() => Listen(false);

    protected internal override void OnDestroy() => Listen(false);

    private void Listen(bool on)
    {
        if (on == listening) return;
        listening = on;
        var service = scene.Engine.Localisation;
        if (on) service.languageChanged += Refresh;
        else service.languageChanged -= Refresh;
    }

    private void Refresh()
    {
        if (phraseNameField.Length == 0) return;
        var label = GetComponent<Text>();
        if (label != null) label.text = scene.Engine.Localisation.Phrase(phraseNameField);
    }
}
