using Velmoran.Desktop.Rendering;
using Velmoran.Game.UI;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Tests.Rendering;

/// <summary>
/// Every menu panel and dialog of the shipped menu, level and titles scenes (the menu's screens
/// beyond the main menu have a test of their own), opened and laid out
/// headless at four window sizes (320×200 to 1920×1080) in every language, measured the way the host draws it (the
/// real fonts, the text scale rule, the line breaking): every label fits at its designed size,
/// no label's ink leaves its rectangle or
/// the inside of the frames around it, no frame leaves the one around it or the window, text is
/// never single pixels where the rule promises two (from 640×400 up; 320×200 is drawn a window
/// pixel to an interface pixel), and a dialog's title stands out from its
/// buttons.
/// </summary>
[Collection(GameScenes.Name)]
public sealed class DialogFitTests : IDisposable
{
    private static readonly (int Width, int Height)[] Sizes = [(320, 200), (640, 400), (1280, 720), (1920, 1080)];

    /// <summary>Screens and dialogs laid out by builders of their own (the stats, skills and
    /// settings screens are measured by ScreenTextFitTests), not yet on the smallest canvas.</summary>
    private static readonly string[] Screens =
        ["Stats_screen", "Skills_screen", "Settings_screen", "Controls_editor", "Keys_screen"];

    private readonly string data = Path.Combine(Path.GetTempPath(), "velmoran-fit-" + Guid.NewGuid().ToString("N"));
    private readonly Engine engine;
    private readonly Dictionary<string, BitmapFont> fonts = new();
    private readonly TextLayout layout = new();
    private readonly List<string> faults = new();

    public DialogFitTests()
    {
        engine = new Engine(data, Assets.DefaultRoot());
        engine.Log.WriteToConsole = false;
        Game.GameSetup.Configure(engine);
    }

    public void Dispose()
    {
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    public static TheoryData<int, int, string> Cases()
    {
        var cases = new TheoryData<int, int, string>();
        foreach (var language in new[] { "English", "Deutsch", "Français", "Español", "Русский" })
            foreach (var (w, h) in Sizes) cases.Add(w, h, language);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_dialog_keeps_its_labels_inside_their_frames(int width, int height, string language)
    {
        Assert.Contains(language, engine.Localisation.languages);
        engine.Localisation.currentLanguage = language;
        engine.Screen.Set(width, height, false);
        int panels = 0;
        foreach (var scene in new[] { Game.GameSetup.FirstScene, "11", Game.Content.TitlesScene.Name })
            panels += CheckScene(scene, language);
        Assert.True(panels >= 7, $"only {panels} panels were found");
        Assert.True(faults.Count == 0, $"at {width}x{height} in {language}:\n" + string.Join("\n", faults));
    }

    /// <summary>Opens every menu, dialog and the cheat panel of a scene, then checks each.</summary>
    private int CheckScene(string name, string language)
    {
        var scene = engine.LoadScene(name);
        Step(0.8f);
        // After the scene's own settings have been read, which choose a language too.
        engine.Localisation.currentLanguage = language;
        Step(0.1f);
        var menus = new List<UIMenu>();
        var dialogs = new List<UIDialog>();
        scene.FindAll(menus, includeInactive: true);
        scene.FindAll(dialogs, includeInactive: true);
        var panels = new List<GameObject>();
        foreach (var menu in menus)
        {
            if (IsScreen(menu.gameObject)) continue;
            menu.showMenu();
            panels.Add(menu.gameObject);
        }
        foreach (var dialog in dialogs)
        {
            if (IsScreen(dialog.gameObject)) continue;
            dialog.gameObject.SetActive(true);
            dialog.openDialog();
            panels.Add(dialog.gameObject);
        }
        if (scene.FindIncludingInactive("Cheat_panel") is { } cheat)
        {
            cheat.SetActive(true);
            panels.Add(cheat);
        }
        // A started game shows Continue too.
        scene.FindIncludingInactive("Continue")?.SetActive(true);
        Step(0.6f);
        engine.Interface.Layout();
        foreach (var panel in panels) CheckPanel(name, panel);
        return panels.Count;
    }

    /// <summary>One of the menu's screens, or a dialog that holds one.</summary>
    private static bool IsScreen(GameObject panel)
    {
        if (Array.IndexOf(Screens, panel.name) >= 0) return true;
        foreach (var name in Screens)
            if (panel.FindDescendant(name) != null) return true;
        return false;
    }

    private void Step(float seconds)
    {
        for (float t = 0; t < seconds; t += 1f / 60f) engine.Step(1f / 60f);
    }

    private void CheckPanel(string scene, GameObject panel)
    {
        var items = engine.Interface.Items;
        var window = new UIRect(0, 0, engine.Screen.width, engine.Screen.height);
        float bodyLine = 0f, titleLine = 0f;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!IsWithin(item.gameObject, panel)) continue;
            string where = $"{scene}: {PathOf(item.gameObject)}";
            if (item.image is { isSliced: true })
            {
                Inside(item.screenRect, window, where + " frame", "the window");
                if (FrameAround(item.gameObject.parent, panel) is { } outer)
                    Inside(item.screenRect, outer.innerRect, where + " frame", "the frame of " + PathOf(outer.gameObject));
            }
            if (item.text is not { } label || label.text.Length == 0) continue;

            var ink = Ink(label, item, out float lineHeight, out float scale);
            Inside(ink, item.screenRect, where + $" \"{label.text}\"", "its own rectangle");
            var frame = FrameAround(item.gameObject, panel);
            if (frame == null) faults.Add($"{where} \"{label.text}\" has no frame around it");
            for (var f = frame; f != null; f = FrameAround(f.Value.gameObject.parent, panel))
                Inside(ink, f.Value.innerRect, where + $" \"{label.text}\"", "the frame of " + PathOf(f.Value.gameObject));
            // The rule promises two window pixels per interface pixel, down to windows of 640×400.
            float promised = MathF.Min(2f, item.canvas.scaleFactor * InterfaceScale.UnitsPerPixel);
            if (scale < promised - 1e-3f)
                faults.Add($"{where} \"{label.text}\" is drawn at {scale} window pixels per font pixel");
            // The layout shrinks what does not fit; a dialog's labels are made to fit as designed.
            float designed = MathF.Floor(label.fontSize / Font(label.font).lineHeight * item.pixelScale + 1e-3f);
            if (scale < designed)
                faults.Add($"{where} \"{label.text}\" only fits at {scale} window pixels per font pixel, not {designed}");
            if (item.gameObject.name == "Title") titleLine = Math.Max(titleLine, lineHeight);
            else if (item.gameObject.parent?.GetComponent<Button>() != null) bodyLine = Math.Max(bodyLine, lineHeight);
        }
        if (titleLine > 0f && bodyLine > 0f && titleLine < 1.5f * bodyLine)
            faults.Add($"{scene}: {PathOf(panel)} title lines of {titleLine} px stand out too little from button text of {bodyLine} px");
    }

    private void Inside(UIRect inner, UIRect outer, string what, string of)
    {
        const float slack = 0.5f;
        if (inner.x < outer.x - slack || inner.y < outer.y - slack || inner.xMax > outer.xMax + slack || inner.yMax > outer.yMax + slack)
            faults.Add($"{what} {inner} leaves {of} {outer}");
    }

    /// <summary>The pixels the label's glyphs cover, as the host draws them.</summary>
    private UIRect Ink(Text label, in InterfaceItem item, out float lineHeight, out float scale)
    {
        var font = Font(label.font);
        int lines = layout.Lay(font, label, item.screenRect, item.pixelScale);
        scale = layout.scale;
        lineHeight = layout.lineHeight;
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (int line = 0; line < lines; line++)
        {
            var (start, end) = layout.Line(line);
            float x = layout.Placed(line).Left, y = layout.top + line * layout.lineHeight;
            for (int c = start; c < end; c++)
            {
                if (!font.TryGlyph(label.text[c], out var g)) continue;
                if (g.w > 0 && g.h > 0)
                {
                    left = Math.Min(left, x + g.xoffset * scale);
                    right = Math.Max(right, x + (g.xoffset + g.w) * scale);
                    top = Math.Min(top, y + g.yoffset * scale);
                    bottom = Math.Max(bottom, y + (g.yoffset + g.h) * scale);
                }
                x += g.advance * scale;
            }
        }
        return left > right ? new UIRect(item.screenRect.center.X, item.screenRect.center.Y, 0, 0) : new UIRect(left, top, right - left, bottom - top);
    }

    private BitmapFont Font(string name)
    {
        if (!fonts.TryGetValue(name, out var font))
            fonts[name] = font = BitmapFont.Load(name, engine.Assets.PathOf(name + ".font.json"));
        return font;
    }

    /// <summary>The nearest sliced frame on <paramref name="from"/> or above it, within the panel.</summary>
    private InterfaceItem? FrameAround(GameObject? from, GameObject panel)
    {
        var items = engine.Interface.Items;
        for (var o = from; o != null && IsWithin(o, panel); o = o.parent)
            for (int i = 0; i < items.Count; i++)
                if (items[i].gameObject == o && items[i].image is { isSliced: true }) return items[i];
        return null;
    }

    private static bool IsWithin(GameObject o, GameObject panel)
    {
        for (var p = o; p != null; p = p.parent)
            if (p == panel) return true;
        return false;
    }

    private static string PathOf(GameObject o) => o.parent == null ? o.name : PathOf(o.parent) + "/" + o.name;
}

/// <summary>Tests that build the game's scenes headless share the game's global records and
/// save folder, so they run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class GameScenes
{
    public const string Name = "game scenes";
}
