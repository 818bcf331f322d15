/*
 * Writes a throwaway content folder under the temp path, holding an atlas and a font, each a PNG
 * with the JSON that describes it. The constructor does all the writing, passing pixels it fills
 * in memory to TestPng, so the files are ready once it returns. Dispose deletes the folder, so
 * call it after the last read from root.
 */
using Microsoft.Xna.Framework;

namespace Velmoran.Desktop.Tests.Support;

/// <summary>
/// A tiny content folder made for the tests: an atlas of three solid 28×28 frames (red, blue,
/// grass green) and a font whose "A" is a solid block, so drawn pixels are easy to predict.
/// </summary>
internal sealed class TestContent : IDisposable
{
    public static readonly Color Red = new(220, 30, 30);
    public static readonly Color Blue = new(40, 60, 250);
    public static readonly Color Grass = new(40, 220, 60);

    public TestContent()
    {
        // The fresh GUID keeps instances alive at the same time from overwriting or deleting each
        // other's files.
        root = Path.Combine(Path.GetTempPath(), "velmoran-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "sprites"));
        Directory.CreateDirectory(Path.Combine(root, "fonts"));

        var sheet = new Color[84 * 28];
        // Columns 0–27 are red, 28–55 blue and 56–83 grass; these bounds must match the frames' x
        // and w in the JSON below.
        for (int y = 0; y < 28; y++)
            for (int x = 0; x < 84; x++)
                sheet[y * 84 + x] = x < 28 ? Red : x < 56 ? Blue : Grass;
        TestPng.Write(Path.Combine(root, "sprites", "test.png"), 84, 28, sheet);
        File.WriteAllText(Path.Combine(root, "sprites", "test.atlas.json"), """
            { "image": "test.png", "width": 84, "height": 28,
              "frames": { "red":   { "x": 0,  "y": 0, "w": 28, "h": 28, "px": 14, "py": 14 },
                          "blue":  { "x": 28, "y": 0, "w": 28, "h": 28, "px": 14, "py": 14 },
                          "grass": { "x": 56, "y": 0, "w": 28, "h": 28, "px": 0,  "py": 0 } },
              "animations": {} }
            """);

        var glyphs = new Color[8 * 8];
        for (int y = 0; y < 7; y++)
            for (int x = 0; x < 5; x++)
                glyphs[y * 8 + x] = Color.White;
        TestPng.Write(Path.Combine(root, "fonts", "test.png"), 8, 8, glyphs);
        File.WriteAllText(Path.Combine(root, "fonts", "test.font.json"), """
            { "image": "test.png", "lineHeight": 8, "baseline": 7,
              "glyphs": { "A": { "x": 0, "y": 0, "w": 5, "h": 7, "xoffset": 0, "yoffset": 0, "advance": 6 },
                          " ": { "x": 0, "y": 0, "w": 0, "h": 0, "xoffset": 0, "yoffset": 0, "advance": 3 } } }
            """);
    }

    public string root { get; }

    public void Dispose()
    {
        // A file still held open leaves the folder behind instead of failing the test.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
