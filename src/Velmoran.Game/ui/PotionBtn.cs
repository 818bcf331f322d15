using System.Globalization;
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.Input;
using Velmoran.Platform.UI;

namespace Velmoran.Game.UI;

/// <summary>
/// A potion button of the level's interface: health potions once potions are unlocked, mana
/// potions once the fire skill is; hidden and let through by touches otherwise. It shows the
/// count and a full or an empty flask. Its key (or gamepad button) drinks like a touch.
/// </summary>
public sealed class PotionBtn : Behaviour
{
    public int potions;
    public GameObject? fullPotion;
    public GameObject? emptyPotion;
    public Text? potionsText;
    public Text? shadowText;
    public GameObject? hero;
    public bool healthPotion;
    public bool manaPotion;
    public CanvasGroup? canvas;

    protected override void Start()
    {
        potions = 0;
        fullPotion = gameObject.FindChild("Full");
        emptyPotion = gameObject.FindChild("Empty");
        potionsText = gameObject.FindChild("Value")?.GetComponent<Text>();
        shadowText = gameObject.FindChild("Shadow")?.GetComponent<Text>();
        canvas = GetComponent<CanvasGroup>();
    }

    protected override void Update()
    {
        if (healthPotion) Follow(GameTempData.potionUnlocked, GameTempData.getPotions(), GameAction.HealthPotion);
        if (manaPotion) Follow(GameTempData.skillUnlocked, GameTempData.getManaPotions(), GameAction.ManaPotion);
        bool empty = potions == 0;
        if (emptyPotion != null && emptyPotion.activeSelf != empty) emptyPotion.SetActive(empty);
        if (fullPotion != null && fullPotion.activeSelf == empty) fullPotion.SetActive(!empty);
    }

    /// <summary>Shown while <paramref name="unlocked"/>, with the count when it changed; the key
    /// drinks only while the button is there and the hero takes input.</summary>
    private void Follow(bool unlocked, int count, GameAction key)
    {
        if (canvas != null)
        {
            canvas.alpha = unlocked ? 1f : 0f;
            canvas.blocksRaycasts = unlocked;
        }
        if (!unlocked) return;
        if (potions != count)
        {
            potions = count;
            var text = count.ToString(CultureInfo.InvariantCulture);
            if (potionsText != null) potionsText.text = text;
            if (shadowText != null) shadowText.text = text;
        }
        if (Input.GetActionDown(key) && !GameTempSettings.gameIsPaused && !GameTempSettings.gameEnd) usePotion();
    }

    /// <summary>Drinks one potion of the button's kind; the hero decides whether there is one.</summary>
    public void usePotion()
    {
        var movement = hero?.GetComponent<Movement>();
        if (movement == null) return;
        if (healthPotion) movement.usePotion(1);
        if (manaPotion) movement.useManaPotion(1);
    }
}
