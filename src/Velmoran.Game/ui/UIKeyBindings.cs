using Microsoft.Xna.Framework.Input;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.Input;
using Velmoran.Platform.UI;

namespace Velmoran.Game.UI;

/// <summary>
/// The keys page: every action with its keyboard key and gamepad button, each changed by pressing
/// its button and then the new key or button. Changes wait in a copy of the bindings, shown at
/// once (a key that another action held swaps with it, and a note says so) until Save writes them
/// to the controls file; Cancel drops them and Reset puts the defaults in the copy. The page also
/// holds the camera shake and the mute-in-the-background choices, saved with the keys.
/// While it waits for a key, Escape (or the gamepad's Back) stops waiting and changes nothing.
/// </summary>
public sealed class UIKeyBindings : Behaviour
{
    public const string PressKeyPhrase = "keys_press_key";
    public const string PressButtonPhrase = "keys_press_button";
    public const string SwappedPhrase = "keys_swapped";
    public const string RefusedPhrase = "keys_refused";

    /// <summary>Content: per action (in <see cref="ActionMap.Actions"/> order) the label of its key and of its button.</summary>
    public List<Text?> keyLabels = new();
    public List<Text?> buttonLabels = new();
    /// <summary>Content: the line that tells of a swap.</summary>
    public Text? note;
    public Text? shakeLabel;
    public Text? muteLabel;

    private readonly ActionMap pending = new();
    private ShakeOption pendingShake = ShakeOption.Full;
    private bool pendingMute;
    private GameAction? listening;
    private bool listeningForButton;
    private string noteText = "";

    /// <summary>The bindings as the page shows them, saved or not.</summary>
    public ActionMap Pending => pending;

    public ShakeOption PendingShake => pendingShake;

    public bool PendingMute => pendingMute;

    /// <summary>The action waiting for its new key or button, if any.</summary>
    public GameAction? Listening => listening;

    protected override void OnEnable() => scene.Engine.Localisation.languageChanged += Refresh;

    protected override void OnDisable()
    {
        scene.Engine.Localisation.languageChanged -= Refresh;
        StopListening();
    }

    protected override void OnDestroy() => scene.Engine.Localisation.languageChanged -= Refresh;

    /// <summary>Shows the bindings and options in use; called as the page opens.</summary>
    public void open()
    {
        var engine = scene.Engine;
        pending.CopyFrom(engine.Input.Bindings);
        pendingShake = ControlSettings.cameraShake(engine);
        pendingMute = engine.Screen.muteWhenUnfocused;
        noteText = "";
        StopListening();
        Refresh();
    }

    /// <summary>Waits for the next key (or, with <paramref name="gamepad"/>, button) for <paramref name="action"/>.</summary>
    public void listen(GameAction action, bool gamepad)
    {
        listening = action;
        listeningForButton = gamepad;
        noteText = "";
        Input.BeginCapture();
        Refresh();
    }

    protected override void Update()
    {
        if (listening is not { } action || !Input.TakeCaptured(out var key, out var button)) return;
        var localisation = scene.Engine.Localisation;
        if (key == Keys.Escape || button == Buttons.Back)
        {
            StopListening();
            Refresh();
            return;
        }
        bool fits = listeningForButton ? button != 0 && !ActionMap.IsReservedButton(button) : key != Keys.None && !ActionMap.IsReservedKey(key);
        if (!fits)
        {
            // Another device, or a key that keeps its own meaning: keep waiting.
            Input.BeginCapture();
            return;
        }
        StopListening();
        bool moved = listeningForButton ? pending.ButtonOf(action) != button : pending.KeyOf(action) != key;
        var swapped = listeningForButton ? pending.BindButton(action, button) : pending.BindKey(action, key);
        bool bound = listeningForButton ? pending.ButtonOf(action) == button : pending.KeyOf(action) == key;
        if (swapped is { } other)
            noteText = string.Format(localisation.Phrase(SwappedPhrase), ActionName(other),
                listeningForButton ? localisation.ButtonText(pending.ButtonOf(other)) : localisation.KeyText(pending.KeyOf(other)));
        else if (moved && !bound)
            noteText = localisation.Phrase(RefusedPhrase);
        Refresh();
    }

    public void cycleShake()
    {
        pendingShake = pendingShake == ShakeOption.Full ? ShakeOption.Off : pendingShake + 1;
        Refresh();
    }

    public void toggleMute()
    {
        pendingMute = !pendingMute;
        Refresh();
    }

    /// <summary>Puts the defaults on the page; nothing is saved until Save.</summary>
    public void reset()
    {
        StopListening();
        pending.ResetAll();
        pendingShake = ShakeOption.Full;
        pendingMute = false;
        noteText = "";
        Refresh();
    }

    /// <summary>Makes the page's bindings and options the game's and writes them to the controls file.</summary>
    public void save()
    {
        StopListening();
        var engine = scene.Engine;
        engine.Input.Bindings.CopyFrom(pending);
        ControlSettings.setCameraShake(engine, pendingShake);
        engine.Screen.muteWhenUnfocused = pendingMute;
        ControlSettings.save(engine);
    }

    /// <summary>Drops the page's changes: the bindings in use stay as they were.</summary>
    public void cancel()
    {
        StopListening();
        pending.CopyFrom(scene.Engine.Input.Bindings);
        noteText = "";
    }

    private void StopListening()
    {
        if (listening != null) Input.EndCapture();
        listening = null;
    }

    private string ActionName(GameAction action) => scene.Engine.Localisation.Phrase(ActionPhrase(action));

    public static string ActionPhrase(GameAction action) => "action_" + action.ToString().ToLowerInvariant();

    public static string ShakePhrase(ShakeOption option) => "shake_" + option.ToString().ToLowerInvariant();

    private void Refresh()
    {
        var localisation = scene.Engine.Localisation;
        for (int i = 0; i < ActionMap.Actions.Length; i++)
        {
            var action = ActionMap.Actions[i];
            bool waiting = listening == action;
            if (i < keyLabels.Count && keyLabels[i] is { } keyLabel)
                keyLabel.text = waiting && !listeningForButton ? localisation.Phrase(PressKeyPhrase) : localisation.KeyText(pending.KeyOf(action));
            if (i < buttonLabels.Count && buttonLabels[i] is { } buttonLabel)
                buttonLabel.text = waiting && listeningForButton ? localisation.Phrase(PressButtonPhrase) : localisation.ButtonText(pending.ButtonOf(action));
        }
        if (note != null) note.text = noteText;
        if (shakeLabel != null) shakeLabel.text = localisation.Phrase(ShakePhrase(pendingShake));
        if (muteLabel != null) muteLabel.text = localisation.Phrase(pendingMute ? "option_on" : "option_off");
    }
}
