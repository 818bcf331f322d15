/*
 * Opens the keys page through the real menu and follows a binding through the three places it can
 * be: the page's labels, the engine's live ActionMap and the controls file. The constructor leaves
 * the page open, and the helpers then click a button or feed one input and step frames so the page
 * can react. Page edits reach the live map and the file on Save, so the tests read both before and
 * after it. FetchData.storage is static, which is why the class sits in the GlobalRecords
 * collection.
 */
using Microsoft.Xna.Framework.Input;
using Velmoran.Game.Content;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Core;
using Velmoran.Platform.Input;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Tests.UI;

/// <summary>The keys page of the real menu's settings: rebinding by pressing, the swap shown
/// before saving, save, cancel and reset, and the texts that name keys following all of it.</summary>
[Collection(GlobalRecords.Name)]
public sealed class KeysScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so bindings and files do not
    /// carry over through the fixture.
    /// </summary>
    private readonly FlowFixture fixture = new();

    public KeysScreenTests()
    {
        GameSetup.Configure(fixture.Engine);
        // Set before the menu loads, so progress is read from and written to the fixture's
        // storage.
        FetchData.storage = fixture.Progress.Storage;
        fixture.Engine.LoadScene(MenuScene.Name);
        fixture.StepSeconds(0.3f);
        Press("Settings_screen/Display/Keys");
        fixture.StepSeconds(0.5f);
    }

    public void Dispose() => fixture.Dispose();

    private Engine Engine => fixture.Engine;
    /// <summary>
    /// Looked up again on each read, and found even while the page is closed, because Find accepts
    /// inactive objects.
    /// </summary>
    private UIKeyBindings Page => Find(KeysScreen.RootName).GetComponent<UIKeyBindings>()!;
    private ActionMap Live => Engine.Input.Bindings;
    private string FilePath => fixture.Progress.PathOf(ControlSettings.controlsFile);

    /// <summary>
    /// Splits at the first slash only: "Settings_screen/Display/Keys" looks up the root
    /// "Settings_screen" and then the path "Display/Keys" below it. A missing object fails the test
    /// with its name.
    /// </summary>
    private GameObject Find(string path)
    {
        var parts = path.Split('/', 2);
        var first = fixture.Scene.FindIncludingInactive(parts[0]) ?? throw new Xunit.Sdk.XunitException("no object " + parts[0]);
        return parts.Length == 1 ? first : first.FindPath(parts[1]) ?? throw new Xunit.Sdk.XunitException("no object " + path);
    }

    /// <summary>
    /// Clicks the component directly, without pointer or focus. Find also returns hidden objects,
    /// so the check for being shown must come first, or a test could press what a player cannot
    /// see.
    /// </summary>
    private void Press(string path)
    {
        Assert.True(Find(path).activeInHierarchy, path + " is not shown");
        Find(path).GetComponent<Button>()!.Click();
        fixture.Step();
    }

    private string Label(string path) => Find(path + "/Label").GetComponent<Text>()!.text;

    /// <summary>
    /// One frame down and one frame up, so that a second Tap of the same key counts as a new press.
    /// </summary>
    private void Tap(Keys key)
    {
        Engine.Input.SetKey(key, true);
        fixture.Step();
        Engine.Input.SetKey(key, false);
        fixture.Step();
    }

    /// <summary>
    /// SetButtons takes the whole set of held buttons, so 0 releases them all. The button is down
    /// for one frame.
    /// </summary>
    private void Hold(Buttons button)
    {
        Engine.Input.SetButtons(button);
        fixture.Step();
        Engine.Input.SetButtons(0);
        fixture.Step();
    }

    /// <summary>
    /// The prompt is checked before the key goes in, which proves the page was waiting for it. The
    /// change is still unsaved afterwards.
    /// </summary>
    private void Rebind(GameAction action, Keys key)
    {
        Press($"{KeysScreen.RootName}/Panel/Action_{action}/Key");
        Assert.Equal("Press a key", Label($"{KeysScreen.RootName}/Panel/Action_{action}/Key"));
        Tap(key);
    }

    [Fact]
    public void A_taken_key_swaps_on_the_page_and_says_so_but_nothing_changes_until_save()
    {
        // Left Ctrl belongs to Attack and Space to Jump, so giving Left Ctrl to Jump must hand
        // Space to Attack.
        Rebind(GameAction.Jump, Keys.LeftControl);
        Assert.Equal("Left Ctrl", Label($"{KeysScreen.RootName}/Panel/Action_Jump/Key"));
        Assert.Equal("Space", Label($"{KeysScreen.RootName}/Panel/Action_Attack/Key"));
        Assert.Equal("Attack now uses Space", Find($"{KeysScreen.RootName}/Panel/Note").GetComponent<Text>()!.text);
        // The key pressed was the page's: it neither clicked the focused button nor reached the game.
        Assert.Null(Page.Listening);
        Assert.Equal(Keys.Space, Live.KeyOf(GameAction.Jump));
        Assert.False(File.Exists(FilePath));

        Press($"{KeysScreen.RootName}/Panel/Save");
        Assert.Equal(Keys.LeftControl, Live.KeyOf(GameAction.Jump));
        Assert.Equal(Keys.Space, Live.KeyOf(GameAction.Attack));
        // The file holds the name of the Keys value, "LeftControl", not the page's label "Left
        // Ctrl".
        Assert.Contains("\"Jump\": \"LeftControl\"", File.ReadAllText(FilePath));
    }

    [Fact]
    public void Cancel_and_the_back_key_drop_the_changes_and_escape_while_waiting_only_stops_waiting()
    {
        // An unsaved change, made so that cancelling has something to drop: Action goes from Left
        // Shift to E on the page.
        Rebind(GameAction.Action, Keys.E);
        Press($"{KeysScreen.RootName}/Panel/Action_Skill/Key");
        // While the page waits for a key, Escape ends the waiting and is not taken as the binding,
        // so Skill keeps Q.
        Tap(Microsoft.Xna.Framework.Input.Keys.Escape);
        Assert.Null(Page.Listening);
        Assert.Equal("Q", Label($"{KeysScreen.RootName}/Panel/Action_Skill/Key"));
        Assert.True(Find(KeysScreen.RootName).GetComponent<CanvasGroup>()!.blocksRaycasts, "the page stays open");

        Tap(Microsoft.Xna.Framework.Input.Keys.Escape);   // now the back key: Cancel
        fixture.StepSeconds(0.5f);
        Assert.Equal(Keys.LeftShift, Live.KeyOf(GameAction.Action));
        Assert.False(File.Exists(FilePath));

        // Opening the page again must fill it from the live map; a leftover edit would show as E.
        Press("Settings_screen/Display/Keys");
        fixture.StepSeconds(0.5f);
        Assert.Equal("Left Shift", Label($"{KeysScreen.RootName}/Panel/Action_Action/Key"));
    }

    [Fact]
    public void Reset_puts_the_defaults_on_the_page_and_save_keeps_them_with_the_options()
    {
        // Puts non-default values straight into the live settings and saves them, so that Reset
        // has keys, buttons and options to undo.
        Live.BindKey(GameAction.Jump, Keys.W);
        Live.BindButton(GameAction.Attack, Buttons.RightTrigger);
        Engine.Screen.muteWhenUnfocused = true;
        ControlSettings.setCameraShake(Engine, ShakeOption.Off);
        ControlSettings.save(Engine);
        // The page was opened before these changes were made, so it is closed and opened again to
        // show them.
        Press($"{KeysScreen.RootName}/Panel/Cancel");
        fixture.StepSeconds(0.5f);
        Press("Settings_screen/Display/Keys");
        fixture.StepSeconds(0.5f);
        Assert.Equal("W", Label($"{KeysScreen.RootName}/Panel/Action_Jump/Key"));
        Assert.Equal("Off", Label($"{KeysScreen.RootName}/Panel/Camera_shake/Choice"));

        Press($"{KeysScreen.RootName}/Panel/Reset");
        Assert.Equal("Space", Label($"{KeysScreen.RootName}/Panel/Action_Jump/Key"));
        Assert.Equal("X", Label($"{KeysScreen.RootName}/Panel/Action_Attack/Button"));
        Assert.Equal("Full", Label($"{KeysScreen.RootName}/Panel/Camera_shake/Choice"));
        // Reset has changed the page alone; the live map keeps W until Save.
        Assert.Equal(Keys.W, Live.KeyOf(GameAction.Jump));
        Press($"{KeysScreen.RootName}/Panel/Save");

        // A second engine on the same folder shares no bindings in memory with the first, so what
        // it reports must come from the saved file or the defaults.
        var again = new Engine(fixture.Progress.Folder);
        again.Log.WriteToConsole = false;
        GameSetup.Configure(again);
        foreach (var a in ActionMap.Actions)
        {
            Assert.Equal(ActionMap.DefaultKey(a), again.Input.Bindings.KeyOf(a));
            Assert.Equal(ActionMap.DefaultButton(a), again.Input.Bindings.ButtonOf(a));
        }
        // A scale of 1 is the "Full" choice shown on the page.
        Assert.Equal(1f, again.shakeScale);
        Assert.False(again.Screen.muteWhenUnfocused);
    }

    [Fact]
    public void A_gamepad_button_rebinds_the_pads_side_and_a_key_pressed_for_it_is_not_taken()
    {
        Press($"{KeysScreen.RootName}/Panel/Action_Jump/Button");
        Assert.Equal("Press a button", Label($"{KeysScreen.RootName}/Panel/Action_Jump/Button"));
        Tap(Keys.K);
        // The key K leaves the page still waiting, because this cell takes a gamepad button.
        Assert.Equal(GameAction.Jump, Page.Listening);
        Hold(Buttons.Y);
        Assert.Equal("Y", Label($"{KeysScreen.RootName}/Panel/Action_Jump/Button"));
        // Y was Skill's button and A was Jump's, so the pad side swaps just as keys do, while
        // Jump's key stays Space.
        Assert.Equal("A", Label($"{KeysScreen.RootName}/Panel/Action_Skill/Button"));
        Press($"{KeysScreen.RootName}/Panel/Save");
        Assert.Equal(Buttons.Y, Live.ButtonOf(GameAction.Jump));
        Assert.Equal(Keys.Space, Live.KeyOf(GameAction.Jump));
    }

    [Theory]
    [InlineData("English", false, "Left Shift")]
    [InlineData("English", true, "B")]
    [InlineData("Deutsch", false, "Linke Umschalttaste")]
    [InlineData("Русский", true, "B")]
    public void The_torch_sign_names_the_action_key_as_bound_on_the_device_used_last(string language, bool pad, string before)
    {
        // The sign is tested through the phrase itself, with no need to load a level.
        var localisation = Engine.Localisation;
        localisation.currentLanguage = language;
        if (pad) Hold(Buttons.DPadDown);
        else Tap(Keys.Down);
        Assert.Contains("(" + before + ")", localisation.Phrase("sign_11_torch"));

        // Rebinds the live map directly, without the page or a save; asking for the phrase again
        // must already give the new name.
        if (pad) Live.BindButton(GameAction.Action, Buttons.RightTrigger);
        else Live.BindKey(GameAction.Action, Keys.E);
        var text = localisation.Phrase("sign_11_torch");
        Assert.Contains(pad ? "(RT)" : "(E)", text);
        Assert.DoesNotContain("{key:", text);

        // Switching device switches the hint.
        if (pad) Tap(Keys.Down);
        else Hold(Buttons.DPadDown);
        // Only the first device's binding was changed, so the other device still shows its
        // default: Left Shift in the current language, or B.
        Assert.Contains(pad ? "(" + localisation.KeyText(Keys.LeftShift) + ")" : "(B)", localisation.Phrase("sign_11_torch"));
    }
}
