using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmoran.Platform.Diagnostics;

namespace Velmoran.Desktop.Rendering;

/// <summary>
/// One GPU texture per image file, premultiplied (every pass blends premultiplied colour). An
/// image is decoded on first use, or read ahead of need: while the next scene waits behind the
/// curtains its images are decoded on worker threads and handed to the GPU one a frame, so the
/// switch-over decodes nothing. Textures stay loaded across scene changes as long as the new
/// scene uses them; the others are freed then. A missing or broken image logs one error and
/// draws as a magenta square, so a content mistake shows on screen instead of ending the game.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly Log log;
    private readonly Dictionary<string, Texture2D> textures = new();
    private readonly Dictionary<string, Task<PngDecoder.Decoded?>> ahead = new();

    public TextureCache(GraphicsDevice device, Log log)
    {
        this.device = device;
        this.log = log;
        White = new Texture2D(device, 1, 1);
        White.SetData([Color.White]);
        Missing = new Texture2D(device, 1, 1);
        Missing.SetData([Color.Magenta]);
    }

    /// <summary>A single white pixel for plain rectangles and lines.</summary>
    public Texture2D White { get; }

    /// <summary>Stands in for images that could not be read.</summary>
    public Texture2D Missing { get; }

    /// <summary>Images decoded on the game's own thread, because they were needed before they
    /// were read ahead (or never were).</summary>
    public int DecodedOnDemand { get; private set; }

    /// <summary>The images loaded now, by path.</summary>
    public IReadOnlyCollection<string> Loaded => textures.Keys;

    public Texture2D Get(string imagePath)
    {
        if (textures.TryGetValue(imagePath, out var texture)) return texture;
        if (ahead.Remove(imagePath, out var reading))
        {
            // Needed before its turn: wait for the worker rather than decode it twice.
            texture = Upload(imagePath, reading);
        }
        else
        {
            DecodedOnDemand++;
            texture = Upload(imagePath, Task.FromResult(TryDecode(imagePath)));
        }
        textures.Add(imagePath, texture);
        return texture;
    }

    /// <summary>Starts decoding, on worker threads, the images of <paramref name="imagePaths"/>
    /// that are not loaded yet.</summary>
    public void ReadAhead(HashSet<string> imagePaths)
    {
        foreach (var path in imagePaths)
            if (!textures.ContainsKey(path) && !ahead.ContainsKey(path))
                ahead.Add(path, Task.Run(() => TryDecode(path)));
    }

    /// <summary>Hands one image that a worker has decoded to the GPU; false when none was ready.</summary>
    public bool LoadAhead()
    {
        foreach (var (path, reading) in ahead)
        {
            if (!reading.IsCompleted) continue;
            ahead.Remove(path);
            textures.Add(path, Upload(path, reading));
            return true;
        }
        return false;
    }

    /// <summary>Frees every loaded image that is not in <paramref name="used"/> (the built-in ones
    /// stay): what the next scene shares with the last one is kept as it is. Images still being
    /// read ahead for it go on; those it does not use are dropped.</summary>
    public void KeepOnly(HashSet<string> used)
    {
        foreach (var (path, texture) in textures)
        {
            if (used.Contains(path)) continue;
            textures.Remove(path);
            if (texture != Missing) texture.Dispose();
        }
        foreach (var (path, reading) in ahead)
        {
            if (used.Contains(path)) continue;
            ahead.Remove(path);
            reading.ContinueWith(static done => { if (done.IsCompletedSuccessfully) done.Result?.Return(); }, TaskScheduler.Default);
        }
    }

    /// <summary>Decodes on any thread; null where the image needs the general reader, which must
    /// run on the game's thread (or the file cannot be read: the reader then says why).</summary>
    private static PngDecoder.Decoded? TryDecode(string path)
    {
        try
        {
            return PngDecoder.Decode(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }

    private Texture2D Upload(string imagePath, Task<PngDecoder.Decoded?> reading)
    {
        var decoded = reading.Result;
        if (decoded == null) return Load(imagePath);
        try
        {
            var texture = new Texture2D(device, decoded.width, decoded.height);
            texture.SetData(decoded.pixels, 0, decoded.length);
            return texture;
        }
        finally
        {
            decoded.Return();
        }
    }

    /// <summary>The general reader, for any image MonoGame can read.</summary>
    private Texture2D Load(string imagePath)
    {
        try
        {
            using var stream = File.OpenRead(imagePath);
            return Texture2D.FromStream(device, stream, DefaultColorProcessors.PremultiplyAlpha);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            log.Error($"image {imagePath} could not be read: {e.Message}");
            return Missing;
        }
    }

    public void Dispose()
    {
        KeepOnly([]);
        White.Dispose();
        Missing.Dispose();
    }
}
