using Microsoft.Xna.Framework;
using Velmoran.Game.UI;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;
using static Velmoran.Game.Content.InterfaceKit;

namespace Velmoran.Game.Content;

/// <summary>
/// The settings screen (control size, music and effects loudness, language, window or
/// fullscreen) and the controls editor, where copies of the six on-screen controls are dragged
/// to new places. The menu shows the screen as one of its panels; a level opens it from the
/// pause menu, over the paused game, with the level's real controls following the editor.
/// Save and cancel show while unsaved changes exist, the way out and the editor while none do.
/// </summary>
public static class SettingsScreens
{
    public const int SettingsMenuId = 5;
    public const string EffectsSample = "sounds/ui_click.wav";
    public const string NudgeAtlas = "ui/nudge";

    /// <summary>One step of a − or + button, in slider values.</summary>
    public const float SliderStep = 0.1f;

    /// <summary>The editor's canvas: the same reference size as the level's controls, so a
    /// copy's anchored position means the same place as the real control's.</summary>
    public static readonly Vector2 ControlsReference = new(1280, 720);
    public const float ControlSize = 112f;

    /// <summary>The size of the pause menu's settings button.</summary>
    public const float OpenerSize = 88f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>The menu's settings screen, a panel that slides in from <paramref name="main"/>,
    /// and its controls editor above the menu.</summary>
    public static GameObject InMenu(Scene scene, GameObject root, GameObject main)
    {
        var panel = MenuScreens.Screen(scene, root, main, "Settings_screen", SettingsMenuId, "settings_title");
        // The screen's own Back steps back only while nothing waits to be saved.
        var back = panel.FindChild("Back")!;
        var editor = Editor(scene, sortOrder: 20, real: null);
        Body(scene, panel, editor, back, KeysScreen.Build(scene, sortOrder: 21));
        return panel;
    }

    /// <summary>The settings screen of a level: a dialog opened by a button at
    /// <paramref name="openerAt"/> in the corner of the pause menu's <paramref name="pauseFrame"/>,
    /// over the paused game.</summary>
    public static GameObject InLevel(Scene scene, GameObject canvas, GameObject pauseFrame, Vector2 openerAt, int editorSortOrder)
    {
        var dialog = DialogRoot(scene, "Settings_dialog", canvas, new Color(0, 0, 0, 120));
        var panel = Rect(scene, "Settings_screen", dialog, Centre, Vector2.Zero, MenuScreens.ScreenSize);
        MenuScreens.Framed(scene, panel, Stone);
        Phrase(scene, "Title", panel, "settings_title", new Vector2(0, MenuScreens.ScreenSize.Y / 2 - 70), new Vector2(900, 100), TitleSize,
            TitleFont, Gold);
        var back = Button(scene, "Back", panel, "menu_back", new Vector2(0, -MenuScreens.ScreenSize.Y / 2 + 70), b => b.closeDialog(),
            new Vector2(340, 96), 36, back: true);
        back.closeModalDialogs = [dialog];
        var editor = Editor(scene, editorSortOrder, real: name => scene.Find(name));
        Body(scene, panel, editor, back.gameObject, KeysScreen.Build(scene, editorSortOrder + 1));

        // Built asleep: a level pays for the screen's layout only once it has been opened.
        dialog.SetActive(false);
        var open = LiteralButton(scene, "Settings", pauseFrame, "", openerAt, b =>
        {
            dialog.SetActive(true);
            b.openDialog();
        }, new Vector2(OpenerSize, OpenerSize));
        var icon = Rect(scene, "Icon", open.gameObject, Centre, Vector2.Zero, new Vector2(48, 48));
        Skinned(icon, "icon_settings", Parchment);
        open.openModalDialogs = [dialog];
        return dialog;
    }

    /// <summary>The rows of the screen and its two button groups; <paramref name="back"/> (the
    /// screen's way out) moves into the group shown while no changes wait.</summary>
    private static void Body(Scene scene, GameObject panel, GameObject editor, GameObject back, GameObject keys)
    {
        var size = SliderRow(scene, panel, "Size", "settings_controls_size", 250, s => s.UISize = true, UISlider.MinSize, UISlider.MaxSize);
        var music = SliderRow(scene, panel, "Music", "settings_music", 140, s => s.UIMusicLoudness = true, 0f, 1f);
        var effects = SliderRow(scene, panel, "Effects", "settings_effects", 30, s => s.UIEffectsLoudness = true, 0f, 1f);
        effects.GetComponent<UISlider>()!.sampleSound = new AudioClip(EffectsSample);
        var reset = Button(scene, "Reset", panel.FindChild("Size")!, "settings_reset", new Vector2(590, 0),
            b => b.resetUISizeSettings(), new Vector2(280, 80), BodySize);
        reset.settingSliders = [size];

        LanguageRow(scene, panel, -90);
        DisplayRow(scene, panel, -200, keys);

        float y = -MenuScreens.ScreenSize.Y / 2 + 70;
        var unchanged = ChangeGroup(scene, panel, "No_changes", y, whenChanges: false);
        back.SetParent(unchanged, keepWorld: false);
        back.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(220, 0);
        var editorCanvas = editor.parent!;
        var toEditor = Button(scene, "Controls", unchanged, "settings_controls", new Vector2(-220, 0), b =>
        {
            editorCanvas.SetActive(true);
            b.openDialog();
        }, new Vector2(420, 96), BodySize);
        toEditor.openModalDialogs = [editor];

        var changed = ChangeGroup(scene, panel, "Changes", y, whenChanges: true);
        Button(scene, "Save", changed, "settings_save", new Vector2(-200, 0), b => b.saveSettings(), new Vector2(340, 96), 36);
        // While changes wait, the back key drops them (Back shows again once they are gone).
        var cancel = Button(scene, "Cancel", changed, "settings_cancel", new Vector2(200, 0), b => b.cancelSettings(),
            new Vector2(340, 96), 36, back: true);
        cancel.settingSliders = [size, music, effects];
        UIScreenFit.Attach(panel, MenuScreens.ScreenSize, new[] { "Size", "Music", "Effects", "Language", "Display" }.Select(n => panel.FindChild(n)!));
    }

    /// <summary>A caption, a slider with its − and + buttons for the keyboard and gamepad.</summary>
    private static GameObject SliderRow(Scene scene, GameObject panel, string name, string phrase, float y, Action<UISlider> edits,
        float min, float max)
    {
        var row = Rect(scene, name, panel, Centre, new Vector2(0, y), new Vector2(1440, 100));
        Phrase(scene, "Caption", row, phrase, new Vector2(-540, 0), new Vector2(360, 80), 38).alignment = TextAlign.Left;

        var go = Rect(scene, "Slider", row, Centre, new Vector2(40, 0), new Vector2(460, 44));
        var track = Stretch(scene, "Background", go);
        Skinned(track, "slider_track", Ink, blocksPointers: true);
        var fill = Stretch(scene, Slider.FillName, go);
        Skinned(fill, "slider_fill", new Color(236, 106, 38)).fillMethod = FillMethod.Horizontal;
        var handle = Rect(scene, Slider.HandleName, go, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(34, 72));
        Skinned(handle, "slider_handle", Gold);
        var slider = go.AddComponent<Slider>();
        slider.minValue = min;
        slider.maxValue = max;
        go.AddComponent<AudioSource>();
        var ui = go.AddComponent<UISlider>();
        edits(ui);
        slider.onValueChanged += _ =>
        {
            if (ui.UISize) ui.updateUISize();
            if (ui.UIMusicLoudness) ui.updateUIMusicLoudness();
            if (ui.UIEffectsLoudness) ui.updateUIEffectsLoudness();
        };

        LiteralButton(scene, "Less", row, "-", new Vector2(-260, 0), _ => ui.step(-SliderStep), new Vector2(80, 80), 44);
        LiteralButton(scene, "More", row, "+", new Vector2(340, 0), _ => ui.step(SliderStep), new Vector2(80, 80), 44);
        return go;
    }

    /// <summary>One button per language of the phrase tables, named as the tables name it.</summary>
    private static void LanguageRow(Scene scene, GameObject panel, float y)
    {
        var row = Rect(scene, "Language", panel, Centre, new Vector2(0, y), new Vector2(1440, 100));
        Phrase(scene, "Caption", row, "settings_language", new Vector2(-540, 0), new Vector2(360, 80), 38).alignment = TextAlign.Left;
        var languages = scene.Engine.Localisation.languages;
        for (int i = 0; i < languages.Count; i++)
        {
            string language = languages[i];
            UILanguage? choice = null;
            var button = LiteralButton(scene, "Language_" + i, row, language, new Vector2(-240 + i * 216, 0),
                _ => choice?.changeLanguage(language), new Vector2(204, 84), BodySize);
            var mark = Rect(scene, UILanguage.ChosenMarkName, button.gameObject, new Vector2(0.5f, 0f), new Vector2(0, 10),
                new Vector2(150, 6));
            Fill(mark, Gold);
            choice = button.gameObject.AddComponent<UILanguage>();
            choice.language = language;
        }
    }

    /// <summary>Window or fullscreen, and the way to the keys page.</summary>
    private static void DisplayRow(Scene scene, GameObject panel, float y, GameObject keys)
    {
        var row = Rect(scene, "Display", panel, Centre, new Vector2(0, y), new Vector2(1440, 100));
        Phrase(scene, "Caption", row, "settings_display", new Vector2(-540, 0), new Vector2(360, 80), 38).alignment = TextAlign.Left;
        UIWindowMode? mode = null;
        var button = Button(scene, "Mode", row, UIWindowMode.WindowPhrase, new Vector2(-50, 0), _ => mode?.switchMode(),
            new Vector2(420, 84), BodySize);
        mode = button.gameObject.AddComponent<UIWindowMode>();
        var toKeys = Button(scene, "Keys", row, "settings_keys", new Vector2(400, 0), b => KeysScreen.Open(keys, b),
            new Vector2(340, 84), BodySize);
        toKeys.openModalDialogs = [keys];
    }

    /// <summary>A group of buttons that shows only while unsaved changes exist, or only while none do.</summary>
    private static GameObject ChangeGroup(Scene scene, GameObject parent, string name, float y, bool whenChanges)
    {
        var group = Rect(scene, name, parent, Centre, new Vector2(0, y), new Vector2(1000, 110));
        // A part of the screen, not a panel of its own: the focus moves between its buttons and the rows.
        Group(group, alpha: 0f).focusPanel = false;
        Animate(group, "ui_change_buttons");
        group.AddComponent<UIChangeButtons>().displayWhenChangesExist = whenChanges;
        return group;
    }

    // ---- controls editor -------------------------------------------------------------------

    /// <summary>The controls editor: a dialog on a canvas of its own over the screen, with a copy
    /// of each on-screen control where the layout puts it, nudge buttons for the keyboard and
    /// gamepad, and save / cancel (while a copy was moved) or reset / back.</summary>
    private static GameObject Editor(Scene scene, int sortOrder, Func<string, GameObject?>? real)
    {
        var canvas = Canvas(scene, "Controls_editor_canvas", sortOrder);
        canvas.GetComponent<Canvas>()!.referenceResolution = ControlsReference;
        var root = DialogRoot(scene, "Controls_editor", canvas, new Color(14, 11, 20, 244));
        root.AddComponent<UIControlPositionChange>();

        var atlas = scene.Engine.Assets.TryAtlas(LevelControls.ControlsAtlas);
        var copies = new List<GameObject>();
        var moves = new List<ChangeUIPosition>();
        ChangeUIPosition? selected = null;
        for (int i = 0; i < LevelControls.Controls.Length; i++)
        {
            var copy = Copy(scene, root, i, atlas?.Find(LevelControls.Controls[i].Face));
            var move = copy.GetComponent<ChangeUIPosition>()!;
            move.button = real?.Invoke(LevelControls.Controls[i].Name);
            copy.GetComponent<Button>()!.onClick += () => selected = move;
            copies.Add(copy);
            moves.Add(move);
        }
        selected = moves[0];
        // Asleep until the settings screen opens it (see the Controls button).
        canvas.SetActive(false);

        Phrase(scene, "Title", root, "settings_controls", new Vector2(0, -40), new Vector2(760, 60), 52, TitleFont, Gold, Top);
        // Tall enough for a window pixel to a font pixel on the smallest window.
        Phrase(scene, "Hint", root, "settings_controls_hint", new Vector2(0, -92), new Vector2(1100, 48), 24, anchor: Top);

        var changed = EditorGroup(scene, root, "Changes", whenChanges: true);
        var save = EditorButton(scene, changed, "Save", "settings_save", -160, b => b.saveControlSettings());
        // The back key takes the moves back, or leaves the editor once there are none.
        var cancel = EditorButton(scene, changed, "Cancel", "settings_cancel", 160, b => b.cancelControlSettings(), back: true);
        var unchanged = EditorGroup(scene, root, "No_changes", whenChanges: false);
        var reset = EditorButton(scene, unchanged, "Reset", "settings_reset", -160, b => b.resetControlSettings());
        var back = EditorButton(scene, unchanged, "Back", "menu_back", 160, b => b.closeDialog(), back: true);
        back.closeModalDialogs = [root];
        save.settingControls = cancel.settingControls = reset.settingControls = copies;

        var arrows = scene.Engine.Assets.TryAtlas(NudgeAtlas);
        (string Name, Vector2 Step)[] nudges = [("left", new(-1, 0)), ("up", new(0, 1)), ("down", new(0, -1)), ("right", new(1, 0))];
        for (int i = 0; i < nudges.Length; i++)
        {
            var step = nudges[i].Step * ChangeUIPosition.NudgeStep;
            var nudge = LiteralButton(scene, "Nudge_" + nudges[i].Name, root, "", new Vector2(-114 + i * 76, -245),
                _ => selected?.moveBy(step), new Vector2(64, 64), 32);
            var rect = nudge.GetComponent<RectTransform>()!;
            rect.anchorMin = rect.anchorMax = Top;
            var icon = Rect(scene, "Icon", nudge.gameObject, Centre, Vector2.Zero, new Vector2(40, 40));
            Fill(icon, Parchment).sprite = arrows?.Find("arrow_" + nudges[i].Name);
        }
        return root;
    }

    /// <summary>A draggable copy of control <paramref name="index"/>: its face at the control's
    /// size and anchor, following the size setting and the fire skill's unlock.</summary>
    private static GameObject Copy(Scene scene, GameObject root, int index, Sprite? face)
    {
        var (name, anchor, _, _) = LevelControls.Controls[index];
        var copy = Rect(scene, name + "_copy", root, anchor, Vector2.Zero, new Vector2(ControlSize, ControlSize));
        var image = Fill(copy, face != null ? new Color(255, 255, 255, 230) : new Color(230, 220, 200, 200), blocksPointers: true);
        image.sprite = face;
        copy.AddComponent<Button>();
        var controls = copy.AddComponent<UIControls>();
        controls.controlIndex = index;
        copy.AddComponent<ChangeUIPosition>();
        return copy;
    }

    private static GameObject EditorGroup(Scene scene, GameObject root, string name, bool whenChanges)
    {
        var group = Rect(scene, name, root, Top, new Vector2(0, -165), new Vector2(640, 90));
        Group(group, alpha: 0f).focusPanel = false;
        Animate(group, "ui_change_buttons");
        group.AddComponent<UIChangeButtons>().displayWhenChangesExist = whenChanges;
        return group;
    }

    private static UIButtonLoadLevel EditorButton(Scene scene, GameObject group, string name, string phrase, float x,
        Action<UIButtonLoadLevel> press, bool back = false) =>
        Button(scene, name, group, phrase, new Vector2(x, 0), press, new Vector2(300, 84), 26, back: back);
}
