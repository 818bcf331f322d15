/*
 * Checks the settings screen and the controls editor by comparing three things: what the interface
 * shows, the live values in the static GameTempSettings, and what the settings file gives back.
 * Each test gets its own fixture with a configured engine, loads a scene through Open or directly,
 * and then acts through Press, which calls a button's click, or Drag, which feeds pointer input.
 * Restart drops the live values and reads the file, which separates a saved change from one that
 * is merely in memory. The records are static, so the class belongs to a shared collection, whose
 * tests xUnit does not run in parallel with one another.
 */
using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Tests.UI;

/// <summary>The settings screen and the controls editor of the real menu (and of level 11):
/// sliders, languages, the change-dependent buttons, dragging, saving, cancelling, resetting,
/// and what the settings file then holds.</summary>
[Collection(GlobalRecords.Name)]
public sealed class SettingsScreenTests : IDisposable
{
    private readonly FlowFixture fixture = new();

    public SettingsScreenTests()
    {
        GameSetup.Configure(fixture.Engine);
        // Set here and not in Open, because some tests save settings before they load a scene, and
        // those saves must already go to this fixture's storage.
        FetchData.storage = fixture.Progress.Storage;
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Asks the fixture at each use instead of keeping a reference, since Open loads another scene.
    /// </summary>
    private Scene Scene => fixture.Scene;

    private void Open(string scene = MenuScene.Name)
    {
        fixture.Engine.LoadScene(scene);
        fixture.StepSeconds(0.3f);
    }

    private GameObject Find(string path)
    {
        var parts = path.Split('/', 2);
        var first = Scene.FindIncludingInactive(parts[0]) ?? throw new Xunit.Sdk.XunitException("no object " + parts[0]);
        return parts.Length == 1 ? first : first.FindPath(parts[1]) ?? throw new Xunit.Sdk.XunitException("no object " + path);
    }

    /// <summary>
    /// Clicks the component itself, so the screen need not be open nor the button lie under a
    /// pointer; the frame afterwards lets the result reach the interface. It therefore does not
    /// prove that a player could reach the button.
    /// </summary>
    private void Press(string path)
    {
        Find(path).GetComponent<Button>()!.Click();
        fixture.Step();
    }

    /// <summary>
    /// Works for the menu only; in a level the same screen sits under Settings_dialog and needs the
    /// longer path.
    /// </summary>
    private Slider SliderOf(string row) => Find($"Settings_screen/{row}/Slider").GetComponent<Slider>()!;

    /// <summary>
    /// Reads the group's flag and not its alpha, so a check one frame after a change does not have
    /// to wait for a fade.
    /// </summary>
    private bool Shown(string group) => FlowFixture.Flag(Find("Settings_screen/" + group), "instantShow");

    /// <summary>Forgets the settings, as a restart does, and reads the file.</summary>
    private static void Restart()
    {
        // Clearing first matters: whatever is seen after the load is either from the file or a
        // default, not a leftover of the test.
        GameTempSettings.restoreDefaults();
        GameTempSettings.loadSettings();
    }

    [Fact]
    public void Moving_the_music_slider_is_an_unsaved_change_that_cancel_takes_back_from_the_file()
    {
        Open();
        var music = SliderOf("Music");
        Assert.Equal(0.5f, music.value);
        Assert.True(Shown("No_changes"));
        Assert.False(Shown("Changes"));

        music.value = 0.7f;
        fixture.Step();
        Assert.Equal(0.7f, GameTempSettings.UIMusicLoudness);
        Assert.True(GameTempSettings.changesExist);
        Assert.True(Shown("Changes"));
        Assert.False(Shown("No_changes"));

        // Nothing has been saved yet, so cancel must return to the 0.5 seen at the start, in the
        // record and on the slider alike.
        Press("Settings_screen/Changes/Cancel");
        Assert.Equal(0.5f, GameTempSettings.UIMusicLoudness);
        Assert.Equal(0.5f, music.value);
        Assert.False(GameTempSettings.changesExist);
        Assert.True(Shown("No_changes"));

        // The + button steps the slider for the keyboard and gamepad; save keeps it.
        Press("Settings_screen/Effects/More");
        // One press adds a step of 0.1 to the initial 0.5; five decimals are compared because the
        // sum is in floats.
        Assert.Equal(0.6f, GameTempSettings.UIEffectsLoudness, 5);
        Press("Settings_screen/Changes/Save");
        Assert.False(GameTempSettings.changesExist);
        Restart();
        Assert.Equal(0.6f, GameTempSettings.UIEffectsLoudness, 5);
    }

    [Fact]
    public void The_effects_slider_is_heard_at_its_new_loudness_while_dragged_but_not_on_every_frame()
    {
        Open();
        var audio = (SilentAudioOutput)fixture.Engine.Audio;
        // Drops sounds played while the scene opened, so that only those caused by the slider are
        // counted.
        audio.Played.Clear();
        var effects = SliderOf("Effects");
        // One change per frame for 30 frames, from 0.49 down to 0.20.
        for (int i = 1; i <= 30; i++)
        {
            effects.value = 0.5f - i * 0.01f;
            fixture.Step();
        }
        var samples = audio.Played.Where(p => p.Clip.path == SettingsScreens.EffectsSample).ToList();
        // Half a second of dragging, a sample at most every 0.12 s, each at the loudness just set.
        Assert.InRange(samples.Count, 3, 5);
        // The first sample carries the very first change, 0.49, so the limit on frequency must not
        // delay the start of a drag.
        Assert.Equal(0.49f, samples[0].Volume, 5);
        // The lower bound lies just under the last value set, 0.20, which leaves room for float
        // rounding.
        Assert.All(samples, s => Assert.InRange(s.Volume, 0.19f, 0.49f));
    }

    [Fact]
    public void Reset_puts_the_size_back_and_keeps_it_in_the_file_beside_the_saved_values_alone()
    {
        // Written to the file before the scene opens, so the screen starts from stored values that
        // differ from the defaults.
        GameTempSettings.UISize = 1.4f;
        GameTempSettings.UIMusicLoudness = 0.2f;
        GameTempSettings.saveSettings();
        Open();
        Assert.Equal(1.4f, SliderOf("Size").value, 5);
        SliderOf("Music").value = 0.9f;   // an unsaved change that the reset must not save
        fixture.Step();

        Press("Settings_screen/Size/Reset");
        Assert.Equal(1f, GameTempSettings.UISize);
        Assert.Equal(1f, SliderOf("Size").value);
        Assert.Equal(0.9f, GameTempSettings.UIMusicLoudness);
        // The flag stays up after the reset, because the music at 0.9 is still waiting to be
        // saved.
        Assert.True(GameTempSettings.changesExist);

        // The next scene reads the file: the reset holds, the music change was never saved.
        Restart();
        Assert.Equal(1f, GameTempSettings.UISize);
        // 0.2 and not 0.9: the reset wrote the size next to the music value already stored,
        // without taking the live one along.
        Assert.Equal(0.2f, GameTempSettings.UIMusicLoudness);
    }

    [Fact]
    public void Every_language_can_be_chosen_again_and_the_choice_is_kept_by_save()
    {
        Open();
        var localisation = fixture.Engine.Localisation;
        var names = localisation.languages;
        Assert.Equal(["English", "Deutsch", "Español", "Français", "Русский"], names);
        // Buttons are numbered by position in the language list, so "Русский", the fifth, is
        // Language_4. Reordering the list changes which button a name leads to.
        GameObject Button(string language) => Find("Settings_screen/Language/Language_" + names.ToList().IndexOf(language));
        bool Chosen(string language) => Button(language).FindChild(UILanguage.ChosenMarkName)!.activeSelf;
        Assert.True(Chosen("English"));
        Assert.Equal("Settings", Find("Settings_screen/Title").GetComponent<Text>()!.text);

        // Returns to English and comes to Deutsch twice, so a language must stay selectable after
        // it has been chosen and left.
        foreach (var language in new[] { "Deutsch", "English", "Русский", "Deutsch" })
        {
            Assert.True(Button(language).activeInHierarchy);
            Press("Settings_screen/Language/" + Button(language).name);
            fixture.Step();
            Assert.Equal(language, localisation.currentLanguage);
            Assert.Equal(language, GameTempSettings.UILanguage);
            // Compares the mark of each language, so the old choice must lose its mark as the new
            // one gains it.
            Assert.All(names, other => Assert.Equal(other == language, Chosen(other)));
        }
        Assert.Equal("Einstellungen", Find("Settings_screen/Title").GetComponent<Text>()!.text);
        Assert.True(GameTempSettings.changesExist);
        Assert.True(Shown("Changes"));

        Press("Settings_screen/Changes/Save");
        Restart();
        Assert.Equal("Deutsch", GameTempSettings.UILanguage);
    }

    [Fact]
    public void The_stored_language_is_in_force_when_the_game_starts_and_after_a_cancel()
    {
        GameTempSettings.UILanguage = "Русский";
        GameTempSettings.saveSettings();
        // Clears the value from memory after saving, so Open can only get the language from the
        // file.
        GameTempSettings.restoreDefaults();
        Open();
        Assert.Equal("Русский", fixture.Engine.Localisation.currentLanguage);
        Assert.Equal("Настройки", Find("Settings_screen/Title").GetComponent<Text>()!.text);

        // Language_0 is English, and it takes effect before any save; cancel then has to turn both
        // the engine and the record back to the stored language.
        Press("Settings_screen/Language/Language_0");
        Assert.Equal("English", fixture.Engine.Localisation.currentLanguage);
        Press("Settings_screen/Changes/Cancel");
        Assert.Equal("Русский", fixture.Engine.Localisation.currentLanguage);
        Assert.Equal("Русский", GameTempSettings.UILanguage);
    }

    [Fact]
    public void The_keyboard_focus_reaches_the_rows_and_the_buttons_of_the_group_that_shows()
    {
        Open();
        Press("Main_menu/Settings");
        fixture.StepSeconds(0.5f);
        var reached = new HashSet<string>();
        // Forty presses walk the focus through the screen; the set ignores repeats, so going round
        // more than once does no harm. The key goes down for one frame and up for the next, making
        // each pass a new press.
        for (int i = 0; i < 40; i++)
        {
            fixture.Engine.Input.SetKey(Microsoft.Xna.Framework.Input.Keys.Tab, true);
            fixture.Step();
            fixture.Engine.Input.SetKey(Microsoft.Xna.Framework.Input.Keys.Tab, false);
            fixture.Step();
            var focus = fixture.Engine.Interface.focused;
            if (focus != null) reached.Add(focus.gameObject.parent!.name + "/" + focus.gameObject.name);
        }
        Assert.Contains("Music/More", reached);
        Assert.Contains("Language/Language_4", reached);
        Assert.Contains("No_changes/Controls", reached);
        Assert.Contains("No_changes/Back", reached);
        // With no change waiting, the Changes group is hidden, and the focus must pass over its
        // buttons.
        Assert.DoesNotContain("Changes/Save", reached);
    }

    /// <summary>
    /// Holds the key for a single frame, then waits half a second so that fades are over before
    /// Alpha is read.
    /// </summary>
    private void TapBack()
    {
        fixture.Engine.Input.SetKey(Microsoft.Xna.Framework.Input.Keys.Escape, true);
        fixture.Step();
        fixture.Engine.Input.SetKey(Microsoft.Xna.Framework.Input.Keys.Escape, false);
        fixture.StepSeconds(0.5f);
    }

    private float Alpha(string path) => Find(path).GetComponent<CanvasGroup>()!.alpha;

    /// <summary>
    /// The back key undoes one layer at a time: waiting changes first, then the editor itself. That
    /// is why the editor part taps twice, and why the settings screen must still be visible at the
    /// end.
    /// </summary>
    [Fact]
    public void The_back_key_cancels_waiting_changes_and_leaves_the_editor_and_never_asks_to_quit()
    {
        Open();
        Press("Main_menu/Settings");
        fixture.StepSeconds(0.5f);

        Press("Settings_screen/Music/More");
        fixture.StepSeconds(0.5f);
        Assert.True(GameTempSettings.changesExist);
        TapBack();
        Assert.False(GameTempSettings.changesExist);
        Assert.Equal(0.5f, GameTempSettings.UIMusicLoudness);
        Assert.True(Alpha("Quit_dialog") < 0.01f, "the back key over waiting changes cancels them, it does not ask to quit");
        Assert.True(Alpha("Settings_screen") > 0.9f);

        Press("Settings_screen/No_changes/Controls");
        fixture.StepSeconds(0.5f);
        Press("Controls_editor/Nudge_left");
        fixture.StepSeconds(0.5f);
        TapBack();
        Assert.Equal(new Vector2(78, 78), Copy("MoveLeft").anchoredPosition);
        Assert.False(GameTempSettings.changesExist);
        Assert.True(Alpha("Controls_editor") > 0.9f, "the first back key only takes the moves back");
        TapBack();
        Assert.True(Alpha("Controls_editor") < 0.01f, "the back key leaves the editor");
        Assert.True(Alpha("Quit_dialog") < 0.01f, "the back key in the editor does not ask to quit");
        Assert.True(Alpha("Settings_screen") > 0.9f);
    }

    // ---- controls editor -------------------------------------------------------------------

    private void OpenEditor()
    {
        Open();
        // Pressed directly, without going through the main menu; the wait lets the editor open
        // before a test drags anything.
        Press("Settings_screen/No_changes/Controls");
        fixture.StepSeconds(0.5f);
    }

    private RectTransform Copy(string name) => Find("Controls_editor/" + name + "_copy").GetComponent<RectTransform>()!;

    /// <summary>Presses the mouse on the copy, moves it by <paramref name="by"/> window pixels in
    /// steps, and lets go.</summary>
    private void Drag(string name, Vector2 by, int steps = 10)
    {
        // The start is read once, before the press. The copy moves during the drag, so offsets
        // taken from its current centre would add up wrongly.
        var start = Copy(name).screenRect.center;
        var input = fixture.Engine.Input;
        input.SetPointer(0, start, true);
        fixture.Step();
        // Each frame covers an equal share of the way: with ten steps and (-100, -50), the fifth
        // puts the pointer at (-50, -25) from the start. The release then happens at the end
        // point, without a further move.
        for (int i = 1; i <= steps; i++)
        {
            input.SetPointer(0, start + by * i / steps, true);
            fixture.Step();
        }
        input.SetPointer(0, start + by, false);
        fixture.Step();
        input.RemovePointer(0);
        fixture.Step();
    }

    [Fact]
    public void A_dragged_copy_follows_the_pointer_and_stops_at_the_edge_of_the_screen()
    {
        OpenEditor();
        var jump = Copy("Jump");
        Assert.Equal(new Vector2(-78, 78), jump.anchoredPosition);

        Drag("Jump", new Vector2(-100, -50));
        // Window pixels down are interface units up; the canvas is 1280 × 720 units here.
        Assert.Equal(new Vector2(-178, 128), jump.anchoredPosition);
        Assert.True(GameTempSettings.changesExist);
        // The drag moves only the copy and raises the flag; the stored layout keeps the old place
        // until a save.
        Assert.Equal([-78f, 78f, 0f], GameTempSettings.UIControlsPosition![3]);

        // Aims far past the lower right corner, so only the limit at the screen's edge can decide
        // where the copy stops.
        Drag("Jump", new Vector2(3000, 3000));
        fixture.Step();
        var screen = jump.screenRect;
        Assert.Equal((1280f, 720f), (screen.xMax, screen.yMax));
        Assert.Equal(new Vector2(-56, 56), jump.anchoredPosition);
        var move = jump.GetComponent<ChangeUIPosition>()!;
        // The component's own position must hold the limited place too, not the point the pointer
        // went to.
        Assert.Equal([-56f, 56f, 0f], move.anchoredPosition);
    }

    [Fact]
    public void Cancel_puts_the_copies_back_and_save_keeps_the_new_place_for_the_next_start()
    {
        OpenEditor();
        Drag("Jump", new Vector2(-300, -200));
        Drag("MoveLeft", new Vector2(40, 0));
        Assert.True(FlowFixture.Flag(Find("Controls_editor/Changes"), "instantShow"));

        Press("Controls_editor/Changes/Cancel");
        Assert.Equal(new Vector2(-78, 78), Copy("Jump").anchoredPosition);
        Assert.Equal(new Vector2(78, 78), Copy("MoveLeft").anchoredPosition);
        Assert.False(GameTempSettings.changesExist);

        Drag("Jump", new Vector2(-300, -200));
        Press("Controls_editor/Changes/Save");
        // From (-78, 78), 300 pixels left and 200 up give (-378, 278).
        Assert.Equal([-378f, 278f, 0f], GameTempSettings.UIControlsPosition![3]);
        Assert.False(GameTempSettings.changesExist);
        Restart();
        Assert.Equal([-378f, 278f, 0f], GameTempSettings.UIControlsPosition![3]);
        // Entry 0 is MoveLeft, whose drag was cancelled; the later save must not bring that move
        // back.
        Assert.Equal([78f, 78f, 0f], GameTempSettings.UIControlsPosition[0]);
    }

    [Fact]
    public void Reset_restores_the_default_places_and_saves_them_at_once()
    {
        GameTempSettings.UIControlsPosition![2] = [-500f, 300f, 0f];
        GameTempSettings.saveSettings();
        OpenEditor();
        Assert.Equal(new Vector2(-500, 300), Copy("Attack").anchoredPosition);
        GameTempSettings.changesExist = false;

        Press("Controls_editor/No_changes/Reset");
        Assert.Equal(new Vector2(-208, 78), Copy("Attack").anchoredPosition);
        // After a reset the live entry is the same array as the default, so writing to its
        // elements would change the default as well. Replace the whole entry instead, as these
        // tests do.
        Assert.Same(GameTempSettings.UIControlsPositionReset![2], GameTempSettings.UIControlsPosition![2]);
        Restart();
        // Save was not pressed, so the default place can be in the file only if the reset wrote
        // it.
        Assert.Equal([-208f, 78f, 0f], GameTempSettings.UIControlsPosition![2]);
    }

    [Fact]
    public void The_nudge_buttons_move_the_chosen_copy_for_the_keyboard_and_gamepad()
    {
        OpenEditor();
        // Pressing a copy chooses it, and the nudges that follow act on the chosen one.
        Press("Controls_editor/Attack_copy");
        Press("Controls_editor/Nudge_left");
        Press("Controls_editor/Nudge_up");
        Press("Controls_editor/Nudge_up");
        // A nudge is 10 units: one to the left takes -208 to -218, two upwards take 78 to 98.
        Assert.Equal(new Vector2(-218, 98), Copy("Attack").anchoredPosition);
        Assert.True(GameTempSettings.changesExist);
    }

    [Fact]
    public void The_skill_copy_shows_and_takes_touches_only_once_the_skill_is_unlocked()
    {
        OpenEditor();
        var group = Find("Controls_editor/Skill_copy").GetComponent<CanvasGroup>()!;
        Assert.Equal((0f, false), (group.alpha, group.blocksRaycasts));
        // Changed while the editor is open; one frame later the copy must show, without reopening
        // the screen.
        GameTempData.skillUnlocked = true;
        fixture.Step();
        Assert.Equal((1f, true), (group.alpha, group.blocksRaycasts));
    }

    // ---- in a level --------------------------------------------------------------------------

    [Fact]
    public void A_levels_controls_follow_the_saved_layout_and_size_and_stay_on_screen()
    {
        Open("11");
        var jump = Scene.Find("Jump")!.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(-78, 78), jump.anchoredPosition);

        // Changes the live record without saving or reloading; the level's controls must pick it
        // up in the next frame.
        GameTempSettings.UIControlsPosition![3] = [-300f, 200f, 0f];
        GameTempSettings.UISize = 1.5f;
        fixture.Step();
        Assert.Equal(new Vector2(-300, 200), jump.anchoredPosition);
        Assert.Equal(1.5f, jump.gameObject.localScale.X);

        // A file from elsewhere: a place past the screen's corner and a size of nothing.
        GameTempSettings.UIControlsPosition[3] = [900f, -900f, 0f];
        GameTempSettings.UISize = 0f;
        fixture.Step(2);
        Assert.Equal(UISlider.MinSize, jump.gameObject.localScale.X);
        var screen = jump.screenRect;
        // Tests the bounds and not an exact place, so it holds whatever the minimum size is.
        Assert.True(screen.x >= 0 && screen.y >= 0 && screen.xMax <= 1280 && screen.yMax <= 720, $"{screen}");
    }

    [Fact]
    public void The_settings_of_a_level_start_while_the_level_is_paused_and_the_editor_moves_the_real_controls()
    {
        GameTempSettings.UIMusicLoudness = 0.8f;
        GameTempSettings.saveSettings();
        GameTempSettings.restoreDefaults();
        // Open is avoided because its 0.3 s would let the screen finish starting; a single frame
        // leaves that to happen under the pause.
        fixture.Engine.LoadScene("11");
        fixture.Step();
        Scene.Time.timeScale = 0f;   // paused before the screen's waits are over
        GameTempSettings.gameIsPaused = true;
        Press("Pause_menu/Frame/Settings");
        fixture.StepSeconds(0.5f);
        // 0.8 came from the file after the defaults were restored, so seeing it here shows that
        // the screen started although game time stands still.
        Assert.Equal(0.8f, Find("Settings_dialog/Settings_screen/Music/Slider").GetComponent<Slider>()!.value);
        Assert.True(Find("Settings_dialog").GetComponent<CanvasGroup>()!.alpha > 0.9f, "the settings open over the paused level");

        Press("Settings_dialog/Settings_screen/No_changes/Controls");
        fixture.StepSeconds(0.5f);
        Drag("Jump", new Vector2(-200, 0));
        // The real control stays put while its copy is dragged; the save below moves it to -78 -
        // 200 = -278.
        Assert.Equal(new Vector2(-78, 78), Scene.Find("Jump")!.GetComponent<RectTransform>()!.anchoredPosition);
        Press("Controls_editor/Changes/Save");
        fixture.Step();
        var real = Scene.FindIncludingInactive("Controls")!.FindChild("Jump")!.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(-278, 78), real.anchoredPosition);
    }
}
