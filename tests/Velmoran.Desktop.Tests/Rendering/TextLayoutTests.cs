using Velmoran.Desktop.Rendering;
using Velmoran.Platform.Content;

namespace Velmoran.Desktop.Tests.Rendering;

public sealed class TextLayoutTests
{
    // Every glyph advances 6 font pixels, a space 3.
    private static readonly BitmapFont Font = new("fonts/test", "test.png", 8, 7, new Dictionary<char, Glyph>
    {
        ['a'] = new(0, 0, 5, 7, 0, 0, 6), ['b'] = new(0, 0, 5, 7, 0, 0, 6), ['?'] = new(0, 0, 5, 7, 0, 0, 6),
        [' '] = new(0, 0, 0, 0, 0, 0, 3),
    });

    [Theory]
    [InlineData("aa bb", 1000f, new[] { "aa bb" })]
    [InlineData("aa bb", 27f, new[] { "aa bb" })]          // exactly fits: 6+6+3+6+6
    [InlineData("aa bb", 26f, new[] { "aa", "bb" })]       // breaks at the space, which is dropped
    [InlineData("aa bb aa", 30f, new[] { "aa bb", "aa" })]
    [InlineData("aaaaaa", 10f, new[] { "aaaaaa" })]        // one long word stays whole
    [InlineData("aa\nbb", 1000f, new[] { "aa", "bb" })]
    [InlineData("aa\n\nbb", 1000f, new[] { "aa", "", "bb" })]
    [InlineData("", 100f, new[] { "" })]
    public void Lines_break_at_newlines_and_at_the_last_space_that_keeps_them_inside(string text, float width, string[] lines)
    {
        var layout = new TextLayout();
        int count = layout.BreakLines(Font, text, width);
        var got = Enumerable.Range(0, count).Select(i => { var (s, e) = layout.Line(i); return text[s..e]; });
        Assert.Equal(lines, got);
    }

    [Fact]
    public void Characters_the_font_lacks_take_the_question_mark()
    {
        Assert.True(Font.TryGlyph('ж', out var g));
        Assert.Equal(Font.Glyphs['?'], g);
        Assert.Equal(18, Font.Measure("aжb", 0, 3));
    }

    [Theory]
    // text, box in window pixels, font size in units at one pixel a unit → scale, lines, top, first line's left
    [InlineData("aa bb", 100f, 40f, 16f, 2f, 1, 12f, 23f)]     // fits at its designed 2 (a 16-pixel line)
    [InlineData("aa bb", 40f, 30f, 16f, 1f, 1, 11f, 6f)]       // at 2 it would take two lines 32 high: 1
    [InlineData("aa\nbb\naa", 100f, 40f, 16f, 1f, 3, 8f, 44f)] // three lines only fit at 1
    [InlineData("aaaaaaaaaaaaaaaaaaaa", 10f, 40f, 24f, 1f, 1, 16f, -55f)] // too wide even at 1: stays 1, spills
    public void A_label_steps_down_whole_scales_until_it_fits_its_box_and_is_centred(string text, float width, float height,
        float fontSize, float scale, int lines, float top, float left)
    {
        var layout = new TextLayout();
        var label = new Velmoran.Platform.UI.Text { text = text, fontSize = fontSize };
        int count = layout.Lay(Font, label, new Velmoran.Platform.UI.UIRect(0, 0, width, height), 1f);
        Assert.Equal((scale, lines), (layout.scale, count));
        Assert.Equal(top, layout.top);
        Assert.Equal(left, layout.Placed(0).Left);
    }
}
