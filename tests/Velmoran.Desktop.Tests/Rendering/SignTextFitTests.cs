/*
 * Walks the level catalogue with one engine: each level's scene is loaded, the phrases of its
 * signs and zones are gathered, and its message dialog is opened. One label then takes each phrase
 * in each language, and TextLayout breaks it into lines that are measured against the label's box.
 * Misfits are collected and asserted at the end, so a single run lists them all.
 */
using Velmoran.Desktop.Rendering;
using Velmoran.Game;
using Velmoran.Game.Content;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Tests.Rendering;

/// <summary>
/// Every text a level's signs and message zones show, in every language, laid out in the
/// message dialog of that level at the smallest and a common window size and measured the way
/// the text renderer draws it: each line fits the sheet's width and the lines fit its height.
/// </summary>
[Collection(GameScenes.Name)]
public sealed class SignTextFitTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "velmoran-signfit-" + Guid.NewGuid().ToString("N"));
    private readonly TextLayout layout = new();

    public void Dispose()
    {
        // These settings are static and would outlive the test, so they are put back for the next
        // one.
        GameTempData.restoreDefaults();
        GameTempSettings.restoreDefaults();
        FetchData.storage = null;
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    [Theory]
    [InlineData(640, 400)]
    [InlineData(1280, 720)]
    public void Every_sign_text_fits_the_message_dialog_in_every_language(int width, int height)
    {
        var engine = new Engine(data, Assets.DefaultRoot());
        engine.Log.WriteToConsole = false;
        GameSetup.Configure(engine);
        engine.Screen.Set(width, height, false);
        var problems = new List<string>();
        int measured = 0;
        foreach (var level in engine.Service<LevelCatalogue>()!.Levels)
        {
            var scene = engine.LoadScene(level.sceneName);
            var phrases = new List<string>();
            var signs = new List<Sign>();
            scene.FindAll(signs, includeInactive: true);
            // End signs are left out, and of the zones below only those with powerOn or
            // justModalDialog set count.
            phrases.AddRange(signs.Where(s => !s.endSign).Select(s => s.textPhrase));
            var zones = new List<InfinityCharges>();
            scene.FindAll(zones, includeInactive: true);
            phrases.AddRange(zones.Where(z => z.powerOn || z.justModalDialog).Select(z => z.textPhrase));
            var dialog = scene.FindIncludingInactive(SignDialogs.MessageName)!;
            dialog.GetComponent<Game.UI.UIDialog>()!.openDialog();
            var label = dialog.FindDescendant(Sign.ModalTextName)!.GetComponent<Text>()!;
            var font = BitmapFont.Load(label.font, engine.Assets.PathOf(label.font + ".font.json"));
            // Forty steps give the opened dialog two thirds of a second of game time before its
            // box is measured.
            for (int i = 0; i < 40; i++) engine.Step(1f / 60f);
            foreach (var language in engine.Localisation.languages)
            {
                engine.Localisation.currentLanguage = language;
                foreach (var phrase in phrases.Distinct())
                {
                    label.text = engine.Localisation.Phrase(phrase);
                    // The layout must be redone after each change of text, since the item read
                    // next carries the box and scale. First throws if the label has no item, so a
                    // dialog that is not laid out fails the test.
                    engine.Interface.Layout();
                    var item = engine.Interface.Items.First(it => it.text == label);
                    measured++;
                    // The scale depends on neither the text nor the box, so nothing shrinks to fit
                    // here as it does in TextLayout.Lay.
                    float scale = InterfaceScale.TextScale(label.fontSize, font.lineHeight, item.pixelScale);
                    var box = item.screenRect;
                    // BreakLines takes its width in font pixels: a box 300 window pixels wide at
                    // scale 2 leaves 150. A single word longer than that stays whole, which is why
                    // the widest line is still checked.
                    int lines = layout.BreakLines(font, label.text, box.width / scale);
                    float widest = 0;
                    for (int line = 0; line < lines; line++)
                    {
                        var (start, end) = layout.Line(line);
                        widest = MathF.Max(widest, font.Measure(label.text, start, end) * scale);
                    }
                    float tall = lines * font.lineHeight * scale;
                    // Half a pixel of slack absorbs rounding in the box and the scale.
                    if (widest > box.width + 0.5f || tall > box.height + 0.5f)
                        problems.Add($"level {level.number}, {language}: {phrase} takes {lines} lines, {widest:0}×{tall:0} px, in {box.width:0}×{box.height:0}");
                }
            }
        }
        // Without this, finding no phrases at all would leave the problem list empty and pass.
        Assert.True(measured > 0, "no sign texts were measured");
        Assert.True(problems.Count == 0, $"at {width}×{height}:\n" + string.Join("\n", problems));
    }
}
