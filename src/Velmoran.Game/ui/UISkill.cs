using System.Globalization;
using Microsoft.Xna.Framework;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.UI;

/// <summary>
/// One card of the skills screen: the skill's price on its learn button, or the learned mark,
/// and the card and description coloured by whether the skill is learned. The learn button only
/// reacts while the bank holds the price.
/// </summary>
public sealed class UISkill : Behaviour
{
    public static readonly Color LearnedCard = new(18, 55, 82, 255);
    public static readonly Color LearnedText = new(0, 209, 35, 255);
    public static readonly Color UnlearnedCard = new(13, 42, 65, 255);
    public static readonly Color UnlearnedText = new(255, 188, 30, 255);

    /// <summary>Index of the skill in <see cref="GameTempData.skillData"/>.</summary>
    public int skillIndex;

    /// <summary>The skill's state as last seen.</summary>
    public bool skillUnlocked;

    public GameObject? unlockButton;
    public GameObject? unlockedIcon;
    public Text? description;
    public Image? skillImage;

    private Button? button;
    private bool shown;
    private bool lastShown;

    protected override void Start()
    {
        unlockButton = gameObject.FindChild("Unlock");
        unlockedIcon = gameObject.FindChild("Unlocked");
        description = gameObject.FindChild("Description")?.GetComponent<Text>();
        skillImage = GetComponent<Image>();
        button = unlockButton?.GetComponent<Button>();
        var price = unlockButton?.FindChild("Value")?.GetComponent<Text>();
        if (price != null && Skill() is { } skill) price.text = skill.learnPrice.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        var skill = Skill();
        skillUnlocked = skill?.status ?? false;
        if (button != null) button.interactable = skill != null && !skillUnlocked && GameTempData.getCoins() >= skill.learnPrice;
        if (shown && skillUnlocked == lastShown) return;
        shown = true;
        lastShown = skillUnlocked;
        unlockButton?.SetActive(!skillUnlocked);
        unlockedIcon?.SetActive(skillUnlocked);
        if (skillImage != null) skillImage.color = skillUnlocked ? LearnedCard : UnlearnedCard;
        if (description != null) description.color = skillUnlocked ? LearnedText : UnlearnedText;
    }

    /// <summary>The card's skill, or null when the index is outside the list.</summary>
    private SkillData? Skill() => SkillList.At(skillIndex);
}

/// <summary>Looks up a skill by its index.</summary>
internal static class SkillList
{
    public static SkillData? At(int index)
    {
        var skills = GameTempData.skillData;
        return index >= 0 && index < skills.Count ? skills[index] : null;
    }
}
