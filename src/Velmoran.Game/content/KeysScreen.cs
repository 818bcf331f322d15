using Microsoft.Xna.Framework;
using Velmoran.Game.UI;
using Velmoran.Platform.Core;
using Velmoran.Platform.Input;
using Velmoran.Platform.UI;
using static Velmoran.Game.Content.InterfaceKit;

namespace Velmoran.Game.Content;

/// <summary>
/// The keys page of the settings screen, on a canvas of its own over it: the actions in two
/// columns, each with a button for its key and one for its gamepad button, the camera shake and
/// mute-in-the-background options, the line that tells of a swap, and Reset, Cancel (the back
/// key's) and Save.
/// </summary>
public static class KeysScreen
{
    public const string CanvasName = "Keys_screen_canvas";
    public const string RootName = "Keys_screen";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 ColumnsHeads = new(0, 300);
    private const float RowHeight = 90;
    private const float FirstRow = 220;
    private const float ColumnX = 371;
    // Within a column: the caption, then the key, then the button; captions may take two lines.
    private const float CaptionX = -251, KeyX = -13, PadX = 241;
    private static readonly Vector2 CaptionSize = new(220, 84);
    private static readonly Vector2 BindingSize = new(240, 80);
    private static readonly Vector2 ChoiceSize = new(494, 80);

    /// <summary>Builds the page asleep; returns its dialog root (its canvas is the root's parent).</summary>
    public static GameObject Build(Scene scene, int sortOrder)
    {
        var canvas = Canvas(scene, CanvasName, sortOrder);
        var root = DialogRoot(scene, RootName, canvas, new Color(14, 11, 20, 200));
        var panel = Rect(scene, "Panel", root, Centre, Vector2.Zero, MenuScreens.ScreenSize);
        MenuScreens.Framed(scene, panel, Stone);
        Phrase(scene, "Title", panel, "keys_title", new Vector2(0, MenuScreens.ScreenSize.Y / 2 - 70), new Vector2(900, 90), TitleSize,
            TitleFont, Gold);
        var keys = root.AddComponent<UIKeyBindings>();

        int perColumn = (ActionMap.Actions.Length + 1) / 2;
        var rows = new List<GameObject>();
        for (int column = 0; column < 2; column++)
        {
            float x = column == 0 ? -ColumnX : ColumnX;
            var heads = Rect(scene, "Heads_" + column, panel, Centre, ColumnsHeads + new Vector2(x, 0), new Vector2(2 * ColumnX, 50));
            Phrase(scene, "Keyboard_head", heads, "keys_keyboard", new Vector2(KeyX, 0), new Vector2(240, 50), BodySize, color: Gold);
            Phrase(scene, "Gamepad_head", heads, "keys_gamepad", new Vector2(PadX, 0), new Vector2(240, 50), BodySize, color: Gold);
            rows.Add(heads);
        }
        for (int i = 0; i < ActionMap.Actions.Length; i++)
        {
            var action = ActionMap.Actions[i];
            float x = i < perColumn ? -ColumnX : ColumnX;
            float y = FirstRow - (i % perColumn) * RowHeight;
            var row = Rect(scene, "Action_" + action, panel, Centre, new Vector2(x, y), new Vector2(2 * ColumnX, RowHeight));
            rows.Add(row);
            Phrase(scene, "Caption", row, UIKeyBindings.ActionPhrase(action), new Vector2(CaptionX, 0), CaptionSize, BodySize)
                .alignment = TextAlign.Left;
            var key = LiteralButton(scene, "Key", row, "", new Vector2(KeyX, 0), _ => keys.listen(action, gamepad: false), BindingSize);
            var pad = LiteralButton(scene, "Button", row, "", new Vector2(PadX, 0), _ => keys.listen(action, gamepad: true), BindingSize);
            keys.keyLabels.Add(key.gameObject.FindChild("Label")!.GetComponent<Text>());
            keys.buttonLabels.Add(pad.gameObject.FindChild("Label")!.GetComponent<Text>());
        }

        float optionsY = FirstRow - perColumn * RowHeight - 10;
        var shake = Rect(scene, "Camera_shake", panel, Centre, new Vector2(-ColumnX, optionsY), new Vector2(2 * ColumnX, RowHeight));
        Phrase(scene, "Caption", shake, "keys_camera_shake", new Vector2(CaptionX, 0), CaptionSize, BodySize).alignment = TextAlign.Left;
        var shakeButton = LiteralButton(scene, "Choice", shake, "", new Vector2((KeyX + PadX) / 2, 0), _ => keys.cycleShake(), ChoiceSize);
        keys.shakeLabel = shakeButton.gameObject.FindChild("Label")!.GetComponent<Text>();
        var mute = Rect(scene, "Mute_unfocused", panel, Centre, new Vector2(ColumnX, optionsY), new Vector2(2 * ColumnX, RowHeight));
        Phrase(scene, "Caption", mute, "keys_mute_unfocused", new Vector2(CaptionX, 0), CaptionSize, BodySize).alignment = TextAlign.Left;
        var muteButton = LiteralButton(scene, "Choice", mute, "", new Vector2((KeyX + PadX) / 2, 0), _ => keys.toggleMute(), ChoiceSize);
        keys.muteLabel = muteButton.gameObject.FindChild("Label")!.GetComponent<Text>();

        float bottom = -MenuScreens.ScreenSize.Y / 2 + 70;
        keys.note = Label(scene, "Note", panel, "", new Vector2(0, bottom + 76), new Vector2(1400, 44), BodySize, color: Gold);
        Button(scene, "Reset", panel, "settings_reset", new Vector2(-440, bottom), _ => keys.reset(), new Vector2(340, 96));
        var cancel = Button(scene, "Cancel", panel, "settings_cancel", new Vector2(0, bottom), b =>
        {
            keys.cancel();
            b.closeDialog();
        }, new Vector2(340, 96), back: true);
        var save = Button(scene, "Save", panel, "settings_save", new Vector2(440, bottom), b =>
        {
            keys.save();
            b.closeDialog();
        }, new Vector2(340, 96));
        cancel.closeModalDialogs = save.closeModalDialogs = [root];
        rows.Add(shake);
        rows.Add(mute);
        // On a window too narrow for two columns the actions stand in one, under one pair of
        // headings, each name over its key and button, so long names in any language fit.
        var fit = UIScreenFit.Attach(panel, MenuScreens.ScreenSize, rows);
        fit.wideOnly.Add(rows[1]);
        fit.stackCaptions = true;

        canvas.SetActive(false);
        return root;
    }

    /// <summary>Wakes the page and shows the bindings in use: the opener's press.</summary>
    public static void Open(GameObject root, UIButtonLoadLevel opener)
    {
        root.parent!.SetActive(true);
        root.GetComponent<UIKeyBindings>()?.open();
        opener.openDialog();
    }
}
