/*
 * Runs the content shipped with the game through the platform's own loaders and compares the
 * results with the raw files. Paths start from one asset root and the tests share no changing
 * state, so they can run in any order. Animators resolve their atlases through a callback, while
 * atlases, fonts and tilesets are held against the size PngSize reads straight from the picture.
 * The sound tests decode samples with ReadWav and judge level, loop seam and ending. Phrase tables
 * are compared with the English one, then with the glyphs of both fonts.
 */
using System.Buffers.Binary;
using System.Text.Json;
using System.Xml.Linq;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Content;

namespace Velmoran.Platform.Tests.Content;

/// <summary>Checks the generated content the game ships: that what the code names exists and that
/// every file is whole and consistent with the pictures and sounds it points at.</summary>
public class ShippedContentTests
{
    private static readonly string Root = Assets.DefaultRoot();

    /// <summary>Files under a content folder ("" for all of it), in a stable order.</summary>
    private static string[] Files(string folder, string pattern)
    {
        // A missing folder gives an empty array, not an exception, so the atlas, tileset and sound
        // format tests first assert that something was found. Ordinal sorting keeps the order
        // independent of culture and file system.
        string dir = Path.Combine(Root, folder);
        return Directory.Exists(dir)
            ? Directory.EnumerateFiles(dir, pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray()
            : [];
    }

    private static Atlas LoadAtlas(string name) => Atlas.Load(name, Path.Combine(Root, name + ".atlas.json"));

    /// <summary>Width and height from a PNG's header chunk.</summary>
    private static (int W, int H) PngSize(string path)
    {
        // The first 24 bytes are enough: 8 of signature, 4 of chunk length, 4 of chunk type, then
        // width at 16 and height at 20, both big-endian. A shorter file makes the slice throw,
        // which also fails the test.
        var head = File.ReadAllBytes(path).AsSpan(0, 24);
        Assert.True(head[..8].SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), path + " is not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }

    // ---- the hero's animators ----------------------------------------------------------------

    public static readonly TheoryData<string> HeroControllers = new() { "hero_body", "hero_legs" };

    /// <summary>The flags the hero controller sets on both animators.</summary>
    private static readonly string[] HeroFlags =
        ["isJumping", "isRunning", "isFalling", "stopRunning", "isAttacking", "isTouching", "isTakenDamage", "isDying", "isCursed"];

    /// <summary>
    /// LoadAtlas goes in as a callback, so atlas names met during the load are resolved under the
    /// same content root.
    /// </summary>
    private static AnimatorController LoadController(string name) =>
        AnimatorController.Load(Path.Combine(Root, "animators", name + ".json"), LoadAtlas);

    [Theory, MemberData(nameof(HeroControllers))]
    public void Hero_controllers_know_every_flag_and_the_states_the_hero_plays(string name)
    {
        var c = LoadController(name);
        Assert.All(HeroFlags, f => Assert.True(c.HasFlag(f), $"{name} lacks flag {f}"));
        Assert.NotNull(c.FindState("torcher_taking_damage"));
        Assert.NotNull(c.FindState("torcher_empty"));
        // The default state is stored as a name, so it needs the same lookup: a default that names
        // no state gives null here.
        Assert.NotNull(c.FindState(c.defaultState));
    }

    [Fact]
    public void Every_animator_in_content_loads_against_its_atlas()
    {
        foreach (var path in Files("animators", "*.json"))
        {
            var c = AnimatorController.Load(path, LoadAtlas);
            // A bad file normally fails by making Load throw; this catches one that parses but
            // defines no states.
            Assert.NotEmpty(c.States);
        }
    }

    // ---- atlases and fonts -----------------------------------------------------------------

    [Fact]
    public void Every_atlas_frame_lies_inside_its_sheet_and_every_pivot_inside_its_frame()
    {
        var atlases = Files("", "*.atlas.json");
        // Proves the search reached the real content, so the loop below cannot pass on an empty
        // list.
        Assert.Contains(atlases, p => p.EndsWith("hero_body.atlas.json"));
        foreach (var path in atlases)
        {
            // Turns a path back into the name LoadAtlas expects: "sub/x.atlas.json" under the root
            // becomes "sub/x", with forward slashes on Windows too.
            string name = Path.GetRelativePath(Root, path).Replace('\\', '/')[..^".atlas.json".Length];
            var atlas = LoadAtlas(name);
            var (w, h) = PngSize(atlas.imagePath);
            Assert.Equal((w, h), (atlas.width, atlas.height));
            foreach (var s in atlas.Sprites.Values)
            {
                var r = s.source;
                // Right and Bottom lie one past the last pixel, hence "<=": a frame 28 wide at X
                // 100 has Right 128 and still fits a sheet 128 wide.
                Assert.True(r.Width > 0 && r.Height > 0 && r.X >= 0 && r.Y >= 0 && r.Right <= w && r.Bottom <= h, $"{name}/{s.name} {r} outside {w}x{h}");
                // The pivot is measured within the frame and its edges count as inside, so (14,
                // 28) passes for a 28×28 frame.
                Assert.True(s.pivot.X >= 0 && s.pivot.X <= s.size.X && s.pivot.Y >= 0 && s.pivot.Y <= s.size.Y, $"{name}/{s.name} pivot {s.pivot}");
            }
        }
    }

    [Theory]
    [InlineData("fonts/body")]
    [InlineData("fonts/title")]
    public void Every_glyph_lies_inside_its_font_image_and_within_the_line(string name)
    {
        var font = BitmapFont.Load(name, Path.Combine(Root, name + ".font.json"));
        var (w, h) = PngSize(font.imagePath);
        Assert.True(font.baseline > 0 && font.baseline < font.lineHeight);
        foreach (var (ch, g) in font.Glyphs)
        {
            Assert.True(g.x >= 0 && g.y >= 0 && g.x + g.w <= w && g.y + g.h <= h, $"glyph '{ch}' outside the image");
            // A glyph may hang up to two pixels below the line: with a line height of 20 and an
            // offset of 4, a height of 18 passes and 19 fails.
            Assert.True(g.yoffset >= 0 && g.yoffset + g.h <= font.lineHeight + 2, $"glyph '{ch}' leaves the line");
            Assert.True(g.advance > 0, $"glyph '{ch}' does not advance");
        }
    }

    // ---- phrases ---------------------------------------------------------------------------

    private static readonly (string Code, string Name)[] Languages =
        [("en", "English"), ("de", "Deutsch"), ("fr", "Français"), ("es", "Español"), ("ru", "Русский")];

    /// <summary>
    /// The returned strings are independent of the JSON document, so they outlive its disposal. A
    /// phrase key written twice in one file makes ToDictionary throw.
    /// </summary>
    private static Dictionary<string, string> Phrases(string code, out string language)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "lang", code + ".json")));
        language = doc.RootElement.GetProperty("language").GetString()!;
        return doc.RootElement.GetProperty("phrases").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
    }

    [Fact]
    public void Every_phrase_exists_in_all_five_languages_and_none_is_empty()
    {
        var english = Phrases("en", out _);
        Assert.NotEmpty(english);
        foreach (var (code, name) in Languages)
        {
            var table = Phrases(code, out var language);
            Assert.Equal(name, language);
            // Comparing the sorted keys catches a missing phrase and a surplus one alike, whatever
            // order the files list them in.
            Assert.Equal(english.Keys.Order(), table.Keys.Order());
            Assert.DoesNotContain(table, kv => string.IsNullOrWhiteSpace(kv.Value));
        }
    }

    [Theory]
    [InlineData("fonts/body")]
    [InlineData("fonts/title")]
    public void The_fonts_draw_every_character_of_every_language(string fontName)
    {
        // The language's own name is checked along with its phrases. Only "{key:Letters}" and
        // single-digit placeholders are stripped, so the braces of "{10}" would need glyphs; line
        // breaks need none.
        var font = BitmapFont.Load(fontName, Path.Combine(Root, fontName + ".font.json"));
        // Placeholders ("{key:Jump}", "{0}") are replaced before drawing: their braces never show.
        var missing = Languages.SelectMany(l => Phrases(l.Code, out var name).Values.Append(name))
            .Select(text => System.Text.RegularExpressions.Regex.Replace(text, @"\{(key:[A-Za-z]+|\d)\}", ""))
            .SelectMany(text => text).Where(c => c != '\n' && !font.Glyphs.ContainsKey(c)).Distinct().ToArray();
        Assert.Empty(missing);
    }

    // ---- tilesets --------------------------------------------------------------------------

    [Fact]
    public void Every_tileset_names_an_image_of_its_stated_size_holding_all_its_tiles()
    {
        var tilesets = Files("tiles", "*.tsx");
        Assert.Contains(tilesets, p => p.EndsWith("stage1.tsx"));
        foreach (var path in tilesets)
        {
            var ts = XDocument.Load(path).Root!;
            var image = ts.Element("image")!;
            // Casting a missing attribute to int throws, so an incomplete tileset fails here and
            // never reads as zero.
            int tw = (int)ts.Attribute("tilewidth")!, th = (int)ts.Attribute("tileheight")!;
            int count = (int)ts.Attribute("tilecount")!, columns = (int)ts.Attribute("columns")!;
            // The image path is relative to the tileset's own folder, not to the content root.
            var size = PngSize(Path.Combine(Path.GetDirectoryName(path)!, (string)image.Attribute("source")!));
            Assert.Equal(((int)image.Attribute("width")!, (int)image.Attribute("height")!), size);
            Assert.Equal((Atlas.PixelsPerUnit, Atlas.PixelsPerUnit), (tw, th));
            // The row count is rounded up: 7 tiles in 3 columns give (7 + 2) / 3 = 3 rows, so
            // 28-pixel tiles need a height of at least 84. Spare space in the image is allowed.
            Assert.True(columns * tw <= size.W && (count + columns - 1) / columns * th <= size.H, path);
            Assert.All(ts.Elements("tile"), t => Assert.InRange((int)t.Attribute("id")!, 0, count - 1));
        }
    }

    // ---- audio -----------------------------------------------------------------------------

    /// <summary>Format and samples of a WAV file.</summary>
    private static (int Channels, int Rate, int Bits, short[] Samples) ReadWav(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.True(b.AsSpan(0, 4).SequenceEqual("RIFF"u8) && b.AsSpan(8, 4).SequenceEqual("WAVE"u8), path);
        // Chunks start after the 12-byte RIFF header and are walked by id, so extra chunks, or a
        // different order, do no harm.
        int pos = 12, channels = 0, rate = 0, bits = 0, format = 0;
        short[] samples = [];
        while (pos + 8 <= b.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            var id = b.AsSpan(pos, 4);
            if (id.SequenceEqual("fmt "u8))
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 8));
                channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 12));
                bits = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 22));
            }
            else if (id.SequenceEqual("data"u8))
            {
                Assert.True(pos + 8 + size <= b.Length, path + " is cut short");
                // Samples are decoded as 16-bit whatever the format chunk says; the bit depth is
                // returned so that a caller can check it.
                samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 8 + i * 2));
            }
            // RIFF pads chunks to an even length without counting the pad byte: a 5-byte chunk
            // advances by 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        // Format 1 is uncompressed PCM; it stays 0, and fails, when no format chunk was found.
        Assert.Equal(1, format);
        return (channels, rate, bits, samples);
    }

    [Fact]
    public void Every_sound_is_16_bit_mono_pcm_neither_silent_nor_clipped_and_all_audio_fits_10_MB()
    {
        var files = Files("sounds", "*.wav").Concat(Files("music", "*.wav")).ToArray();
        Assert.NotEmpty(files);
        foreach (var path in files)
        {
            var (channels, rate, bits, samples) = ReadWav(path);
            Assert.Equal((1, 16), (channels, bits));
            Assert.Contains(rate, new[] { 22050, 44100 });
            // Widening to int matters: Math.Abs on the short -32768 would overflow. Full-scale
            // samples, 32767 or -32768, land above the limit and count as clipped. A file without
            // samples makes Max throw.
            int peak = samples.Max(s => Math.Abs((int)s));
            Assert.InRange(peak, 3000, 32766);
        }
        Assert.True(files.Sum(f => new FileInfo(f).Length) < 10_000_000);
    }

    [Fact]
    public void Music_loops_without_a_click_at_the_seam()
    {
        foreach (var path in Files("music", "*.wav"))
        {
            var s = ReadWav(path).Samples;
            // The step from the last sample back to the first must look like any other step of the piece.
            var steps = new int[s.Length - 1];
            for (int i = 0; i < steps.Length; i++) steps[i] = Math.Abs(s[i + 1] - s[i]);
            Array.Sort(steps);
            // Takes the 99.9th percentile rather than the maximum, so a few extreme steps cannot
            // excuse a bad seam: of 44100 sorted steps it picks index 44055, leaving 44 at or
            // above it.
            int typicalLoud = steps[(int)(steps.Length * 0.999)];
            Assert.True(Math.Abs(s[0] - s[^1]) <= typicalLoud, $"{Path.GetFileName(path)} jumps by {Math.Abs(s[0] - s[^1])} at the loop");
        }
    }

    [Fact]
    public void Every_sound_effect_ends_in_silence()
    {
        foreach (var path in Files("sounds", "*.wav"))
        {
            var s = ReadWav(path).Samples;
            // Only the final sample is examined; 200 is about 0.6% of full scale.
            Assert.True(Math.Abs((int)s[^1]) < 200, $"{Path.GetFileName(path)} ends on {s[^1]}");
        }
    }
}
