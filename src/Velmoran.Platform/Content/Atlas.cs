using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.Xna.Framework;

namespace Velmoran.Platform.Content;

/// <summary>
/// A sprite sheet: one PNG and the description beside it (same name, ".atlas.json"): frame
/// rectangles in pixels with pivots, and named frame animations with a rate. A sheet may store
/// only the inked part of a frame, with where it lies in the whole frame.
/// All art is drawn at <see cref="PixelsPerUnit"/> pixels per world unit.
/// </summary>
public sealed partial class Atlas
{
    /// <summary>The game's one art resolution: a world unit is this many source pixels.</summary>
    public const int PixelsPerUnit = 28;

    private readonly Dictionary<string, Sprite> sprites = new();
    private readonly Dictionary<string, SpriteAnimation> animations = new();

    public Atlas(string name, string imagePath, int width, int height)
    {
        this.name = name;
        this.imagePath = imagePath;
        this.width = width;
        this.height = height;
    }

    /// <summary>Content-relative name, e.g. "sprites/hero_body".</summary>
    public string name { get; }

    /// <summary>Full path of the PNG.</summary>
    public string imagePath { get; }

    public int width { get; }
    public int height { get; }

    public IReadOnlyDictionary<string, Sprite> Sprites => sprites;
    public IReadOnlyDictionary<string, SpriteAnimation> Animations => animations;

    public Sprite this[string frame] => sprites.TryGetValue(frame, out var s)
        ? s : throw new KeyNotFoundException($"atlas {name} has no frame {frame}");

    public Sprite? Find(string frame) => sprites.GetValueOrDefault(frame);

    public SpriteAnimation Animation(string animation) => animations.TryGetValue(animation, out var a)
        ? a : throw new KeyNotFoundException($"atlas {name} has no animation {animation}");

    public void AddSprite(Sprite s) => sprites[s.name] = s;
    public void AddAnimation(SpriteAnimation a) => animations[a.name] = a;

    // ---- file format -----------------------------------------------------------------------

    public sealed class FrameJson
    {
        [JsonPropertyName("x")] public int X { get; set; }
        [JsonPropertyName("y")] public int Y { get; set; }
        [JsonPropertyName("w")] public int W { get; set; }
        [JsonPropertyName("h")] public int H { get; set; }
        /// <summary>Pivot in pixels from the frame's left edge.</summary>
        [JsonPropertyName("px")] public float Px { get; set; }
        /// <summary>Pivot in pixels from the frame's bottom edge.</summary>
        [JsonPropertyName("py")] public float Py { get; set; }
        /// <summary>Where the stored rectangle lies in the whole frame, from its top left.</summary>
        [JsonPropertyName("ox")] public int Ox { get; set; }
        [JsonPropertyName("oy")] public int Oy { get; set; }
        /// <summary>The whole frame's size, when only a part of it is stored (0: all of it is).</summary>
        [JsonPropertyName("fw")] public int Fw { get; set; }
        [JsonPropertyName("fh")] public int Fh { get; set; }
    }

    public sealed class AnimationJson
    {
        [JsonPropertyName("frames")] public List<string> Frames { get; set; } = new();
        [JsonPropertyName("fps")] public float Fps { get; set; } = 10;
        [JsonPropertyName("loop")] public bool Loop { get; set; } = true;
    }

    public sealed class FileJson
    {
        [JsonPropertyName("image")] public string Image { get; set; } = "";
        [JsonPropertyName("width")] public int Width { get; set; }
        [JsonPropertyName("height")] public int Height { get; set; }
        [JsonPropertyName("frames")] public Dictionary<string, FrameJson> Frames { get; set; } = new();
        [JsonPropertyName("animations")] public Dictionary<string, AnimationJson> Animations { get; set; } = new();
    }

    // The reader is generated at build time, as start-up reads many atlases (see AnimatorController).
    [JsonSerializable(typeof(FileJson))]
    private sealed partial class AtlasFormat : JsonSerializerContext;

    /// <summary>Reads a description of every field from memory (see <see cref="ContentFormats"/>).</summary>
    internal static void WarmUpFormat() => JsonSerializer.Deserialize(
        """{"image":"a.png","width":1,"height":1,"frames":{"a":{"x":0,"y":0,"w":1,"h":1,"px":0.5,"py":0.5,"ox":0,"oy":0,"fw":1,"fh":1}},"animations":{"a":{"frames":["a"],"fps":10,"loop":true}}}""",
        AtlasFormat.Default.FileJson);

    /// <summary>Reads "&lt;path&gt;.atlas.json"; the image path inside is relative to it.</summary>
    public static Atlas Load(string name, string descriptionPath)
    {
        var file = JsonSerializer.Deserialize(File.ReadAllText(descriptionPath), AtlasFormat.Default.FileJson)
                   ?? throw new InvalidDataException("empty atlas " + descriptionPath);
        // The parser leaves null what the file writes as null: a damaged description is refused
        // here, not wherever its holes would be met later.
        if (file.Frames == null || file.Animations == null || file.Image == null)
            throw new InvalidDataException($"atlas {name} lacks its image, frames or animations");
        var image = Path.Combine(Path.GetDirectoryName(descriptionPath)!, file.Image);
        var atlas = new Atlas(name, image, file.Width, file.Height);
        foreach (var (frameName, f) in file.Frames)
        {
            if (f == null) throw new InvalidDataException($"frame {frameName} of {name} is empty");
            var size = f.Fw > 0 || f.Fh > 0 ? new Point(f.Fw, f.Fh) : new Point(f.W, f.H);
            if (f.Ox < 0 || f.Oy < 0 || f.Ox + f.W > size.X || f.Oy + f.H > size.Y)
                throw new InvalidDataException($"frame {frameName} of {name} stores more than its whole frame");
            atlas.AddSprite(new Sprite(atlas, frameName, new Rectangle(f.X, f.Y, f.W, f.H), new Vector2(f.Px, f.Py), new Point(f.Ox, f.Oy), size));
        }
        foreach (var (animName, a) in file.Animations)
        {
            if (a?.Frames == null || a.Frames.Count == 0)
                throw new InvalidDataException($"animation {animName} of {name} has no frames");
            var frames = a.Frames.Select(frame => frame == null ? null : atlas.Find(frame)).ToArray();
            if (Array.IndexOf(frames, null) >= 0)
                throw new InvalidDataException($"animation {animName} of {name} names a missing frame");
            atlas.AddAnimation(new SpriteAnimation(animName, frames!, a.Fps, a.Loop));
        }
        return atlas;
    }
}

/// <summary>One frame of an atlas: its source rectangle and pivot (pixels from the bottom left of
/// the whole frame). The source may hold only a part of the frame, the rest being clear:
/// <see cref="offset"/> is where it lies in the frame, from the frame's top left, and
/// <see cref="size"/> is the whole frame's.</summary>
public sealed class Sprite(Atlas atlas, string name, Rectangle source, Vector2 pivot, Point offset = default, Point? size = null)
{
    public Atlas atlas { get; } = atlas;
    public string name { get; } = name;
    public Rectangle source { get; } = source;
    public Vector2 pivot { get; } = pivot;
    public Point offset { get; } = offset;
    public Point size { get; } = size ?? source.Size;

    /// <summary>Size in world units at the game's art resolution.</summary>
    public Vector2 worldSize => new(size.X / (float)Atlas.PixelsPerUnit, size.Y / (float)Atlas.PixelsPerUnit);
}

/// <summary>A named run of frames played at a rate.</summary>
public sealed class SpriteAnimation(string name, Sprite[] frames, float fps, bool loop)
{
    public string name { get; } = name;
    public Sprite[] frames { get; } = frames;
    public float fps { get; } = fps;
    public bool loop { get; } = loop;
    public float duration => frames.Length / fps;

    /// <summary>The frame shown <paramref name="seconds"/> after the animation began.</summary>
    public Sprite FrameAt(float seconds)
    {
        int i = (int)(seconds * fps);
        if (loop) i %= frames.Length;
        else if (i >= frames.Length) i = frames.Length - 1;
        return frames[i < 0 ? 0 : i];
    }
}
