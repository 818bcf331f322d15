using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmoran.Platform.Content;

/// <summary>One character of a bitmap font: its rectangle in the font image, where it sits in
/// the line (offsets from the pen position and the top of the line) and how far the pen moves.</summary>
public readonly record struct Glyph(int x, int y, int w, int h, int xoffset, int yoffset, int advance);

/// <summary>
/// A pixel font: one PNG of glyphs and a description beside it ("&lt;name&gt;.font.json") with the
/// line height, the baseline and one glyph per character.
/// </summary>
public sealed partial class BitmapFont
{
    private readonly Dictionary<char, Glyph> glyphs;

    public BitmapFont(string name, string imagePath, int lineHeight, int baseline, Dictionary<char, Glyph> glyphs)
    {
        this.name = name;
        this.imagePath = imagePath;
        this.lineHeight = lineHeight;
        this.baseline = baseline;
        this.glyphs = glyphs;
    }

    public string name { get; }
    public string imagePath { get; }
    public int lineHeight { get; }
    public int baseline { get; }
    public IReadOnlyDictionary<char, Glyph> Glyphs => glyphs;

    /// <summary>The glyph for a character; one the font lacks falls back to '?' (or nothing).</summary>
    public bool TryGlyph(char c, out Glyph glyph) =>
        glyphs.TryGetValue(c, out glyph) || glyphs.TryGetValue('?', out glyph);

    /// <summary>The pen advance of a character in font pixels (a missing one advances half a line).</summary>
    public int Advance(char c) => TryGlyph(c, out var g) ? g.advance : lineHeight / 2;

    /// <summary>Width in font pixels of text[start..end) on one line.</summary>
    public int Measure(string text, int start, int end)
    {
        int width = 0;
        for (int i = start; i < end; i++) width += Advance(text[i]);
        return width;
    }

    // ---- file format -----------------------------------------------------------------------

    public sealed class GlyphJson
    {
        [JsonPropertyName("x")] public int X { get; set; }
        [JsonPropertyName("y")] public int Y { get; set; }
        [JsonPropertyName("w")] public int W { get; set; }
        [JsonPropertyName("h")] public int H { get; set; }
        [JsonPropertyName("xoffset")] public int XOffset { get; set; }
        [JsonPropertyName("yoffset")] public int YOffset { get; set; }
        [JsonPropertyName("advance")] public int Advance { get; set; }
    }

    public sealed class FileJson
    {
        [JsonPropertyName("image")] public string Image { get; set; } = "";
        [JsonPropertyName("lineHeight")] public int LineHeight { get; set; }
        [JsonPropertyName("baseline")] public int Baseline { get; set; }
        [JsonPropertyName("glyphs")] public Dictionary<string, GlyphJson> Glyphs { get; set; } = new();
    }

    // The reader is generated at build time (see AnimatorController).
    [JsonSerializable(typeof(FileJson))]
    private sealed partial class FontFormat : JsonSerializerContext;

    /// <summary>Reads a description of every field from memory (see <see cref="ContentFormats"/>).</summary>
    internal static void WarmUpFormat() => JsonSerializer.Deserialize(
        """{"image":"a.png","lineHeight":1,"baseline":1,"glyphs":{"a":{"x":0,"y":0,"w":1,"h":1,"xoffset":0,"yoffset":0,"advance":1}}}""",
        FontFormat.Default.FileJson);

    /// <summary>Reads a ".font.json" description; the image path inside is relative to it.</summary>
    public static BitmapFont Load(string name, string descriptionPath)
    {
        var file = JsonSerializer.Deserialize(File.ReadAllText(descriptionPath), FontFormat.Default.FileJson)
                   ?? throw new InvalidDataException("empty font " + descriptionPath);
        if (file.LineHeight <= 0) throw new InvalidDataException($"font {name} has no line height");
        // What the file writes as null stays null: a damaged description is refused here.
        if (file.Glyphs == null || file.Image == null) throw new InvalidDataException($"font {name} lacks its image or glyphs");
        var glyphs = new Dictionary<char, Glyph>();
        foreach (var (key, g) in file.Glyphs)
        {
            if (g == null) throw new InvalidDataException($"font {name} has an empty glyph \"{key}\"");
            if (key.Length != 1) throw new InvalidDataException($"font {name} has a glyph key \"{key}\" that is not one character");
            if (g.W < 0 || g.H < 0) throw new InvalidDataException($"font {name} has a glyph of negative size");
            glyphs[key[0]] = new Glyph(g.X, g.Y, g.W, g.H, g.XOffset, g.YOffset, g.Advance);
        }
        var image = Path.Combine(Path.GetDirectoryName(descriptionPath)!, file.Image);
        return new BitmapFont(name, image, file.LineHeight, file.Baseline, glyphs);
    }
}
