using Velmoran.Game.Heroes;
using Velmoran.Game.UI;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Localisation;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.LevelObjects;

/// <summary>
/// A zone of the fire skill's charges, acting once and then gone: stepping in with
/// <see cref="powerOn"/> gives unlimited charges (full at once) and says so; leaving one with
/// <see cref="powerOff"/> takes them away again; one with <see cref="justModalDialog"/> only shows
/// its message, <see cref="delay"/> seconds after the hero came in (a fall into it has landed by
/// then). Only the hero's reach sets a zone off: enemies, pickups and the hero's feet pass through.
/// </summary>
public sealed class InfinityCharges : Behaviour
{
    [LevelField] public bool powerOn;
    [LevelField] public bool powerOff;
    [LevelField] public bool justModalDialog;

    /// <summary>The message dialog (its "ModalText" shows <see cref="textPhrase"/>).</summary>
    public GameObject? dialogModal;

    [LevelField] public float delay = 0.8f;
    [LevelField] public string textPhrase = "";

    private readonly Delay afterFall;

    public InfinityCharges()
    {
        afterFall = new Delay(this, () =>
        {
            ShowMessage();
            scene.Destroy(gameObject);
        });
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (HeroReach.Of(other) is not { } hero) return;
        if (powerOn)
        {
            hero.unlimitedCharges = true;
            hero.changeSkillCharges(Movement.MaxSkillCharges);
            ShowMessage();
            scene.Destroy(gameObject);
        }
        if (justModalDialog) afterFall.Start(delay);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!powerOff || HeroReach.Of(other) is not { unlimitedCharges: true } hero) return;
        hero.unlimitedCharges = false;
        scene.Destroy(gameObject);
    }

    private void ShowMessage()
    {
        var text = dialogModal?.FindDescendant(Sign.ModalTextName);
        if (text != null) (text.GetComponent<LocalizedText>() ?? text.AddComponent<LocalizedText>()).phraseName = textPhrase;
        dialogModal?.GetComponent<UIDialog>()?.openDialog();
    }
}
