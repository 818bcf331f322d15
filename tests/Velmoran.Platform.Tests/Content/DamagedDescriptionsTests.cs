/*
 * Writes small damaged JSON descriptions to disk and checks that the atlas, font and animator
 * loaders refuse them. Each row of Damaged pairs a loader's kind with a text; the test fills in
 * the frame placeholder, saves the text in a temporary folder and runs the matching loader. A row
 * passes only if loading throws InvalidDataException or JsonException, so a NullReferenceException
 * fails it just as a clean load does.
 */
using System.Text.Json;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Content;

namespace Velmoran.Platform.Tests.Content;

/// <summary>Sprite sheet, font and animator descriptions with empty entries where the format has
/// values, or a frame that stores more than the whole of it: each is refused as damage (what the game's loaders report and go on from), never met
/// later as a null.</summary>
public sealed class DamagedDescriptionsTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each row, so each gets its own folder, and
    /// Dispose removes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("velmoran-descriptions-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A valid 1 by 1 frame, put in wherever a row says FRAME, so that the animation is the only
    /// damage in that row.
    /// </summary>
    private const string Frame = """{ "x": 0, "y": 0, "w": 1, "h": 1, "px": 0, "py": 0 }""";

    /// <summary>
    /// Two atlas rows hold no null but a frame that does not fit its whole: offset 2 plus width 4
    /// reaches 6 in a full width of 5, and an offset of -1 starts outside it.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "atlas", """{ "image": "a.png", "frames": { "a": null }, "animations": {} }""" },
        { "atlas", """{ "image": "a.png", "frames": null, "animations": {} }""" },
        { "atlas", """{ "image": null, "frames": {}, "animations": {} }""" },
        { "atlas", """{ "image": "a.png", "frames": { "a": FRAME }, "animations": { "run": null } }""" },
        { "atlas", """{ "image": "a.png", "frames": { "a": FRAME }, "animations": { "run": { "frames": [] } } }""" },
        { "atlas", """{ "image": "a.png", "frames": { "a": FRAME }, "animations": { "run": { "frames": [null] } } }""" },
        { "atlas", """{ "image": "a.png", "frames": { "a": FRAME }, "animations": { "run": { "frames": null } } }""" },
        { "atlas", """{ "image": "a.png", "frames": { "a": { "x": 0, "y": 0, "w": 4, "h": 4, "ox": 2, "oy": 0, "fw": 5, "fh": 4 } }, "animations": {} }""" },
        { "atlas", """{ "image": "a.png", "frames": { "a": { "x": 0, "y": 0, "w": 4, "h": 4, "ox": -1, "oy": 0, "fw": 8, "fh": 8 } }, "animations": {} }""" },
        { "font", """{ "image": "f.png", "lineHeight": 8, "glyphs": null }""" },
        { "font", """{ "image": "f.png", "lineHeight": 8, "glyphs": { "A": null } }""" },
        { "font", """{ "image": null, "lineHeight": 8, "glyphs": {} }""" },
        { "animator", """{ "states": null }""" },
        { "animator", """{ "states": { "idle": null } }""" },
        { "animator", """{ "flags": [null], "states": {} }""" },
        { "animator", """{ "flags": null, "states": {} }""" },
        { "animator", """{ "states": { "idle": {} }, "transitions": [null] }""" },
        { "animator", """{ "states": { "idle": { "events": [null] } } }""" },
        { "animator", """{ "states": { "idle": { "events": [{ "time": 0, "call": null }] } } }""" },
        { "animator", """{ "states": { "idle": { "tween": { "duration": 1, "from": null } } } }""" },
        { "animator", """{ "states": { "idle": {} }, "transitions": [{ "to": "idle", "when": null }] }""" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void An_empty_entry_is_refused_as_damage(string kind, string text)
    {
        var path = Path.Combine(folder, "d.json");
        // Replace is case-sensitive, so the "frames" keys stay as they are.
        File.WriteAllText(path, text.Replace("FRAME", Frame));
        // Kinds other than atlas and font fall to the animator loader, so a new kind needs its own
        // arm here.
        Action load = kind switch
        {
            "atlas" => () => Atlas.Load("d", path),
            "font" => () => BitmapFont.Load("d", path),
            _ => () => AnimatorController.Load(path),
        };
        var e = Record.Exception(load);
        // Record.Exception gives null when nothing was thrown, and the message then says that the
        // damage was accepted.
        Assert.True(e is InvalidDataException or JsonException, e?.ToString() ?? "it was taken as good");
    }
}
