using Microsoft.Xna.Framework;
using Velmoran.Game.Heroes;
using Velmoran.Game.UI;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;
using static Velmoran.Game.Content.InterfaceKit;

namespace Velmoran.Game.Content;

/// <summary>
/// The menu's screens beyond the main menu: the stats screen (agility and strength with their
/// upgrades, and the hero's numbers), the skills screen (eight cards to learn) and the settings
/// screen (<see cref="SettingsScreens"/>). Each is a
/// menu panel that slides in from the main menu and back, framed over the whole view.
/// </summary>
public static class MenuScreens
{
    public const int StatsMenuId = 3;
    public const int SkillsMenuId = 4;

    public const string SkillsAtlas = "ui/skills";
    public const string UnlockSound = "sounds/ui_unlock.wav";

    /// <summary>The skills' phrase names and icons, by skill index.</summary>
    public static readonly string[] SkillPhrases =
        ["skill_see_enemies_hp", "skill_destroy_item_hit", "skill_crit_chance", "skill_evade_chance", "skill_drop_chance",
         "skill_torch_regen", "skill_trap_delay", "skill_no_freeze"];

    private static readonly string[] SkillIcons =
        ["see_enemies_hp", "destroy_item_hit", "crit_chance", "evade_chance", "drop_chance", "torch_regen", "trap_delay", "no_freeze"];

    /// <summary>The size of a screen's frame in the menu root's units (the menu's own panel is 1200 × 460).</summary>
    public static readonly Vector2 ScreenSize = new(1560, 860);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Brass = new(176, 120, 72);
    private static readonly Color RowFill = new(22, 19, 31, 235);

    /// <summary>Builds the screens under <paramref name="root"/> and the buttons of
    /// <paramref name="main"/> that open them.</summary>
    public static void Build(Scene scene, GameObject root, GameObject main)
    {
        var stats = StatsScreen(scene, root, main);
        var skills = SkillsScreen(scene, root, main);
        Opener(scene, main, "Stats", "menu_stats", MenuScene.ScreenOpenerAt(0), main, stats);
        Opener(scene, main, "Skills", "menu_skills", MenuScene.ScreenOpenerAt(1), main, skills);
        Opener(scene, main, "Settings", "menu_settings", MenuScene.ScreenOpenerAt(2), main, SettingsScreens.InMenu(scene, root, main));
    }

    /// <summary>A button of the main menu that steps forward to <paramref name="screen"/>.</summary>
    public static UIButtonLoadLevel Opener(Scene scene, GameObject parent, string name, string phrase, Vector2 at,
        GameObject from, GameObject screen)
    {
        var open = Button(scene, name, parent, phrase, at, b => b.loadMenu(), MenuScene.MenuButtonSize);
        open.prevMenu = from;
        open.nextMenu = screen;
        return open;
    }

    /// <summary>A framed screen that starts ahead of the main menu, with its title and a Back
    /// button that returns to <paramref name="main"/>.</summary>
    public static GameObject Screen(Scene scene, GameObject root, GameObject main, string name, int id, string titlePhrase)
    {
        var panel = Rect(scene, name, root, Centre, Vector2.Zero, ScreenSize);
        Group(panel);
        Animate(panel, "ui_menu");
        var menu = panel.AddComponent<UIMenu>();
        menu.menuId = id;
        menu.isNextMenu = true;
        Framed(scene, panel, Stone);
        Phrase(scene, "Title", panel, titlePhrase, new Vector2(0, ScreenSize.Y / 2 - 70), new Vector2(900, 100), TitleSize, TitleFont, Gold);
        var back = Button(scene, "Back", panel, "menu_back", new Vector2(0, -ScreenSize.Y / 2 + 70), b => b.reverseMenu(),
            new Vector2(340, 96), 36, back: true);
        back.prevMenu = panel;
        back.nextMenu = main;
        return panel;
    }

    /// <summary>A plain panel with a brass edge, in place of the skin's frame, which would blur
    /// when stretched this far.</summary>
    public static void Framed(Scene scene, GameObject panel, Color fill, bool blocksPointers = true)
    {
        Fill(panel, Brass, blocksPointers);
        var inner = Stretch(scene, "Inner", panel);
        inner.GetComponent<RectTransform>()!.sizeDelta = new Vector2(-12, -12);
        Fill(inner, fill);
    }

    /// <summary>The bank's coins with the coin icon, right-aligned at <paramref name="at"/>.</summary>
    public static void BankCoins(Scene scene, GameObject parent, Vector2 at)
    {
        var icon = Rect(scene, "Coin_icon", parent, Centre, at, new Vector2(56, 56));
        Skinned(icon, "icon_coin", Gold);
        var label = Label(scene, "Bank_coins", parent, "0", at + new Vector2(-130, 0), new Vector2(190, 60), 44, color: Gold);
        label.alignment = TextAlign.Right;
        label.gameObject.AddComponent<UIBankCoins>();
    }

    // ---- stats ---------------------------------------------------------------------------

    private static GameObject StatsScreen(Scene scene, GameObject root, GameObject main)
    {
        var panel = Screen(scene, root, main, "Stats_screen", StatsMenuId, "stats_title");
        BankCoins(scene, panel, new Vector2(ScreenSize.X / 2 - 80, ScreenSize.Y / 2 - 70));
        var upgrade = panel.AddComponent<UIUpgradeStat>();
        StatRow(scene, panel, "Agility", "stats_agility", "icon_boot", new Vector2(-300, 130), agility: true, upgrade.upgradeAgility);
        StatRow(scene, panel, "Strength", "stats_strength", "icon_sword", new Vector2(-300, -110), agility: false, upgrade.upgradeStrength);
        HeroInfo(scene, panel, new Vector2(470, 10));
        UIScreenFit.Attach(panel, ScreenSize, new[] { "Agility", "Strength", "Hero_info" }.Select(n => panel.FindChild(n)!));
        return panel;
    }

    /// <summary>A stat row: its name and level, and the price and upgrade button or the limit mark.
    /// The children carry the names its <see cref="UIStats"/> looks for.</summary>
    private static void StatRow(Scene scene, GameObject panel, string name, string phrase, string icon, Vector2 at, bool agility,
        Action upgrade)
    {
        var row = Rect(scene, name, panel, Centre, at, new Vector2(820, 200));
        Fill(row, RowFill);
        var picture = Rect(scene, "Icon", row, Centre, new Vector2(-330, 0), new Vector2(112, 112));
        Skinned(picture, icon, Parchment);
        Phrase(scene, "Name", row, phrase, new Vector2(-90, 45), new Vector2(320, 60), 40, color: Gold).alignment = TextAlign.Left;
        Phrase(scene, "Level", row, "stats_level", new Vector2(-110, -40), new Vector2(280, 56), BodySize).alignment = TextAlign.Left;
        Label(scene, "Value", row, "1", new Vector2(40, -40), new Vector2(100, 56), 40, color: Gold);

        var price = Rect(scene, "Price", row, Centre, new Vector2(150, 45), new Vector2(200, 60));
        var coin = Rect(scene, "Coin", price, Centre, new Vector2(-70, 0), new Vector2(44, 44));
        Skinned(coin, "icon_coin", Gold);
        Label(scene, "Value", price, "0", new Vector2(30, 0), new Vector2(140, 56), 38, color: Gold).alignment = TextAlign.Left;
        Button(scene, "Button", row, "stats_upgrade", new Vector2(250, -40), _ => upgrade(), new Vector2(300, 90), BodySize);
        Phrase(scene, "Limit", row, "stats_max", new Vector2(250, 0), new Vector2(300, 100), TitleSize, TitleFont, Gold).gameObject.SetActive(false);

        var stats = row.AddComponent<UIStats>();
        stats.agility = agility;
        stats.strength = !agility;
    }

    /// <summary>The hero's numbers: one line per value, caption and "Value" label, under the
    /// names its <see cref="UIStatsInfo"/> looks for.</summary>
    private static void HeroInfo(Scene scene, GameObject panel, Vector2 at)
    {
        var info = Rect(scene, "Hero_info", panel, Centre, at, new Vector2(520, 560));
        Fill(info, RowFill);
        Phrase(scene, "Heading", info, "stats_hero", new Vector2(0, 225), new Vector2(460, 100), TitleSize, TitleFont, Gold);
        (string Child, string Phrase)[] lines =
            [("HP", "stats_health"), ("Damage", "stats_attack"), ("Attack speed", "stats_attack_speed"), ("Speed", "stats_speed"), ("Coins", "stats_coins")];
        for (int i = 0; i < lines.Length; i++)
        {
            var line = Rect(scene, lines[i].Child, info, Centre, new Vector2(0, 120 - i * 80), new Vector2(480, 70));
            Phrase(scene, "Caption", line, lines[i].Phrase, new Vector2(-60, 0), new Vector2(340, 64), BodySize).alignment = TextAlign.Left;
            Label(scene, "Value", line, "", new Vector2(175, 0), new Vector2(120, 64), 38, color: Gold).alignment = TextAlign.Right;
        }
        info.AddComponent<UIUpdateHeroStatsText>();
        info.AddComponent<UIStatsInfo>();
    }

    // ---- skills --------------------------------------------------------------------------

    private static GameObject SkillsScreen(Scene scene, GameObject root, GameObject main)
    {
        var panel = Screen(scene, root, main, "Skills_screen", SkillsMenuId, "skills_title");
        BankCoins(scene, panel, new Vector2(ScreenSize.X / 2 - 80, ScreenSize.Y / 2 - 70));
        var sounds = scene.CreateObject(UISkillLearn.SoundsControllerName, parent: panel);
        sounds.AddComponent<AudioSource>();
        var learner = scene.CreateObject("Skill_learn", parent: panel);
        var learn = learner.AddComponent<UISkillLearn>();
        learn.soundUnlock = new AudioClip(UnlockSound);
        var atlas = scene.Engine.Assets.TryAtlas(SkillsAtlas);
        for (int i = 0; i < SkillPhrases.Length; i++)
        {
            var at = new Vector2(-555 + i % 4 * 370, i < 4 ? 160 : -150);
            SkillCard(scene, panel, i, at, atlas?.Find(SkillIcons[i]), learn);
        }
        UIScreenFit.Attach(panel, ScreenSize, Enumerable.Range(0, SkillPhrases.Length).Select(i => panel.FindChild("Skill_" + i)!));
        return panel;
    }

    /// <summary>A skill card: icon, name, description, and the learn button with its price or
    /// the learned mark, under the names its <see cref="UISkill"/> looks for.</summary>
    private static void SkillCard(Scene scene, GameObject panel, int index, Vector2 at, Platform.Content.Sprite? icon, UISkillLearn learn)
    {
        var card = Rect(scene, "Skill_" + index, panel, Centre, at, new Vector2(350, 290));
        Fill(card, UISkill.UnlearnedCard);
        var picture = Rect(scene, "Icon", card, Centre, new Vector2(-120, 80), new Vector2(96, 96));
        var image = Fill(picture, icon != null ? Color.White : Gold);
        image.sprite = icon;
        Phrase(scene, "Name", card, SkillPhrases[index], new Vector2(50, 80), new Vector2(230, 100), BodySize, color: Gold);
        Phrase(scene, "Description", card, SkillPhrases[index] + "_info", new Vector2(0, -10), new Vector2(330, 110), BodySize);

        var unlock = Button(scene, "Unlock", card, "skills_unlock", new Vector2(0, -100), _ => learn.unlockSkill(index),
            new Vector2(300, 72), BodySize);
        var caption = unlock.gameObject.FindChild("Label")!;
        var captionRect = caption.GetComponent<RectTransform>()!;
        captionRect.anchoredPosition = new Vector2(-50, 0);
        captionRect.sizeDelta = new Vector2(180, 60);
        var coin = Rect(scene, "Coin", unlock.gameObject, Centre, new Vector2(70, 0), new Vector2(36, 36));
        Skinned(coin, "icon_coin", Gold);
        Label(scene, "Value", unlock.gameObject, "0", new Vector2(120, 0), new Vector2(60, 60), BodySize, color: Gold);

        var learned = Rect(scene, "Unlocked", card, Centre, new Vector2(0, -100), new Vector2(300, 72));
        var check = Rect(scene, "Check", learned, Centre, new Vector2(-100, 0), new Vector2(48, 48));
        Skinned(check, "icon_check", UISkill.LearnedText);
        Phrase(scene, "Label", learned, "skills_unlocked", new Vector2(30, 0), new Vector2(220, 60), BodySize, color: UISkill.LearnedText);
        learned.SetActive(false);

        card.AddComponent<UISkill>().skillIndex = index;
    }
}
