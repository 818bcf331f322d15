using Microsoft.Xna.Framework;
using Velmoran.Game.Heroes;
using Velmoran.Game.Heroes.Controls;
using Velmoran.Game.Progress;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Content;

/// <summary>
/// The on-screen controls of a level: two move buttons at the bottom left; attack, jump, action
/// and the fire skill at the bottom right; placed and sized from the settings' layout, which
/// they follow while the level runs (the controls editor of the pause menu's settings moves them).
/// </summary>
public static class LevelControls
{
    /// <summary>The controls by their index in the settings' control positions: the move
    /// buttons at the bottom left, attack, jump, action and the fire skill at the bottom right.
    /// Each has a face in the controls atlas and a letter to show without it.</summary>
    internal static readonly (string Name, Vector2 Anchor, string Face, string Label)[] Controls =
    [
        ("MoveLeft", new(0, 0), "left", "<"), ("MoveRight", new(0, 0), "right", ">"), ("Attack", new(1, 0), "attack", "X"),
        ("Jump", new(1, 0), "jump", "^"), ("Action", new(1, 0), "action", "!"), ("Skill", new(1, 0), "skill", "*"),
    ];

    public const string ControlsAtlas = "ui/controls";
    private const float ButtonSize = 112f;
    private const float PipSize = 22f;
    private const float KeyWidth = 360f;

    public static void Build(Scene scene, GameObject hero)
    {
        var root = scene.CreateObject("Controls");
        root.layerName = GameLayers.Interface;
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1280, 720);
        canvas.sortOrder = 10;
        var atlas = scene.Engine.Assets.TryAtlas(ControlsAtlas);
        var positions = GameTempSettings.UIControlsPosition ?? GameTempSettings.defaultControlsPosition();
        for (int i = 0; i < Controls.Length; i++)
        {
            var (name, anchor, face, label) = Controls[i];
            var go = scene.CreateObject(name, default, root);
            var rect = go.AddComponent<RectTransform>();
            rect.anchorMin = rect.anchorMax = anchor;
            rect.pivot = new Vector2(0.5f, 0.5f);
            rect.sizeDelta = new Vector2(ButtonSize, ButtonSize);
            if (i < positions.Count) rect.anchoredPosition = new Vector2(positions[i][0], positions[i][1]);
            go.localScale = new Vector3(GameTempSettings.UISize, GameTempSettings.UISize, 1f);
            var image = go.AddComponent<Image>();
            image.sprite = atlas?.Find(face);
            image.color = image.sprite != null ? new Color(255, 255, 255, 128) : new Color(230, 220, 200, 128);
            // The skill's charge pips come first: the skill button finds them by child index.
            if (name == "Skill") ChargePips(scene, go, atlas);
            if (image.sprite == null) Caption(scene, go, label);
            AddBehaviour(go, name, hero, scene);
            // Size and place follow the settings, also when they change during the level.
            var follow = go.AddComponent<UI.UIControls>();
            follow.controlIndex = i;
            follow.realButton = true;
        }
    }

    private static void Caption(Scene scene, GameObject button, string label)
    {
        var caption = scene.CreateObject("Label", default, button);
        var captionRect = caption.AddComponent<RectTransform>();
        captionRect.anchorMin = Vector2.Zero;
        captionRect.anchorMax = Vector2.One;
        captionRect.sizeDelta = Vector2.Zero;
        var text = caption.AddComponent<Text>();
        text.text = label;
        text.fontSize = 56;
        text.color = new Color(40, 30, 30);
    }

    /// <summary>Three pips in an arc along the top of the skill button, one per charge: sliders
    /// the button fills from the hero's charges. They are pictures only, so a touch on them is
    /// the button's.</summary>
    private static void ChargePips(Scene scene, GameObject skill, Atlas? atlas)
    {
        for (int i = 0; i < Movement.MaxSkillCharges; i++)
        {
            var pip = scene.CreateObject("Charge_" + (i + 1), default, skill);
            var rect = pip.AddComponent<RectTransform>();
            rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f);
            rect.anchoredPosition = new Vector2((i - 1) * (PipSize + 6f), i == 1 ? -14f : -20f);
            rect.sizeDelta = new Vector2(PipSize, PipSize);
            var slider = pip.AddComponent<Slider>();
            slider.interactable = false;
            PipImage(scene, pip, "Background", atlas?.Find("pip_empty"), new Color(40, 34, 44));
            PipImage(scene, pip, Slider.FillName, atlas?.Find("pip_full"), new Color(255, 170, 60));
        }
    }

    private static void PipImage(Scene scene, GameObject pip, string name, Sprite? sprite, Color plain)
    {
        var go = scene.CreateObject(name, default, pip);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.color = sprite != null ? Color.White : plain;
        image.raycastTarget = false;
    }

    private static void AddBehaviour(GameObject button, string name, GameObject hero, Scene scene)
    {
        switch (name)
        {
            case "MoveLeft":
                button.AddComponent<MoveLeft>().hero = hero;
                PressedLook(button);
                break;
            case "MoveRight":
                button.AddComponent<MoveRight>().hero = hero;
                PressedLook(button);
                break;
            case "Jump": button.AddComponent<Jump>().hero = hero; break;
            case "Attack": button.AddComponent<Attack>().hero = hero; break;
            case "Action":
                button.AddComponent<Heroes.Controls.Action>().hero = hero;
                ActionPrompt(scene, button);
                hero.FindChild("Touch_area")!.GetComponent<TouchItem>()!.touchUIButton = button;
                break;
            case "Skill":
                button.AddComponent<Skill>().hero = hero;
                break;
        }
    }

    /// <summary>The action button is the prompt over an item at hand: its animator shows it whole
    /// and hides it again, and the action's key as bound is written under it, fading with it.</summary>
    private static void ActionPrompt(Scene scene, GameObject button)
    {
        var prompt = scene.Engine.Animators.TryGet("animators/action_prompt");
        if (prompt != null) button.AddComponent<Animator>().controller = prompt;
        // Right-aligned under the button: a long key name ("Linke Umschalttaste") grows away
        // from the screen's edge, where the button sits by default.
        var key = InterfaceKit.Phrase(scene, "Key", button, "hud_key_action", new Vector2(ButtonSize / 2 - KeyWidth / 2, -ButtonSize / 2 - 20),
            new Vector2(KeyWidth, 36), 30, color: InterfaceKit.Parchment);
        key.alignment = TextAlign.Right;
        key.color = key.color with { A = 0 };
        key.gameObject.AddComponent<UI.UIPromptKey>().prompt = button.GetComponent<Image>();
    }

    /// <summary>The move buttons sink in while held ("isActive").</summary>
    private static void PressedLook(GameObject button)
    {
        var controller = button.scene.Engine.Animators.TryGet("animators/control_button");
        if (controller != null) button.AddComponent<Animator>().controller = controller;
    }
}
