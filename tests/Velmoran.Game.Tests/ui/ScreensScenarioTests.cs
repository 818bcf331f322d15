/*
 * Plays one long session against the fully configured engine and checks that what was bought,
 * chosen and moved is still there after a simulated restart. Click and Drag feed pointer input at
 * the place Find resolves, and simulated time passes only when the helpers step the engine by
 * fixed frames. The restart puts the static records back to defaults and builds a second engine on
 * the same folder, so the later checks depend on what the first half wrote to disk. The helpers
 * work through the engine field, so they follow the replacement.
 */
using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Tests.UI;

/// <summary>
/// A player's evening with the screens of the real menu: a new game, coins from the cheat panel,
/// agility bought twice and strength once, two skills learned, the language and the music
/// changed, the jump control moved; then the game is started afresh (new records read from the
/// files, a new engine) and everything is as chosen, down to the hero in level 11.
/// </summary>
[Collection(GlobalRecords.Name)]
public sealed class ScreensScenarioTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly ProgressFixture progress = new();
    /// <summary>
    /// Not readonly, because the test replaces it halfway through to stand for a new process.
    /// </summary>
    private Engine engine;

    public ScreensScenarioTests() => engine = NewEngine();

    public void Dispose() => progress.Dispose();

    /// <summary>
    /// Both engines get the folder of the one fixture, which is how the second finds the files the
    /// first wrote.
    /// </summary>
    private Engine NewEngine()
    {
        var e = new Engine(progress.Folder);
        e.Log.WriteToConsole = false;
        GameSetup.Configure(e);
        return e;
    }

    /// <summary>
    /// Rounds up to whole frames, so even 0.01 s (0.6 of a frame) runs one step, while zero runs
    /// none.
    /// </summary>
    private void Step(float seconds)
    {
        for (int i = 0; i < (int)MathF.Ceiling(seconds / Frame); i++) engine.Step(Frame);
    }

    /// <summary>
    /// Splits at the first slash only: "Cheat_panel/Coins" looks up the root Cheat_panel, inactive
    /// or not, and leaves "Coins" to FindPath. A missing object throws with its name, so a renamed
    /// one is reported as such and not as a null reference.
    /// </summary>
    private GameObject Find(string path)
    {
        var parts = path.Split('/', 2);
        var first = engine.Scene.FindIncludingInactive(parts[0]) ?? throw new Xunit.Sdk.XunitException("no object " + parts[0]);
        return parts.Length == 1 ? first : first.FindPath(parts[1]) ?? throw new Xunit.Sdk.XunitException("no object " + path);
    }

    /// <summary>Clicks a button with the mouse at its centre, as a player does.</summary>
    private void Click(string path)
    {
        var at = Find(path).GetComponent<RectTransform>()!.screenRect.center;
        // Press and release each need a frame of their own for the engine to see both states; the
        // pointer is removed only after the release has been processed.
        engine.Input.SetPointer(0, at, true);
        engine.Step(Frame);
        engine.Input.SetPointer(0, at, false);
        engine.Step(Frame);
        engine.Input.RemovePointer(0);
        Step(0.1f);
    }

    private void Drag(string path, Vector2 by)
    {
        var start = Find(path).GetComponent<RectTransform>()!.screenRect.center;
        engine.Input.SetPointer(0, start, true);
        engine.Step(Frame);
        // Moves in eight equal parts with a frame each, so the drag is seen as movement: for
        // (-150, -90) the fourth stop is (-75, -45) from the start.
        for (int i = 1; i <= 8; i++)
        {
            engine.Input.SetPointer(0, start + by * i / 8f, true);
            engine.Step(Frame);
        }
        engine.Input.SetPointer(0, start + by, false);
        engine.Step(Frame);
        engine.Input.RemovePointer(0);
        engine.Step(Frame);
    }

    private void StepUntilScene(string name)
    {
        // Gives up after 600 frames, ten simulated seconds. The loop then just ends, and the
        // assertion below reports the scene actually reached.
        for (int i = 0; i < 600 && engine.Scene.name != name; i++) engine.Step(Frame);
        Assert.Equal(name, engine.Scene.name);
        Step(0.7f);
    }

    [Fact]
    public void Purchases_language_music_and_the_moved_jump_control_survive_a_restart_and_the_hero_follows()
    {
        engine.LoadScene(MenuScene.Name);
        Step(0.7f);
        Click("Main_menu/New_game");
        Step(0.4f);
        Click("New_game_menu/Start");
        Step(0.4f);
        Click("Difficulty_menu/Normal");
        Click("Difficulty_menu/Continue");
        StepUntilScene("11");
        // Calls the button directly, since the test has not opened the pause menu for a pointer to
        // hit it.
        Find("Pause_menu/Frame/Menu").GetComponent<Button>()!.Click();
        StepUntilScene(MenuScene.Name);

        var cheat = Find("Cheat_panel");
        cheat.SetActive(true);
        Step(0.1f);
        Click("Cheat_panel/Coins");
        Click("Cheat_panel/Close");
        Assert.Equal(100, GameTempData.getCoins());

        Click("Main_menu/Stats");
        Step(0.5f);
        Click("Stats_screen/Agility/Button");
        Click("Stats_screen/Agility/Button");
        Click("Stats_screen/Strength/Button");
        Assert.Equal("3", Find("Stats_screen/Agility/Value").GetComponent<Text>()!.text);
        Click("Stats_screen/Back");
        Step(0.5f);

        Click("Main_menu/Skills");
        Step(0.5f);
        Click("Skills_screen/Skill_0/Unlock");
        Click("Skills_screen/Skill_5/Unlock");
        // Five purchases, five prices: 100 - 5 - 15 - 5 - 20 - 25 leaves 30, the figure expected
        // again after the restart.
        Assert.Equal(100 - 5 - 15 - 5 - 20 - 25, GameTempData.getCoins());
        Click("Skills_screen/Back");
        Step(0.5f);

        Click("Main_menu/Settings");
        Step(0.5f);
        Click("Settings_screen/Language/Language_1");
        Assert.Equal("Deutsch", engine.Localisation.currentLanguage);
        // Halfway along the music slider's track and then four fifths of the way.
        var track = Find("Settings_screen/Music/Slider").GetComponent<RectTransform>()!.screenRect;
        engine.Input.SetPointer(0, new Vector2(track.x + track.width / 2f, track.center.Y), true);
        engine.Step(Frame);
        engine.Input.SetPointer(0, new Vector2(track.x + track.width * 0.8f, track.center.Y), true);
        engine.Step(Frame);
        // Read while the pointer is still down, so the loudness has to follow the drag without
        // waiting for the release.
        Assert.Equal(0.8f, GameTempSettings.UIMusicLoudness, 2);
        engine.Input.SetPointer(0, new Vector2(track.x + track.width * 0.8f, track.center.Y), false);
        engine.Step(Frame);
        engine.Input.RemovePointer(0);
        Step(0.2f);
        // Saving has to come first: the Controls button clicked next belongs to the No_changes
        // group, which shows only when nothing is waiting to be saved.
        Click("Settings_screen/Changes/Save");
        Step(0.2f);

        Click("Settings_screen/No_changes/Controls");
        Step(0.5f);
        Drag("Controls_editor/Jump_copy", new Vector2(-150, -90));
        Click("Controls_editor/Changes/Save");
        var jump = GameTempSettings.UIControlsPosition![3];
        // The jump control is entry 3 and starts at (-78, 78). Pointer y grows downwards and
        // interface y upwards, so a drag of (-150, -90) gives -78 - 150 = -228 and 78 + 90 = 168.
        Assert.Equal([-228f, 168f, 0f], jump);

        // A fresh start of the game: the records as on a new process, read again from the files.
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        // Built only after the static records are cleared; otherwise the checks below could pass
        // on values left in memory.
        engine = NewEngine();
        engine.LoadScene(MenuScene.Name);
        Step(0.7f);

        Assert.Equal("Deutsch", engine.Localisation.currentLanguage);
        Assert.Equal("Einstellungen", Find("Settings_screen/Title").GetComponent<Text>()!.text);
        Assert.Equal(0.8f, GameTempSettings.UIMusicLoudness, 2);
        Assert.Equal(0.8f, Find("Settings_screen/Music/Slider").GetComponent<Slider>()!.value, 2);
        Assert.Equal(30, GameTempData.getCoins());
        Assert.Equal((3, 2), (GameTempData.agilityLevel, GameTempData.strengthLevel));
        // Collects the indexes of the learned skills among the eight, so a skill unlocked by
        // mistake fails the test as surely as a lost one.
        Assert.Equal([0, 5], Enumerable.Range(0, 8).Where(i => GameTempData.skillData[i].status));
        Assert.Equal(UISkill.LearnedCard, Find("Skills_screen/Skill_5").GetComponent<Image>()!.color);
        Click("Main_menu/Settings");
        Step(0.5f);
        Click("Settings_screen/No_changes/Controls");
        Step(0.5f);
        Assert.Equal(new Vector2(-228, 168), Find("Controls_editor/Jump_copy").GetComponent<RectTransform>()!.anchoredPosition);

        engine.LoadScene("11");
        Step(0.7f);
        var hero = engine.Scene.Find("Hero")!.GetComponent<Movement>()!.hero!;
        // These figures belong to a hero with agility 3, strength 2 and skills 0 and 5; changing
        // how levels or skills feed the hero's values will show here.
        Assert.Equal((4f, 4f), (hero.health, hero.maxHealth));
        Assert.Equal(1.1f, hero.attackPower, 5);
        Assert.Equal(0.7f, hero.attackSpeed, 5);
        Assert.Equal(4.0f, hero.movementSpeed, 5);
        // Searches inactive objects as well, so the check does not depend on the controls being
        // shown at that moment.
        var realJump = engine.Scene.FindIncludingInactive("Controls")!.FindChild("Jump")!.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(-228, 168), realJump.anchoredPosition);
    }
}
