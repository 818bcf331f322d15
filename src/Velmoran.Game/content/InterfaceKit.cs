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
///
/// Sizes follow the interface's scale rule (<see cref="InterfaceScale"/>): one interface pixel is
/// 3 canvas units and is drawn at a whole number of window pixels, so text sizes are whole
/// multiples of a font's line height times 3 (<see cref="BodySize"/>, <see cref="TitleSize"/>,
/// <see cref="GameTitleSize"/>) and skin frames are drawn at <see cref="SkinPixel"/> units per
/// sprite pixel with their borders kept (<see cref="FrameBorder"/>, <see cref="ButtonBorder"/>).
/// A label must fit its rectangle in every language; anything centred must fit the smallest
/// canvas (960×600 units), and a dialog's content must stay inside its frame's border.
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

    /// <summary>Body text: one font pixel per interface pixel (a 12-pixel line).</summary>
    public const float BodySize = 36;

    /// <summary>Dialog titles: the title font at one font pixel per interface pixel (a 26-pixel line).</summary>
    public const float TitleSize = 78;

    /// <summary>The game's name on the menu: the title font at two font pixels per interface pixel.</summary>
    public const float GameTitleSize = 156;

    /// <summary>Canvas units per pixel of the skin's frames: two interface pixels.</summary>
    public const float SkinPixel = 6;

    /// <summary>The border of the skin's panels (outline, wood and the orange line), in skin pixels.</summary>
    public const int FrameBorder = 5;

    /// <summary>The border of the skin's button (outline, orange edge, light or shade), in skin pixels.</summary>
    public const int ButtonBorder = 3;

    /// <summary>Space kept between a frame's border and what it holds.</summary>
    public const float Padding = 18;

    /// <summary>The width a frame's border and padding take from each side of what it holds.</summary>
    public const float FrameInset = FrameBorder * SkinPixel + Padding;

    /// <summary>The default button: wide enough for the longest label of every language.</summary>
    public static readonly Vector2 ButtonSize = new(432, 96);

    /// <summary>A button for a short answer (yes, no, back).</summary>
    public static readonly Vector2 SmallButtonSize = new(240, 96);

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
    /// rectangle when the skin lacks it. The skin's panels and buttons keep their borders at
    /// any size.</summary>
    public static Image Skinned(GameObject go, string frame, Color fallback, bool blocksPointers = false)
    {
        var sprite = go.scene.Engine.Assets.TryAtlas(SkinAtlas)?.Find(frame);
        var image = Fill(go, sprite != null ? Color.White : fallback, blocksPointers);
        image.sprite = sprite;
        image.pixelSize = SkinPixel;
        int border = frame.StartsWith("panel", StringComparison.Ordinal) ? FrameBorder
            : frame.StartsWith("button", StringComparison.Ordinal) ? ButtonBorder : 0;
        image.border = SliceBorder.All(border);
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
        float fontSize = BodySize, string font = BodyFont, Color? color = null, Vector2? anchor = null)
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
        float fontSize = BodySize, string font = BodyFont, Color? color = null, Vector2? anchor = null) =>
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
    /// <paramref name="press"/> on the button's own <see cref="UIButtonLoadLevel"/>. The back key
    /// presses a <paramref name="back"/> button while its panel is on top.</summary>
    public static UIButtonLoadLevel Button(Scene scene, string name, GameObject parent, string phraseName, Vector2 position,
        Action<UIButtonLoadLevel> press, Vector2? size = null, float fontSize = BodySize, bool back = false)
    {
        var button = LiteralButton(scene, name, parent, "", position, press, size, fontSize, back);
        Localise(button.gameObject.FindChild("Label")!.GetComponent<Text>()!, phraseName);
        return button;
    }

    /// <summary>A button whose label is fixed text (the developers' cheat panel).</summary>
    public static UIButtonLoadLevel LiteralButton(Scene scene, string name, GameObject parent, string text, Vector2 position,
        Action<UIButtonLoadLevel> press, Vector2? size = null, float fontSize = BodySize, bool back = false)
    {
        var extent = size ?? ButtonSize;
        var go = Rect(scene, name, parent, new Vector2(0.5f, 0.5f), position, extent);
        Skinned(go, "button", Stone, blocksPointers: true);
        float inset = ButtonBorder * SkinPixel;
        Label(scene, "Label", go, text, Vector2.Zero, extent - new Vector2(2 * inset + 12, 2 * inset), fontSize);
        var operations = go.AddComponent<UIButtonLoadLevel>();
        go.AddComponent<AudioSource>();
        operations.soundClick = new AudioClip(ClickSound);
        var button = go.AddComponent<Button>();
        button.isBack = back;
        button.onClick += () =>
        {
            operations.playSound();
            press(operations);
        };
        return operations;
    }

    /// <summary>What every dialog stands on: a screen-wide shade in <paramref name="shade"/> that
    /// takes the pointer, hidden, opened and closed by its animator through its <see cref="UIDialog"/>.</summary>
    public static GameObject DialogRoot(Scene scene, string name, GameObject parent, Color shade)
    {
        var root = Stretch(scene, name, parent);
        Group(root, alpha: 0f);
        Fill(root, shade, blocksPointers: true);
        Animate(root, "ui_dialog");
        root.AddComponent<UIDialog>();
        return root;
    }

    /// <summary>A dialog: a framed panel that starts closed and is driven by its animator, its
    /// title at the top inside the frame in <paramref name="titleLines"/> lines' room.
    /// <see cref="DialogTop"/> gives where the content below the title begins.</summary>
    public static GameObject Dialog(Scene scene, string name, GameObject parent, string titlePhrase, Vector2 size, int titleLines = 1)
    {
        var root = DialogRoot(scene, name, parent, new Color(0, 0, 0, 150));
        var frame = Rect(scene, "Frame", root, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Skinned(frame, "panel", new Color(24, 20, 28), blocksPointers: true);
        float titleHeight = titleLines * TitleSize;
        Phrase(scene, "Title", frame, titlePhrase, new Vector2(0, size.Y / 2 - FrameInset - titleHeight / 2),
            new Vector2(size.X - 2 * FrameInset, titleHeight), TitleSize, TitleFont, Gold);
        return root;
    }

    /// <summary>The height in a dialog's frame (from its centre) just below its title.</summary>
    public static float DialogTop(Vector2 size, int titleLines = 1) => size.Y / 2 - FrameInset - titleLines * TitleSize;

    /// <summary>The height of the bottom edge of what a frame of <paramref name="size"/> holds.</summary>
    public static float FrameBottom(Vector2 size) => -size.Y / 2 + FrameInset;

    /// <summary>Runs <paramref name="then"/> after ending the pause, so a load from a paused level
    /// can run its curtains (they wait on scaled time).</summary>
    public static Action<UIButtonLoadLevel> Unpaused(GameObject dialog, Action<UIButtonLoadLevel> then) => b =>
    {
        dialog.GetComponent<UIDialog>()?.unPauseGame();
        then(b);
    };
}
