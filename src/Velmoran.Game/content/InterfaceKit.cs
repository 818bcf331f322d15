using Microsoft.Xna.Framework;
using Velmoran.Game.UI;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;
using Velmoran.Platform.Localisation;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Content;

/// <summary>
/// Small builders for the interface: rectangles, panels, labels, buttons and dialogs in the look
/// the menus share (the interface skin, warm text). Where the skin lacks a frame, plain colours
/// of the same mood stand in.
/// </summary>
public static class InterfaceKit
{
    public static readonly Color Ink = new(12, 10, 14);
    public static readonly Color Stone = new(34, 30, 38, 235);
    public static readonly Color Parchment = new(246, 222, 178);
    public static readonly Color Gold = new(255, 206, 120);

    public const string BodyFont = "fonts/body";
    public const string TitleFont = "fonts/title";
    public const string ClickSound = "sounds/ui_click.wav";
    public const string SkinAtlas = "ui/skin";

    /// <summary>The default button: the skin's 64×20 button drawn six times over.</summary>
    public static readonly Vector2 ButtonSize = new(384, 112);

    public static GameObject Canvas(Scene scene, string name, int sortOrder)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<Canvas>().sortOrder = sortOrder;
        return go;
    }

    /// <summary>A rectangle anchored at one point of its parent, its pivot at its centre.</summary>
    public static GameObject Rect(Scene scene, string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = scene.CreateObject(name, parent: parent);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = anchor;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return go;
    }

    /// <summary>A rectangle that covers its parent.</summary>
    public static GameObject Stretch(Scene scene, string name, GameObject parent)
    {
        var go = scene.CreateObject(name, parent: parent);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        return go;
    }

    /// <summary>A band across the full width of its parent at one edge (anchor y 0 or 1).</summary>
    public static GameObject Band(Scene scene, string name, GameObject parent, float anchorY, float height)
    {
        var go = scene.CreateObject(name, parent: parent);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = new Vector2(0f, anchorY);
        rect.anchorMax = new Vector2(1f, anchorY);
        rect.pivot = new Vector2(0.5f, anchorY);
        rect.sizeDelta = new Vector2(0f, height);
        return go;
    }

    /// <summary>An image of a frame of the interface skin, or a plain <paramref name="fallback"/>
    /// rectangle when the skin lacks it.</summary>
    public static Image Skinned(GameObject go, string frame, Color fallback, bool blocksPointers = false)
    {
        var sprite = go.scene.Engine.Assets.TryAtlas(SkinAtlas)?.Find(frame);
        var image = Fill(go, sprite != null ? Color.White : fallback, blocksPointers);
        image.sprite = sprite;
        return image;
    }

    public static Image Fill(GameObject go, Color color, bool blocksPointers = false)
    {
        var image = go.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = blocksPointers;
        return image;
    }

    public static Text Label(Scene scene, string name, GameObject parent, string text, Vector2 position, Vector2 size,
        float fontSize = 40, string font = BodyFont, Color? color = null, Vector2? anchor = null)
    {
        var go = Rect(scene, name, parent, anchor ?? new Vector2(0.5f, 0.5f), position, size);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.font = font;
        label.fontSize = fontSize;
        label.color = color ?? Parchment;
        return label;
    }

    /// <summary>Shows the phrase <paramref name="phraseName"/> on the label in the current language.</summary>
    public static Text Localise(Text label, string phraseName)
    {
        label.text = label.scene.Engine.Localisation.Phrase(phraseName);
        label.gameObject.AddComponent<LocalizedText>().phraseName = phraseName;
        return label;
    }

    /// <summary>A label showing a phrase of the phrase tables.</summary>
    public static Text Phrase(Scene scene, string name, GameObject parent, string phraseName, Vector2 position, Vector2 size,
        float fontSize = 40, string font = BodyFont, Color? color = null, Vector2? anchor = null) =>
        Localise(Label(scene, name, parent, "", position, size, fontSize, font, color, anchor), phraseName);

    /// <summary>A panel group that fades and blocks pointers as a whole.</summary>
    public static CanvasGroup Group(GameObject go, float alpha = 1f)
    {
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = alpha;
        return group;
    }

    /// <summary>Gives the object an animator from content; interface animators run on unscaled
    /// time so panels keep moving while the game is paused.</summary>
    public static Animator Animate(GameObject go, string controller)
    {
        var animator = go.AddComponent<Animator>();
        animator.controller = go.scene.Engine.Animators.TryGet("animators/" + controller);
        animator.unscaledTime = true;
        return animator;
    }

    /// <summary>A framed button labelled with a phrase. A press plays the click and then runs
    /// <paramref name="press"/> on the button's own <see cref="UIButtonLoadLevel"/>.</summary>
    public static UIButtonLoadLevel Button(Scene scene, string name, GameObject parent, string phraseName, Vector2 position,
        Action<UIButtonLoadLevel> press, Vector2? size = null, float fontSize = 40)
    {
        var button = LiteralButton(scene, name, parent, "", position, press, size, fontSize);
        Localise(button.gameObject.FindChild("Label")!.GetComponent<Text>()!, phraseName);
        return button;
    }

    /// <summary>A button whose label is fixed text (the developers' cheat panel).</summary>
    public static UIButtonLoadLevel LiteralButton(Scene scene, string name, GameObject parent, string text, Vector2 position,
        Action<UIButtonLoadLevel> press, Vector2? size = null, float fontSize = 40)
    {
        var extent = size ?? ButtonSize;
        var go = Rect(scene, name, parent, new Vector2(0.5f, 0.5f), position, extent);
        Skinned(go, "button", Stone, blocksPointers: true);
        Label(scene, "Label", go, text, Vector2.Zero, extent - new Vector2(24, 16), fontSize);
        var operations = go.AddComponent<UIButtonLoadLevel>();
        go.AddComponent<AudioSource>();
        if (scene.Engine.Assets.Exists(ClickSound)) operations.soundClick = new AudioClip(ClickSound);
        var button = go.AddComponent<Button>();
        button.onClick += () =>
        {
            operations.playSound();
            press(operations);
        };
        return operations;
    }

    /// <summary>A dialog: a framed panel that starts closed and is driven by its animator.</summary>
    public static GameObject Dialog(Scene scene, string name, GameObject parent, string titlePhrase, Vector2 size)
    {
        var root = Stretch(scene, name, parent);
        Group(root, alpha: 0f);
        Fill(root, new Color(0, 0, 0, 150), blocksPointers: true);
        Animate(root, "ui_dialog");
        root.AddComponent<UIDialog>();
        var frame = Rect(scene, "Frame", root, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Skinned(frame, "panel", new Color(24, 20, 28), blocksPointers: true);
        Phrase(scene, "Title", frame, titlePhrase, new Vector2(0, size.Y / 2 - 105), new Vector2(size.X - 120, 90), 64, TitleFont, Gold);
        return root;
    }

    /// <summary>Runs <paramref name="then"/> after ending the pause, so a load from a paused level
    /// can run its curtains (they wait on scaled time).</summary>
    public static Action<UIButtonLoadLevel> Unpaused(GameObject dialog, Action<UIButtonLoadLevel> then) => b =>
    {
        dialog.GetComponent<UIDialog>()?.unPauseGame();
        then(b);
    };
}
