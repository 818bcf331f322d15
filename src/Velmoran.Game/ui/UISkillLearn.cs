using Velmoran.Game.Progress;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;

namespace Velmoran.Game.UI;

/// <summary>
/// Learns a skill for its price, with a sound, and saves coins and skills at once. A skill is
/// learned once: a second press (a double tap) on a learned skill, a skill the bank cannot pay
/// for, or an index outside the skill list does nothing.
/// </summary>
public sealed class UISkillLearn : Behaviour
{
    public const string SoundsControllerName = "SoundsController";

    public AudioClip? soundUnlock;

    private AudioSource? soundsController;

    protected override void Start() =>
        soundsController = gameObject.parent?.FindChild(SoundsControllerName)?.GetComponent<AudioSource>();

    public void unlockSkill(int skillIndex)
    {
        var skill = SkillList.At(skillIndex);
        if (skill == null || skill.status || GameTempData.getCoins() < skill.learnPrice) return;
        soundsController?.PlayOneShot(soundUnlock, GameTempSettings.UIEffectsLoudness);
        skill.status = true;
        GameTempData.setCoins(-skill.learnPrice);
        GameTempData.saveCoins();
        GameTempData.saveSkills();
    }
}
