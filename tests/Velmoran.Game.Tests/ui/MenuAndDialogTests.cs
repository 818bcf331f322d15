/*
 * Checks menus, dialogs, tab pages and the back key by the animator flags and static settings they
 * leave behind. A test starts a scene through the fixture, builds the few objects it needs, calls
 * the component's methods and reads the flags back from the object. Components that act at start
 * or on a key need a step of the fixture first, while direct calls are checked at once. The stack
 * of open menus and the pause flags are static fields of GameTempSettings, so the tests count on
 * finding them in their default state.
 */
using Microsoft.Xna.Framework.Input;
using Velmoran.Game.Progress;
using Velmoran.Game.Tests.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Core;
using static Velmoran.Game.Tests.UI.FlowFixture;

namespace Velmoran.Game.Tests.UI;

/// <summary>
/// xUnit never runs classes of one collection in parallel. These tests write static fields, so
/// running beside another class that uses them would mix their state.
/// </summary>
[Collection(GlobalRecords.Name)]
public sealed class MenuAndDialogTests : IDisposable
{
    /// <summary>
    /// SetFlags filters this array in its order. A pose flag missing here would go unnoticed by the
    /// tests that expect exactly one.
    /// </summary>
    private static readonly string[] MenuFlags =
        ["isShowing", "isHiding", "isReverseShowing", "isReverseHiding", "isNextMenu", "isPrevMenu"];

    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own fixture and disposes it
    /// at the end.
    /// </summary>
    private readonly FlowFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The id and the pose marks are filled in before any step, so they are in place when the
    /// component chooses its starting pose.
    /// </summary>
    private static UIMenu Menu(Scene scene, string name, int id, bool prev = false, bool next = false)
    {
        var menu = Animated(scene, name).AddComponent<UIMenu>();
        menu.menuId = id;
        menu.isPrevMenu = prev;
        menu.isNextMenu = next;
        return menu;
    }

    /// <summary>
    /// Comparing the result with a one-element array asserts two things: that flag is set and the
    /// other five are clear.
    /// </summary>
    private static string[] SetFlags(UIMenu menu) =>
        MenuFlags.Where(f => Flag(menu.gameObject, f)).ToArray();

    // ---- menus -----------------------------------------------------------------------------

    [Theory]
    [InlineData(true, false, "isPrevMenu")]
    [InlineData(false, true, "isNextMenu")]
    [InlineData(true, true, "isPrevMenu")]
    public void A_menu_takes_its_starting_pose(bool prev, bool next, string expected)
    {
        var scene = fixture.Start("menu");
        var menu = Menu(scene, "Panel", 1, prev, next);
        // A flag set by hand before the first step shows that taking the starting pose also clears
        // the others. When both marks are set, the previous-menu pose wins.
        menu.GetComponent<Platform.Animation.Animator>()!.SetBool("isShowing", true);
        fixture.Step();
        Assert.Equal([expected], SetFlags(menu));
    }

    [Fact]
    public void A_menu_without_a_starting_pose_keeps_its_flags()
    {
        var scene = fixture.Start("menu");
        var menu = Menu(scene, "Panel", 1);
        menu.GetComponent<Platform.Animation.Animator>()!.SetBool("isHiding", true);
        fixture.Step();
        Assert.Equal(["isHiding"], SetFlags(menu));
    }

    [Fact]
    public void A_step_forward_and_back_leaves_the_stack_as_it_was_with_one_pose_per_menu()
    {
        var scene = fixture.Start("menu");
        // The stack already holds two ids, so the test sees that going forward appends 2 at the
        // end and going back removes only that one.
        GameTempSettings.activeMenu.AddRange([1, 4]);
        var main = Menu(scene, "Main", 1);
        var levels = Menu(scene, "Levels", 2, next: true);
        // Switched off before the step, so the activeSelf check below proves that loadMenu turns
        // the entered menu on.
        levels.gameObject.SetActive(false);
        fixture.Step();

        var forward = scene.CreateObject("Play").AddComponent<UIButtonLoadLevel>();
        forward.prevMenu = main.gameObject;
        forward.nextMenu = levels.gameObject;
        forward.loadMenu();

        Assert.Equal([1, 4, 2], GameTempSettings.activeMenu);
        Assert.True(levels.gameObject.activeSelf);
        Assert.Equal(["isHiding"], SetFlags(main));
        Assert.Equal(["isShowing"], SetFlags(levels));

        var back = scene.CreateObject("Back").AddComponent<UIButtonLoadLevel>();
        // The roles swap for the way back: prevMenu is the menu being left and nextMenu the one
        // being entered, whichever way the step goes.
        back.prevMenu = levels.gameObject;
        back.nextMenu = main.gameObject;
        back.reverseMenu();

        Assert.Equal([1, 4], GameTempSettings.activeMenu);
        Assert.Equal(["isReverseHiding"], SetFlags(levels));
        Assert.Equal(["isReverseShowing"], SetFlags(main));
    }

    [Fact]
    public void Stepping_back_with_an_empty_stack_still_plays_both_reverse_poses()
    {
        var scene = fixture.Start("menu");
        var main = Menu(scene, "Main", 1);
        var levels = Menu(scene, "Levels", 2);
        var back = scene.CreateObject("Back").AddComponent<UIButtonLoadLevel>();
        back.prevMenu = levels.gameObject;
        back.nextMenu = main.gameObject;

        // There is no id to take off the stack here, and the call must neither throw nor skip the
        // poses.
        back.reverseMenu();

        Assert.Empty(GameTempSettings.activeMenu);
        Assert.Equal(["isReverseHiding"], SetFlags(levels));
        Assert.Equal(["isReverseShowing"], SetFlags(main));
    }

    [Fact]
    public void A_step_without_menus_changes_nothing()
    {
        var scene = fixture.Start("menu");
        var button = scene.CreateObject("Play").AddComponent<UIButtonLoadLevel>();
        // The button has no menu or dialog assigned, so each call has to return without throwing.
        button.loadMenu();
        button.openDialog();
        button.closeDialog();
        Assert.Empty(GameTempSettings.activeMenu);
    }

    // ---- dialogs ---------------------------------------------------------------------------

    [Theory]
    [InlineData(false, false, true)]  // never opened: goes to the hidden pose
    [InlineData(true, false, false)]  // open: only closes
    [InlineData(false, true, true)]   // already hidden: stays hidden
    public void Closing_a_dialog(bool open, bool hidden, bool hiddenAfter)
    {
        var scene = fixture.Start("level");
        var go = Animated(scene, "Pause_menu");
        var dialog = go.AddComponent<UIDialog>();
        if (open) dialog.openDialog();
        if (hidden) dialog.hideDialog();

        // What closing leaves depends on the state before it. An open dialog ends with both flags
        // clear, while one that was not open ends with isHidden set.
        dialog.closeDialog();

        Assert.False(Flag(go, "isOpen"));
        Assert.Equal(hiddenAfter, Flag(go, "isHidden"));
    }

    [Fact]
    public void Hiding_and_showing_again_keeps_the_hidden_mark_until_closed()
    {
        var scene = fixture.Start("level");
        var go = Animated(scene, "Shop");
        var dialog = go.AddComponent<UIDialog>();
        dialog.openDialog();
        dialog.hideDialog();
        Assert.Equal((false, true), (Flag(go, "isOpen"), Flag(go, "isHidden")));

        // Showing again sets isOpen but does not clear isHidden, so both flags are true together.
        dialog.unhideDialog();
        Assert.Equal((true, true), (Flag(go, "isOpen"), Flag(go, "isHidden")));
    }

    [Fact]
    public void A_button_opens_and_closes_each_of_its_dialogs()
    {
        var scene = fixture.Start("level");
        var first = Animated(scene, "First");
        first.AddComponent<UIDialog>();
        var second = Animated(scene, "Second");
        second.AddComponent<UIDialog>();
        var button = scene.CreateObject("Button").AddComponent<UIButtonLoadLevel>();
        button.openModalDialogs = [first, second];
        // Only the second dialog is in both lists. It was open when it was closed, so its isHidden
        // stays false.
        button.closeModalDialogs = [second];

        button.openDialog();
        button.closeDialog();

        Assert.True(Flag(first, "isOpen"));
        Assert.Equal((false, false), (Flag(second, "isOpen"), Flag(second, "isHidden")));
    }

    [Theory]
    [InlineData(true, 0f, 1f, true)]
    [InlineData(false, 0f, 0f, false)]   // outside a pause nothing changes
    [InlineData(false, 0.5f, 0.5f, false)]
    public void Ending_a_pause(bool paused, float timeScale, float timeScaleAfter, bool showsCurtains)
    {
        var scene = fixture.Start("level");
        var dialog = Animated(scene, "Pause_menu").AddComponent<UIDialog>();
        GameTempSettings.gameIsPaused = paused;
        // The scale of 0 is also tried without a pause, to show that the pause flag and not the
        // stopped clock decides whether time is set back to 1.
        scene.Time.timeScale = timeScale;

        dialog.unPauseGame();

        Assert.False(GameTempSettings.gameIsPaused);
        Assert.Equal(timeScaleAfter, scene.Time.timeScale);
        Assert.Equal(showsCurtains, GameTempSettings.showLoadingScreen);
    }

    [Fact]
    public void The_back_step_guard_clears_after_its_delay()
    {
        var scene = fixture.Start("level");
        var dialog = Animated(scene, "Pause_menu").AddComponent<UIDialog>();
        GameTempSettings.oneStepBackDone = true;

        // The two steps lie on either side of the delay: at 0.25 s the guard still stands, at 0.35
        // s the 0.3 s have passed.
        dialog.delayAfterBackStep(0.3f);
        fixture.StepSeconds(0.25f);
        Assert.True(GameTempSettings.oneStepBackDone);
        fixture.StepSeconds(0.1f);
        Assert.False(GameTempSettings.oneStepBackDone);
    }

    // ---- back key --------------------------------------------------------------------------

    [Fact]
    public void The_back_key_opens_its_dialog_over_another_without_stopping_time()
    {
        var scene = fixture.Start("level");
        var pause = Animated(scene, "Pause_menu");
        pause.AddComponent<UIDialog>();
        pause.SetActive(false);
        var shop = Animated(scene, "Shop");
        shop.AddComponent<UIDialog>().openDialog();
        scene.CreateObject("Back").AddComponent<UIBack>().pauseMenu = pause;
        // A step before the key goes down lets the components start, so the press arrives as a
        // change.
        fixture.Step();

        fixture.Engine.Input.SetKey(Keys.Escape, true);
        fixture.Step();

        Assert.True(pause.activeSelf);
        Assert.True(Flag(pause, "isOpen"));
        Assert.True(Flag(shop, "isOpen"));
        Assert.Equal(1f, scene.Time.timeScale);
        Assert.False(GameTempSettings.gameIsPaused);
    }

    // ---- tabs ------------------------------------------------------------------------------

    private static (UITabsMenu[] Headers, GameObject[] Bodies) Tabs(Scene scene, int active)
    {
        // Builds three header and body pairs, with only the pair at the given index marked active.
        var headers = new UITabsMenu[3];
        var bodies = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            bodies[i] = Animated(scene, "Body" + i);
            bodies[i].AddComponent<UITabsBody>().isActive = i == active;
            headers[i] = Animated(scene, "Header" + i).AddComponent<UITabsMenu>();
            headers[i].tabBody = bodies[i];
            headers[i].isActive = i == active;
        }
        // The links need a second loop because all the headers must exist first. Header 1, for
        // example, gets headers 0 and 2. ToList runs the filter inside the loop pass, so the
        // captured i still has the right value.
        for (int i = 0; i < 3; i++)
            headers[i].otherTabs = headers.Where((_, j) => j != i).Select(h => h.gameObject).ToList();
        return (headers, bodies);
    }

    /// <summary>
    /// Names come out in the order of this array and not in the order they were set, which the
    /// expected strings rely on.
    /// </summary>
    private static string Pose(GameObject go) =>
        string.Join(",", new[] { "isShown", "isHidden", "instantShow", "instantHide" }.Where(f => Flag(go, f)));

    [Fact]
    public void At_start_the_active_tab_shows_at_once_and_the_others_hide_at_once()
    {
        var scene = fixture.Start("menu");
        var (headers, bodies) = Tabs(scene, active: 1);
        fixture.Step();

        Assert.Equal("isShown,instantShow", Pose(headers[1].gameObject));
        Assert.Equal("isShown,instantShow", Pose(bodies[1]));
        // Headers and bodies differ here: a hidden body also carries isHidden, a hidden header
        // only instantHide.
        foreach (int i in new[] { 0, 2 })
        {
            Assert.Equal("instantHide", Pose(headers[i].gameObject));
            Assert.Equal("isHidden,instantHide", Pose(bodies[i]));
        }
    }

    [Fact]
    public void Pressing_a_tab_shows_it_animated_and_hides_the_others_animated()
    {
        var scene = fixture.Start("menu");
        var (headers, bodies) = Tabs(scene, active: 0);
        fixture.Step();

        // The step before has set the instant flags, so a pose of isShown alone proves that
        // pressing clears them. The results are read without a further step.
        headers[2].activateTab();

        Assert.Equal("isShown", Pose(headers[2].gameObject));
        Assert.Equal("isShown", Pose(bodies[2]));
        foreach (int i in new[] { 0, 1 })
        {
            Assert.False(Flag(headers[i].gameObject, "isShown"));
            Assert.False(Flag(headers[i].gameObject, "instantShow"));
            Assert.Equal("isHidden", Pose(bodies[i]));
        }
    }
}
