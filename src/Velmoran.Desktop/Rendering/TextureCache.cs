using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmoran.Platform.Diagnostics;

namespace Velmoran.Desktop.Rendering;

/// <summary>
/// One GPU texture per image file, premultiplied (every pass blends premultiplied colour). An
/// image is decoded on first use, or read ahead of need: while the next scene waits behind the
/// curtains its images are decoded on worker threads, a couple at a time, and handed to the GPU
/// one a frame, so the switch-over decodes nothing; the decoders' buffers are reused from one
/// image to the next, so no more than a couple of decoded images are held at any time. Textures stay loaded across scene changes as long as the new
/// scene uses them; the others are freed then. A missing or broken image logs one error and
/// draws as a magenta square, so a content mistake shows on screen instead of ending the game.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly Log log;
    private readonly Dictionary<string, Texture2D> textures = new();
    /// <summary>Images read ahead: decoding, or decoded and waiting for their upload.</summary>
    private readonly Dictionary<string, Task<PngDecoder.Decoded?>> ahead = new();
    /// <summary>Images to read ahead once a decoder is free, in the order asked.</summary>
    private readonly Queue<string> toRead = new();
    /// <summary>How many images are read ahead at once: with uploads one a frame, two keep the
    /// GPU fed while holding the least.</summary>
    private const int ReadAtOnce = 2;
    private readonly PixelBuffers buffers = new(ReadAtOnce);

    public TextureCache(GraphicsDevice device, Log log)
    {
        this.device = device;
        this.log = log;
        // Filled with bytes, as the pictures are: one upload path for the first frame to compile.
        White = new Texture2D(device, 1, 1);
        White.SetData(new byte[] { Color.White.R, Color.White.G, Color.White.B, Color.White.A }, 0, 4);
        Missing = new Texture2D(device, 1, 1);
        Missing.SetData(new byte[] { Color.Magenta.R, Color.Magenta.G, Color.Magenta.B, Color.Magenta.A }, 0, 4);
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
            texture = Upload(imagePath, Task.FromResult(TryDecode(imagePath, buffers)));
        }
        textures.Add(imagePath, texture);
        ReadNext();
        return texture;
    }

    /// <summary>Starts decoding, on worker threads, the images of <paramref name="imagePaths"/>
    /// that are not loaded yet: the first ones now, the rest as the uploads free their decoders.</summary>
    public void ReadAhead(HashSet<string> imagePaths)
    {
        foreach (var path in imagePaths)
            if (!textures.ContainsKey(path) && !ahead.ContainsKey(path) && !toRead.Contains(path))
                toRead.Enqueue(path);
        ReadNext();
    }

    /// <summary>Hands one image that a worker has decoded to the GPU; false when none was ready.</summary>
    public bool LoadAhead()
    {
        foreach (var (path, reading) in ahead)
        {
            if (!reading.IsCompleted) continue;
            ahead.Remove(path);
            textures.Add(path, Upload(path, reading));
            ReadNext();
            return true;
        }
        return false;
    }

    private void ReadNext()
    {
        while (ahead.Count < ReadAtOnce && toRead.TryDequeue(out var path))
        {
            if (textures.ContainsKey(path)) continue;
            ahead.Add(path, Task.Run(() => TryDecode(path, buffers)));
        }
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
        int waiting = toRead.Count;
        for (int i = 0; i < waiting; i++)
        {
            var path = toRead.Dequeue();
            if (used.Contains(path)) toRead.Enqueue(path);
        }
        ReadNext();
    }

    /// <summary>Decodes on any thread; null where the image needs the general reader, which must
    /// run on the game's thread (or the file cannot be read: the reader then says why).</summary>
    private static PngDecoder.Decoded? TryDecode(string path, PixelBuffers buffers)
    {
        try
        {
            return PngDecoder.Decode(path, buffers);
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
