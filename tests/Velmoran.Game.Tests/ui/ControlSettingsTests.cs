/*
 * Checks that the player's key and button bindings, camera shake and mute option survive a
 * restart, and that rebinding, window focus and the device in use act on the running game. The
 * persistence tests save from one engine, or write the controls file by hand, and then build a
 * second engine over the same folder, where GameSetup.Configure reads the file back. The play
 * tests load a scene, set keys, buttons or focus on the fixture's engine and step frames so that
 * the game sees them.
 */
using Microsoft.Xna.Framework.Input;
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.Input;

namespace Velmoran.Game.Tests.UI;

/// <summary>The player's keys, camera shake and background sound: their file of their own, kept
/// across restarts, and read as far as it can be when damaged.</summary>
[Collection(GlobalRecords.Name)]
public sealed class ControlSettingsTests : IDisposable
{
    private readonly FlowFixture fixture = new();

    public ControlSettingsTests()
    {
        // xUnit builds the class anew for each test, so each one starts with a configured engine
        // of its own. FetchData.storage is static and outlives the test, which is why it is
        // pointed at this test's folder each time.
        GameSetup.Configure(fixture.Engine);
        FetchData.storage = fixture.Progress.Storage;
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Stands in for quitting and starting again: the new engine shares the folder with the
    /// fixture's but not its bindings or screen options, so what it knows of those came from disk.
    /// Console output is turned off before Configure, because reading a damaged file logs during
    /// that call.
    /// </summary>
    private Engine Restart()
    {
        var engine = new Engine(fixture.Progress.Folder);
        engine.Log.WriteToConsole = false;
        GameSetup.Configure(engine);
        return engine;
    }

    private string FilePath => fixture.Progress.PathOf(ControlSettings.controlsFile);

    /// <summary>
    /// Counts only warnings that mention the controls file, so a warning about something else
    /// cannot upset the exact counts expected.
    /// </summary>
    private int Warnings(Engine engine) => engine.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("controls file"));

    [Fact]
    public void Bindings_and_options_are_kept_after_a_restart_of_the_engine()
    {
        var engine = fixture.Engine;
        engine.Input.Bindings.BindKey(GameAction.Jump, Keys.W);
        engine.Input.Bindings.BindButton(GameAction.Attack, Buttons.RightTrigger);
        ControlSettings.setCameraShake(engine, ShakeOption.Half);
        engine.Screen.muteWhenUnfocused = true;
        ControlSettings.save(engine);
        // A finished save leaves nothing ending in ".saving" beside the controls file.
        Assert.DoesNotContain(Directory.GetFiles(fixture.Progress.Folder), f => f.EndsWith(".saving"));

        var again = Restart();
        Assert.Equal(Keys.W, again.Input.Bindings.KeyOf(GameAction.Jump));
        Assert.Equal(Buttons.RightTrigger, again.Input.Bindings.ButtonOf(GameAction.Attack));
        // Attack was given a new button but no new key, so its key must still be the default: keys
        // and buttons are kept apart.
        Assert.Equal(Keys.LeftControl, again.Input.Bindings.KeyOf(GameAction.Attack));
        Assert.Equal(0.5f, again.shakeScale);
        Assert.True(again.Screen.muteWhenUnfocused);
        Assert.Equal(0, Warnings(again));
    }

    /// <summary>
    /// Each entry is judged on its own where the JSON can be parsed: a key of 17 is refused and
    /// Jump keeps Space, while the "E" beside it is taken. In the row with E twice, Jump first
    /// takes E, then Attack claims it and hands Jump its own LeftControl.
    /// </summary>
    public static TheoryData<string, Keys, Keys> DamagedFiles => new()
    {
        // content, the jump's key afterwards, the attack's key afterwards
        { "", Keys.Space, Keys.LeftControl },
        { "{\"keyboard\": {\"Jump\": ", Keys.Space, Keys.LeftControl },
        { "\u0000\u0001 not json", Keys.Space, Keys.LeftControl },
        { "[1, 2]", Keys.Space, Keys.LeftControl },
        { "{\"keyboard\": {\"Jump\": \"W\", \"Attack\": \"NoSuchKey\"}}", Keys.W, Keys.LeftControl },
        { "{\"keyboard\": {\"Jump\": 17, \"Attack\": \"E\", \"Dance\": \"K\"}}", Keys.Space, Keys.E },
        { "{\"keyboard\": {\"Jump\": \"Escape\", \"Attack\": \"None\", \"Back\": \"Space\"}}", Keys.Space, Keys.LeftControl },
        // a hand-edited file that gives one key to two actions: the later one wins, the other swaps
        { "{\"keyboard\": {\"Jump\": \"E\", \"Attack\": \"E\"}, \"cameraShake\": \"wobbly\"}", Keys.LeftControl, Keys.E },
        { "{\"keyboard\": \"Space\", \"gamepad\": {\"Jump\": \"LeftThumbstickLeft\"}, \"muteWhenUnfocused\": \"yes\"}", Keys.Space, Keys.LeftControl },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_gives_defaults_for_what_it_cannot_read_with_one_warning(string content, Keys jump, Keys attack)
    {
        // The file has to be in place before Restart, as it is read while the engine is
        // configured.
        File.WriteAllText(FilePath, content);
        var engine = Restart();
        var map = engine.Input.Bindings;
        Assert.Equal(jump, map.KeyOf(GameAction.Jump));
        Assert.Equal(attack, map.KeyOf(GameAction.Attack));
        // One warning covers the whole file however many entries are bad; the row with 17 and
        // "Dance" has two.
        Assert.Equal(1, Warnings(engine));
        Assert.Equal(1f, engine.shakeScale);
        Assert.False(engine.Screen.muteWhenUnfocused);
        foreach (var a in ActionMap.Actions)
        {
            // No action may end up without a key, not even one whose key another action has
            // claimed.
            Assert.NotEqual(Keys.None, map.KeyOf(a));
            Assert.Equal(ActionMap.DefaultButton(a), map.ButtonOf(a));
        }
        // Back keeps Escape even in the row that tries to give Escape to Jump and Space to Back.
        Assert.Equal(Keys.Escape, map.KeyOf(GameAction.Back));
    }

    [Fact]
    public void A_rebound_jump_jumps_in_level_11_and_the_old_key_no_longer_does()
    {
        fixture.Engine.Input.Bindings.BindKey(GameAction.Jump, Keys.W);
        fixture.Engine.LoadScene("11");
        fixture.StepSeconds(0.6f);
        var hero = fixture.Scene.Find("Hero")!.GetComponent<Movement>()!;
        // The hero starts with two jumps in hand and a jump takes one, so the number shows whether
        // a key press was heard.
        Assert.Equal(2, hero.jumpNumber);
        Tap(Keys.Space);
        Assert.Equal(2, hero.jumpNumber);
        Tap(Keys.W);
        Assert.Equal(1, hero.jumpNumber);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_a_level_but_not_the_menu()
    {
        fixture.Engine.LoadScene(GameSetup.FirstScene);
        fixture.StepSeconds(0.6f);
        fixture.Engine.Screen.SetFocus(false);
        fixture.Step(3);
        Assert.False(GameTempSettings.gameIsPaused);
        Assert.Equal(1f, fixture.Scene.Time.timeScale);
        // Focus is given back so that losing it again in the level is a real change.
        fixture.Engine.Screen.SetFocus(true);

        fixture.Engine.LoadScene("11");
        fixture.StepSeconds(0.6f);
        // The menu is still inactive here, so it is looked up with the search that includes
        // inactive objects.
        var pause = fixture.Scene.FindIncludingInactive("Pause_menu")!;
        Assert.False(pause.activeSelf);
        fixture.Engine.Screen.SetFocus(false);
        fixture.Step();
        Assert.True(GameTempSettings.gameIsPaused);
        Assert.Equal(0f, fixture.Scene.Time.timeScale);
        Assert.True(pause.activeSelf);
        // Coming back leaves the pause menu open for the player to resume.
        fixture.Engine.Screen.SetFocus(true);
        fixture.Step(3);
        Assert.True(GameTempSettings.gameIsPaused);
    }

    /// <summary>
    /// The key is down for one frame, then up for 18 (0.3 s), so the next tap counts as a new
    /// press.
    /// </summary>
    private void Tap(Keys key)
    {
        fixture.Engine.Input.SetKey(key, true);
        fixture.Step();
        fixture.Engine.Input.SetKey(key, false);
        fixture.StepSeconds(0.3f);
    }

    [Fact]
    public void A_sign_of_level_11_names_the_action_key_as_rebound_and_follows_the_device_used_last()
    {
        fixture.Engine.LoadScene("11");
        fixture.StepSeconds(0.6f);
        var signs = new List<Velmoran.Game.LevelObjects.Sign>();
        fixture.Scene.FindAll(signs);
        var sign = signs.First(s => s.textPhrase == "sign_11_torch");
        Assert.True(sign.activateItem());
        fixture.Step();
        var text = sign.modalDialog!.FindDescendant(Velmoran.Game.LevelObjects.Sign.ModalTextName)!.GetComponent<Velmoran.Platform.UI.Text>()!;
        Assert.Contains("(Left Shift)", text.text);

        fixture.Engine.Input.Bindings.BindKey(GameAction.Action, Keys.E);
        // No frame is stepped after the rebinding: the open dialog must name the new key as soon
        // as its text is read.
        Assert.Contains("(E)", text.text);
        fixture.Engine.Input.SetButtons(Buttons.DPadDown);
        fixture.Step();
        // The pad's button is already up when the text is read, so the hint follows the device
        // used last and not the one being held.
        fixture.Engine.Input.SetButtons(0);
        Assert.Contains("(B)", text.text);
        fixture.Engine.Localisation.currentLanguage = "Deutsch";
        Assert.Contains("Aktionstaste (B)", text.text);
    }
}
