using Microsoft.Xna.Framework;
using Velmoran.Game.Heroes;
using Velmoran.Game.UI;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;
using static Velmoran.Game.Content.InterfaceKit;

namespace Velmoran.Game.Content;

/// <summary>
/// The heads-up display of a level, on a canvas of its own under the level's dialogs: health bar
/// with its numbers, the attack cool-down, the poison and freeze timers, the coins found and
/// banked, the potion buttons, the level's title and its torches. Also the results dialog that the
/// end sign opens, with its reward advert, and the switchers that show the advert offers of the
/// death and results dialogs only while they stand. Wires the hero's references to the pieces it
/// drives.
/// </summary>
public static class LevelHud
{
    public const int SortOrder = LevelInterface.SortOrder - 5;
    public const string HudAtlas = "ui/hud";

    /// <summary>The results dialog's name; the end sign opens it.</summary>
    public const string ResultsDialogName = "Level_results";

    /// <summary>The tiny torch (5 × 8 pixels) at one interface pixel a pixel.</summary>
    public static readonly Vector2 TinyTorch = new(15, 24);

    /// <summary>Unlit torch icons are the lit picture, faint.</summary>
    public static readonly Color UnlitTorch = new(255, 255, 255, 80);

    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Shade = new(12, 10, 14, 200);
    private static readonly Color Dim = new(246, 222, 178, 170);

    // The column at the top left: icons at the left edge, bars beside them; the potions at the
    // top right beside the pause button; the title between. All of it fits the smallest canvas
    // (960 units wide) without touching.
    private const float IconX = 60, BarLeft = 102, IconSize = 48;
    private static readonly Vector2 BarSize = new(276, 60);
    private static readonly Vector2 ThinBarSize = new(276, 24);
    private static readonly Vector2 TimerSize = new(204, 24);
    private static readonly Vector2 PotionSize = new(96, 96);
    private static readonly Vector2 TopRight = new(1f, 1f);

    /// <param name="interfaceCanvas">The level interface's canvas, where the results dialog goes.</param>
    /// <param name="deathMenu">The death dialog, which gets the revive offer.</param>
    public static void Build(Scene scene, GameObject interfaceCanvas, LevelContext context, SettingsLevel settings,
        GameObject loading, GameObject deathMenu)
    {
        int torches = scene.Engine.Service<LevelCatalogue>()?.TorchCount(context.level) ?? 0;
        Display(scene, Canvas(scene, "Level_hud", SortOrder), context.hero, torches);
        context.resultsDialog = Results(scene, interfaceCanvas, context, settings, loading, torches);
        ReviveSwitch(deathMenu, settings);
    }

    // ---- the display -----------------------------------------------------------------------

    /// <summary>The display on <paramref name="canvas"/>, its pieces handed to the hero that drives them.</summary>
    internal static void Display(Scene scene, GameObject canvas, Movement? movement, int torches)
    {
        var hero = movement?.gameObject;
        var healthBar = Health(scene, canvas, hero);
        var attackTimer = AttackTimer(scene, canvas);
        var coinsCounter = Coins(scene, canvas, hero);
        var poison = StatusTimer(scene, canvas, "Poison_timer", "icon_poison", "bar_thin_poison", -222);
        var freeze = StatusTimer(scene, canvas, "Freeze_timer", "icon_frost", "bar_thin_freeze", -282);
        Potion(scene, canvas, "Health_potion", hero, health: true, new Vector2(-330, -78));
        Potion(scene, canvas, "Mana_potion", hero, health: false, new Vector2(-210, -78));
        Title(scene, canvas, torches);

        if (movement != null)
        {
            movement.healthBar = healthBar;
            movement.attackTimer = attackTimer;
            movement.coinsCounter = coinsCounter;
            movement.poisonSlider = poison;
            movement.freezeSlider = freeze;
        }
    }

    private static GameObject Health(Scene scene, GameObject canvas, GameObject? hero)
    {
        float y = -60;
        Icon(scene, canvas, "Health_icon", SkinAtlas, "icon_heart", new Vector2(IconX, y), IconSize, Color.Red);
        var frame = Rect(scene, "Health_frame", canvas, TopLeft, new Vector2(BarLeft + BarSize.X / 2, y), BarSize);
        Skinned(frame, "bar_frame", Shade);
        var bar = Rect(scene, "Health_bar", canvas, TopLeft, new Vector2(BarLeft + BarSize.X / 2, y), BarSize);
        Skinned(bar, "bar_health", new Color(200, 40, 40));
        // The numbers, over the bar and not cut by its fill.
        var text = Label(scene, "HpText", bar, "", new Vector2(0, 2), BarSize - new Vector2(24, 0), BodySize);
        text.color = Parchment;
        bar.AddComponent<HealthBar>().Hero = hero;
        return bar;
    }

    private static GameObject AttackTimer(Scene scene, GameObject canvas)
    {
        var timer = Rect(scene, "Attack_timer", canvas, TopLeft, new Vector2(BarLeft + ThinBarSize.X / 2, -108), ThinBarSize);
        ThinBar(scene, timer, "bar_thin_attack", Gold);
        timer.AddComponent<UIAttackTimer>();
        timer.SetActive(false);
        return timer;
    }

    private static GameObject Coins(Scene scene, GameObject canvas, GameObject? hero)
    {
        float y = -162;
        Icon(scene, canvas, "Coins_icon", SkinAtlas, "icon_coin", new Vector2(IconX, y), IconSize, Gold);
        var counter = Rect(scene, "Coins_counter", canvas, TopLeft, new Vector2(BarLeft + 60, y), new Vector2(120, 60));
        var found = Label(scene, "CoinText", counter, "x0", Vector2.Zero, new Vector2(120, 60), BodySize, color: Gold);
        found.alignment = TextAlign.Left;
        counter.AddComponent<CoinsCounter>().Hero = hero;

        // The bank beside it, quieter: what the found coins will join at the level's end.
        var bank = Rect(scene, "Coins_total", canvas, TopLeft, new Vector2(BarLeft + 200, y), new Vector2(140, 60));
        Label(scene, "Value", bank, "", Vector2.Zero, new Vector2(140, 60), BodySize, color: Dim).alignment = TextAlign.Left;
        var total = bank.AddComponent<UICoinsUpdate>();
        total.openSymbol = "(";
        total.closeSymbol = ")";
        return counter;
    }

    /// <summary>A status timer: its mark and a bar (the child "Slider"); hidden until struck.</summary>
    private static GameObject StatusTimer(Scene scene, GameObject canvas, string name, string icon, string fill, float y)
    {
        var timer = Rect(scene, name, canvas, TopLeft, new Vector2(BarLeft + TimerSize.X / 2 - 42, y), new Vector2(TimerSize.X + 84, 60));
        Icon(scene, timer, "Icon", HudAtlas, icon, new Vector2(-TimerSize.X / 2, 0), IconSize, Parchment, Centre);
        var slider = Rect(scene, "Slider", timer, Centre, new Vector2(42, 0), TimerSize);
        ThinBar(scene, slider, fill, Parchment);
        timer.AddComponent<UICurse>();
        timer.SetActive(false);
        return timer;
    }

    /// <summary>A bar that fills from the left: a slider over a frame, whose "Fill" follows its value.</summary>
    private static void ThinBar(Scene scene, GameObject go, string fill, Color plain)
    {
        var slider = go.AddComponent<Slider>();
        slider.interactable = false;
        var back = Stretch(scene, "Background", go);
        HudImage(back, "bar_thin_frame", Shade);
        var bar = Stretch(scene, Slider.FillName, go);
        HudImage(bar, fill, plain);
    }

    /// <summary>A potion button: a flask full or empty, the count with its shadow, and the key
    /// that drinks it written under it.</summary>
    private static void Potion(Scene scene, GameObject canvas, string name, GameObject? hero, bool health, Vector2 at)
    {
        var go = Rect(scene, name, canvas, TopRight, at, PotionSize);
        Skinned(go, "button", Stone, blocksPointers: true);
        var group = Group(go, alpha: 0f);
        group.blocksRaycasts = false;
        Icon(scene, go, "Empty", SkinAtlas, "icon_potion_empty", Vector2.Zero, 72, Parchment, Centre);
        Icon(scene, go, "Full", SkinAtlas, health ? "icon_potion_health" : "icon_potion_mana", Vector2.Zero, 72,
            health ? Color.Red : Color.Blue, Centre);
        var corner = new Vector2(PotionSize.X / 2 - 18, -PotionSize.Y / 2 + 18);
        Label(scene, "Shadow", go, "0", corner + new Vector2(3, -3), new Vector2(60, 40), BodySize, color: Ink);
        Label(scene, "Value", go, "0", corner, new Vector2(60, 40), BodySize, color: Parchment);
        // The potion's key as the player bound it, on the device last used.
        Phrase(scene, "Key", go, health ? "hud_key_healthpotion" : "hud_key_manapotion", new Vector2(0, -PotionSize.Y / 2 - 30),
            new Vector2(96, 40), BodySize, color: Dim);

        var button = go.AddComponent<Button>();
        // Arrow keys steer the hero here; the potion has its own key.
        button.navigable = false;
        var potion = go.AddComponent<PotionBtn>();
        potion.hero = hero;
        potion.healthPotion = health;
        potion.manaPotion = !health;
        button.onClick += potion.usePotion;
    }

    /// <summary>The level's title at the top centre and, under it, one torch per torch of the level.</summary>
    private static void Title(Scene scene, GameObject canvas, int torches)
    {
        var title = Label(scene, "Level_title", canvas, "", new Vector2(0, -54), new Vector2(180, TitleSize), TitleSize, TitleFont, Gold, TopCentre);
        title.gameObject.AddComponent<UILevelText>();
        // Between the bars at the left and the potions at the right, even on the smallest canvas.
        var row = TorchRow(scene, canvas, "Level_torches", new Vector2(0, -120), TopCentre, torches, "Torch", room: 180);
        row.AddComponent<UITorchesCount>();
    }

    /// <summary>A centred row of <paramref name="count"/> small torches, unlit as authored, at
    /// most <paramref name="room"/> wide; the first is named <paramref name="firstName"/>, where
    /// the counters take the lit colour from.</summary>
    internal static GameObject TorchRow(Scene scene, GameObject parent, string name, Vector2 at, Vector2 anchor, int count,
        string firstName, float iconHeight = 36, float room = float.MaxValue)
    {
        // Rows as short as a line of text take the tiny torch, drawn whole interface pixels; many
        // torches draw closer together to keep within the room given.
        bool tiny = iconHeight <= TinyTorch.Y;
        float iconWidth = tiny ? TinyTorch.X : iconHeight * 2 / 3;
        float step = count > 1 ? Math.Min(iconWidth + 8, (room - iconWidth) / (count - 1)) : iconWidth;
        var row = Rect(scene, name, parent, anchor, at, new Vector2(Math.Max((count - 1) * step + iconWidth, iconWidth), iconHeight));
        for (int i = 0; i < count; i++)
        {
            var icon = Rect(scene, i == 0 ? firstName : firstName + "_" + (i + 1), row, Centre,
                new Vector2((i - (count - 1) / 2f) * step, 0), new Vector2(iconWidth, iconHeight));
            HudImage(icon, tiny ? "torch_tiny" : "torch_small", Gold).color = UnlitTorch;
        }
        return row;
    }

    // ---- dialogs -----------------------------------------------------------------------------

    /// <summary>The results fit the smallest canvas (600 units high).</summary>
    private static readonly Vector2 ResultsSize = new(720, 580);

    /// <summary>What the frame holds: its width inside the border, and where the reward slot and
    /// the way on sit under the rows.</summary>
    private static readonly float Inner = ResultsSize.X - 2 * FrameInset;
    private static readonly Vector2 ChoiceSize = new(Inner, 218);
    private const float ChoiceY = -133, SlotY = 61, WayOnY = -61;

    /// <summary>
    /// The results of the level: the coins found, the coins now in the bank and the torches lit
    /// (with the level's torch row), then the way on (the next level when the game has it, else
    /// another try; the menu). While a reward advert stands its button fills the slot above the
    /// way on; once the offer is gone the result panel covers both with the way on alone.
    /// </summary>
    private static GameObject Results(Scene scene, GameObject canvas, LevelContext context, SettingsLevel settings,
        GameObject loading, int torches)
    {
        var dialog = Dialog(scene, ResultsDialogName, canvas, "results_title", ResultsSize);
        var frame = dialog.FindChild("Frame")!;
        var end = dialog.AddComponent<UIEndLevel>();
        end.hero = context.hero;
        float top = DialogTop(ResultsSize);
        end.coins = ResultRow(scene, frame, "Coins", "results_coins", SkinAtlas, "icon_coin", top - 24);
        end.coinsTotal = ResultRow(scene, frame, "Total", "results_total", SkinAtlas, "icon_coin", top - 72);
        end.torches = ResultRow(scene, frame, "Torches", "results_torches", HudAtlas, "torch_small", top - 120);
        var row = TorchRow(scene, frame, "Torch_row", new Vector2(0, top - 164), Centre, torches, "Torch");
        row.AddComponent<UITorchesCount>();

        var offer = Rect(scene, "Reward_offer", frame, Centre, new Vector2(0, ChoiceY), ChoiceSize);
        WayOn(scene, dialog, offer, settings, loading);
        var result = Rect(scene, "Result_panel", frame, Centre, new Vector2(0, ChoiceY), ChoiceSize);
        Fill(result, new Color(24, 20, 28), blocksPointers: true);
        WayOn(scene, dialog, result, settings, loading);

        // The advert's news opens over the results, so its dialog comes after them.
        var reward = AdvertButtons.Reward(scene, offer, new Vector2(0, SlotY), settings, result, AdvertButtons.MessageDialog(scene, canvas),
            new Vector2(Inner, ButtonSize.Y));
        reward.gameObject.AddComponent<UIRewardSwitcher>().levelSettings = settings;
        return dialog;
    }

    /// <summary>The way on from the results: the menu, and beside it the next level when the game
    /// has it and it is revealed (see <see cref="UINextLevelSwitcher"/>), else another try at this one.</summary>
    private static void WayOn(Scene scene, GameObject dialog, GameObject panel, SettingsLevel settings, GameObject loading)
    {
        var size = new Vector2((Inner - Padding) / 2, ButtonSize.Y);
        float x = (size.X + Padding) / 2;
        Button(scene, "Menu", panel, "menu_main", new Vector2(-x, WayOnY), Unpaused(dialog, b => b.loadLevel(MenuScene.Name)), size)
            .loadingScreen = loading;
        var restart = Button(scene, "Restart", panel, "death_retry", new Vector2(x, WayOnY), Unpaused(dialog, b => b.reloadLevel()), size);
        restart.loadingScreen = loading;
        // The next level only where it leads somewhere: a level the game has.
        if (scene.Engine.Service<LevelCatalogue>()?.Find(settings.nextLevel) == null) return;
        var toNext = Button(scene, "Next", panel, "results_next", new Vector2(x, WayOnY), Unpaused(dialog, b => b.loadNextLevel()), size);
        toNext.loadingScreen = loading;
        toNext.levelSettings = settings.gameObject;
        var switcher = panel.AddComponent<UINextLevelSwitcher>();
        switcher.nextLevel = settings.nextLevel;
        switcher.next = toNext.gameObject;
        switcher.restart = restart.gameObject;
    }

    /// <summary>A results line: its picture, caption on the left and the number (returned) on the right.</summary>
    private static Text ResultRow(Scene scene, GameObject parent, string name, string phrase, string atlas, string icon, float y)
    {
        var row = Rect(scene, name, parent, Centre, new Vector2(0, y), new Vector2(Inner, 48));
        // The small torch is two thirds as wide as it is tall; the skin's icons are square.
        Icon(scene, row, "Icon", atlas, icon, new Vector2(-Inner / 2 + 24, 0), 48, Gold, Centre, width: atlas == HudAtlas ? 32 : 48);
        Phrase(scene, "Caption", row, phrase, new Vector2(-Inner / 2 + 66 + 210, 0), new Vector2(420, 48), BodySize).alignment = TextAlign.Left;
        var value = Label(scene, "Value", row, "0", new Vector2(Inner / 2 - 60, 0), new Vector2(120, 48), BodySize, color: Gold);
        value.alignment = TextAlign.Right;
        return value;
    }

    /// <summary>The revive offer of the death dialog shows only while it stands.</summary>
    private static void ReviveSwitch(GameObject deathMenu, SettingsLevel settings)
    {
        var button = deathMenu.FindDescendant(AdvertButtons.ReviveName);
        if (button != null) button.AddComponent<UIReviveSwitcher>().levelSettings = settings;
    }

    // ---- pieces ------------------------------------------------------------------------------

    private static Image Icon(Scene scene, GameObject parent, string name, string atlas, string frame, Vector2 at, float size,
        Color fallback, Vector2? anchor = null, float? width = null)
    {
        var go = Rect(scene, name, parent, anchor ?? TopLeft, at, new Vector2(width ?? size, size));
        var sprite = scene.Engine.Assets.TryAtlas(atlas)?.Find(frame);
        var image = Fill(go, sprite != null ? Color.White : fallback);
        image.sprite = sprite;
        return image;
    }

    /// <summary>An image of the HUD's own atlas, or a plain colour without it.</summary>
    internal static Image HudImage(GameObject go, string frame, Color fallback)
    {
        var sprite = go.scene.Engine.Assets.TryAtlas(HudAtlas)?.Find(frame);
        var image = Fill(go, sprite != null ? Color.White : fallback);
        image.sprite = sprite;
        return image;
    }
}
