using Velmoran.Desktop.Rendering;
using Velmoran.Desktop.Services;
using Velmoran.Platform.Content;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Tests.Services;

/// <summary>The purchase confirmation laid out in the smallest window and the largest: the
/// panel lies in the window, its title, price and note stand one under the other above the
/// buttons, each a font line tall at the scale its text is drawn, and the title and the note
/// fit across the panel in the real fonts.</summary>
public sealed class ConfirmLayoutTests
{
    [Theory]
    [InlineData(320, 200)]
    [InlineData(640, 400)]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    public void The_confirmation_keeps_its_lines_apart_and_inside_its_panel(int width, int height)
    {
        var layout = ConfirmLayout.For(width, height);
        int t = layout.textScale;
        var p = layout.panel;
        Assert.True(p.x >= 0 && p.y >= 0 && p.xMax <= width && p.yMax <= height, $"the panel {p} lies in the window");
        UIRect[] lines = [layout.title, layout.price, layout.note];
        int[] lineHeights = [ConfirmLayout.TitleLine, ConfirmLayout.BodyLine, ConfirmLayout.BodyLine];
        // The text is drawn a line tall in the middle of its box.
        (float Top, float Bottom) Drawn(int i) =>
            (lines[i].center.Y - lineHeights[i] * t / 2f, lines[i].center.Y + lineHeights[i] * t / 2f);
        for (int i = 0; i < lines.Length; i++)
        {
            Assert.True(lines[i].height >= lineHeights[i] * t, $"line {i} ({lines[i]}) holds a line of its font at {t}");
            Assert.True(lines[i].x >= p.x && lines[i].xMax <= p.xMax && Drawn(i).Top >= p.y, $"line {i} ({lines[i]}) lies in the panel {p}");
            float below = i + 1 < lines.Length ? Drawn(i + 1).Top : layout.buy.y;
            Assert.True(Drawn(i).Bottom <= below, $"line {i} ({lines[i]}) ends above what follows it at {below}");
        }

        var root = Assets.DefaultRoot();
        var title = BitmapFont.Load("fonts/title", Path.Combine(root, "fonts", "title.font.json"));
        var body = BitmapFont.Load("fonts/body", Path.Combine(root, "fonts", "body.font.json"));
        const string longestTitle = "Buy 400 coins?";
        Assert.True(title.Measure(longestTitle, 0, longestTitle.Length) * t <= layout.title.width, "the title fits across the panel");
        Assert.True(body.Measure(ConfirmLayout.Note, 0, ConfirmLayout.Note.Length) * t <= layout.note.width, "the note fits across the panel");
    }
}
