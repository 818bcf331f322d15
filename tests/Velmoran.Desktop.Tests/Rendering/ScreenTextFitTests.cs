using Velmoran.Desktop.Rendering;
using Velmoran.Game;
using Velmoran.Game.Progress;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Tests.Rendering;

/// <summary>
/// Every label of the stats, skills and settings screens and the controls editor, in every
/// language and at common window sizes (the menu's screens and the keys page down to 320×200,
/// where they stack their rows), laid out by the engine and measured the way the text renderer draws it:
/// each line fits the label's width and the lines fit its height, and on the small windows no
/// text is drawn under a window pixel to a font pixel.
/// </summary>
[Collection(GameScenes.Name)]
public sealed class ScreenTextFitTests : IDisposable
{
    /// <summary>The roots of the screens whose labels are measured.</summary>
    private static readonly string[] Screens = ["Stats_screen", "Skills_screen", "Settings_screen", "Controls_editor", "Keys_screen"];

    /// <summary>The screens that fit windows smaller than their design (by scrolling and stacking
    /// their rows; the controls editor by its labels keeping at least a window pixel to a font pixel).</summary>
    private static readonly string[] FittingScreens = ["Stats_screen", "Skills_screen", "Settings_screen", "Controls_editor", "Keys_screen"];

    /// <summary>Windows too small for the screens as designed.</summary>
    private static readonly (int Width, int Height)[] SmallWindows = [(320, 200), (640, 400), (800, 600)];

    private readonly string data = Path.Combine(Path.GetTempPath(), "velmoran-fit-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<string, BitmapFont> fonts = new();
    private readonly TextLayout layout = new();

    public ScreenTextFitTests()
    {
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
    }

    public void Dispose()
    {
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        FetchData.storage = null;
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    public static TheoryData<int, int, bool> Cases()
    {
        var cases = new TheoryData<int, int, bool>();
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (1366, 768), (2560, 1440), (1024, 768) })
            foreach (bool learned in new[] { false, true })
                cases.Add(w, h, learned);
        foreach (var (w, h) in SmallWindows) cases.Add(w, h, false);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_phrase_of_the_screens_fits_its_label_in_every_language(int width, int height, bool everythingBought)
    {
        var engine = new Engine(data, Assets.DefaultRoot());
        engine.Log.WriteToConsole = false;
        GameSetup.Configure(engine);
        engine.Screen.Set(width, height, false);
        if (everythingBought)
        {
            // The other state of every row and card: limits reached, skills learned, and a bank
            // whose figure is as wide as play can make it.
            GameTempData.agilityLevel = GameTempData.strengthLevel = GameTempData.agilityData.Count;
            foreach (var skill in GameTempData.skillData) skill.status = true;
            GameTempData.skillUnlocked = true;
            GameTempData.setCoins(99999);
        }
        engine.LoadScene(GameSetup.FirstScene);
        // The controls editor sleeps until it is opened.
        engine.Scene.FindIncludingInactive("Controls_editor_canvas")!.SetActive(true);
        engine.Scene.FindIncludingInactive("Keys_screen_canvas")!.SetActive(true);
        for (int i = 0; i < 30; i++) engine.Step(1f / 60f);

        var problems = new List<string>();
        int measured = 0;
        bool small = SmallWindows.Contains((width, height));
        var screens = small ? FittingScreens : Screens;
        foreach (var language in engine.Localisation.languages)
        {
            engine.Localisation.currentLanguage = language;
            engine.Step(1f / 60f);
            engine.Interface.Layout();
            var items = engine.Interface.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.text == null || item.text.text.Length == 0 || !InScreens(item.gameObject, screens)) continue;
                measured++;
                var why = Overflow(engine, item) ?? Illegible(engine, item, small);
                if (why != null) problems.Add($"{language}: {PathOf(item.gameObject)} \"{item.text.text}\" {why}");
            }
        }
        Assert.True(measured > 100, $"only {measured} labels were measured");
        Assert.True(problems.Count == 0, $"{problems.Count} labels overflow at {width}×{height}:\n" + string.Join("\n", problems));
    }

    private string? Overflow(Engine engine, in InterfaceItem item)
    {
        var label = item.text!;
        var font = FontOf(engine, label.font);
        var box = item.screenRect;
        int lines = layout.Lay(font, label, box, item.pixelScale);
        float scale = layout.scale;
        float widest = 0;
        for (int line = 0; line < lines; line++)
        {
            var (start, end) = layout.Line(line);
            widest = MathF.Max(widest, font.Measure(label.text, start, end) * scale);
        }
        float tall = lines * font.lineHeight * scale;
        if (widest > box.width + 0.5f) return $"is {widest:0} px wide in a box of {box.width:0}";
        if (tall > box.height + 0.5f) return $"takes {lines} lines, {tall:0} px, in a box {box.height:0} px high";
        return null;
    }

    /// <summary>On a small window, text drawn under a window pixel to a font pixel loses strokes:
    /// fine for a large font still drawn taller than the body font's lines, unreadable below.</summary>
    private string? Illegible(Engine engine, in InterfaceItem item, bool small)
    {
        float line = FontOf(engine, item.text!.font).lineHeight * layout.scale;
        int body = FontOf(engine, Game.Content.InterfaceKit.BodyFont).lineHeight;
        return small && layout.scale < 1f && line < body
            ? $"is drawn at {layout.scale:0.00} window pixels a font pixel, lines {line:0.0} px high, too small to read"
            : null;
    }

    private BitmapFont FontOf(Engine engine, string name)
    {
        if (!fonts.TryGetValue(name, out var font))
            fonts[name] = font = BitmapFont.Load(name, engine.Assets.PathOf(name + ".font.json"));
        return font;
    }

    private static bool InScreens(GameObject go, string[] screens)
    {
        for (var o = go; o != null; o = o.parent)
            if (Array.IndexOf(screens, o.name) >= 0) return true;
        return false;
    }

    private static string PathOf(GameObject go) => go.parent == null ? go.name : PathOf(go.parent) + "/" + go.name;
}
