using Microsoft.Xna.Framework;
using Velmoran.Game.Heroes;
using Velmoran.Game.Monetisation;
using Velmoran.Game.UI;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;
using static Velmoran.Game.Content.InterfaceKit;

namespace Velmoran.Game.Content;

/// <summary>
/// The advert buttons a dialog adds: the revive of the death dialog and the five coins of the
/// results dialog, and the message dialog they report to. A button starts unpressable and
/// becomes pressable once the advertising service has an advert ready; a press shows the
/// rewarded video. The dialog decides where the button sits and what shows once the offer is
/// gone (<c>levelResult</c>, made active then).
/// </summary>
public static class AdvertButtons
{
    public const string ReviveName = "Button_revive";
    public const string RewardName = "Button_reward";
    public const string MessageName = "Advert_message";
    public const string ReviveId = "revive";
    public const string RewardId = "reward";

    /// <summary>The revive button; the hero's death asks it for the offer, so it is also handed
    /// to the hero as <see cref="Movement.buttonRevive"/>.</summary>
    public static UIAdverts Revive(Scene scene, GameObject parent, Vector2 position, Movement? hero, SettingsLevel settings,
        GameObject? levelResult, GameObject? dialogModal, Vector2? size = null)
    {
        var adverts = Build(scene, ReviveName, parent, "death_revive", position, settings, levelResult, dialogModal, size);
        adverts.revive = true;
        adverts.adBtn = ReviveId;
        if (hero != null)
        {
            adverts.hero = hero.gameObject;
            hero.buttonRevive = adverts.gameObject;
        }
        return adverts;
    }

    /// <summary>The reward button of the results dialog (five coins, saved at once). The end
    /// sign asks it <see cref="UIAdverts.listenAndCheckReady"/> before it opens the dialog.</summary>
    public static UIAdverts Reward(Scene scene, GameObject parent, Vector2 position, SettingsLevel settings,
        GameObject? levelResult, GameObject? dialogModal, Vector2? size = null)
    {
        var adverts = Build(scene, RewardName, parent, "results_reward", position, settings, levelResult, dialogModal, size);
        adverts.reward = true;
        adverts.adBtn = RewardId;
        return adverts;
    }

    /// <summary>The dialog the advert buttons tell their news in ("Ad skipped", ...): a "ModalText"
    /// label and a button that closes it. Build it after the dialogs it opens over.</summary>
    public static GameObject MessageDialog(Scene scene, GameObject canvas)
    {
        var dialog = Dialog(scene, MessageName, canvas, "advert_title", new Vector2(820, 420));
        var frame = dialog.FindChild("Frame")!;
        Label(scene, UIAdverts.ModalTextName, frame, "", new Vector2(0, 10), new Vector2(700, 110), 44);
        var ok = Button(scene, "Ok", frame, "dialog_ok", new Vector2(0, -120), b => b.closeDialog(), new Vector2(300, 112));
        ok.closeModalDialogs = [dialog];
        return dialog;
    }

    private static UIAdverts Build(Scene scene, string name, GameObject parent, string phrase, Vector2 position,
        SettingsLevel settings, GameObject? levelResult, GameObject? dialogModal, Vector2? size)
    {
        var button = Button(scene, name, parent, phrase, position,
            b => b.GetComponent<UIAdverts>()?.ShowRewardedVideo(Movement.RewardedVideoPlacement), size ?? new Vector2(620, 112), 36);
        var go = button.gameObject;
        // Pressable once the service says an advert is ready.
        go.GetComponent<Button>()!.interactable = false;
        var adverts = go.AddComponent<UIAdverts>();
        adverts.gameId = scene.Engine.ServiceSettings.gameId;
        adverts.levelSettings = settings;
        adverts.levelResult = levelResult;
        adverts.dialogModal = dialogModal;
        return adverts;
    }
}
