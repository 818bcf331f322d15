using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmoran.Platform.Diagnostics;

namespace Velmoran.Desktop.Rendering;

/// <summary>
/// Image files on the GPU, premultiplied (every pass blends premultiplied colour): each in a
/// texture of its own, or, if given a place on the cache's <see cref="TexturePage"/>, there. An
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
    private readonly Dictionary<string, TextureRegion> textures = new();
    /// <summary>Images read ahead: decoding, or decoded and waiting for their upload.</summary>
    private readonly Dictionary<string, Task<PngDecoder.Decoded?>> ahead = new();
    /// <summary>Images to read ahead once a decoder is free, in the order asked.</summary>
    private readonly Queue<string> toRead = new();
    /// <summary>How many images are read ahead at once: with uploads one a frame, two keep the
    /// GPU fed while holding the least.</summary>
    private const int ReadAtOnce = 2;
    private readonly PixelBuffers buffers = new(ReadAtOnce);
    private readonly TexturePage? page;

    /// <param name="packed">Pictures given places on one texture shared between them (those
    /// whose size cannot be read keep textures of their own); they are read into it as any
    /// picture is, when first needed or read ahead.</param>
    public TextureCache(GraphicsDevice device, Log log, IEnumerable<string>? packed = null)
    {
        this.device = device;
        this.log = log;
        // Filled with bytes, as the pictures are: one upload path for the first frame to compile.
        White = new Texture2D(device, 1, 1);
        White.SetData(new byte[] { Color.White.R, Color.White.G, Color.White.B, Color.White.A }, 0, 4);
        Missing = new Texture2D(device, 1, 1);
        Missing.SetData(new byte[] { Color.Magenta.R, Color.Magenta.G, Color.Magenta.B, Color.Magenta.A }, 0, 4);
        if (packed != null) page = TexturePage.Plan(device, packed);
        Plain = page?.Plain ?? TextureRegion.Whole(White);
    }

    /// <summary>A single white pixel for plain rectangles and lines.</summary>
    public Texture2D White { get; }

    /// <summary>Stands in for images that could not be read.</summary>
    public Texture2D Missing { get; }

    /// <summary>A white pixel for plain rectangles, on the page when there is one, so they draw
    /// in the same batch as the pictures on it.</summary>
    public TextureRegion Plain { get; }

    /// <summary>Images decoded on the game's own thread, because they were needed before they
    /// were read ahead (or never were).</summary>
    public int DecodedOnDemand { get; private set; }

    /// <summary>The images loaded now, by path.</summary>
    public IReadOnlyCollection<string> Loaded => textures.Keys;

    public TextureRegion Get(string imagePath)
    {
        if (textures.TryGetValue(imagePath, out var region)) return region;
        if (ahead.Remove(imagePath, out var reading))
        {
            // Needed before its turn: wait for the worker rather than decode it twice.
            region = Upload(imagePath, reading);
        }
        else
        {
            DecodedOnDemand++;
            region = Upload(imagePath, Task.FromResult(TryDecode(imagePath, buffers)));
        }
        textures.Add(imagePath, region);
        ReadNext();
        return region;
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
    /// stay; one on the page leaves its place to be read into again): what the next scene shares
    /// with the last one is kept as it is. Images still being read ahead for it go on; those it
    /// does not use are dropped.</summary>
    public void KeepOnly(HashSet<string> used)
    {
        foreach (var (path, region) in textures)
        {
            if (used.Contains(path)) continue;
            textures.Remove(path);
            if (region.texture != Missing && region.texture != page?.texture) region.texture.Dispose();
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

    private TextureRegion Upload(string imagePath, Task<PngDecoder.Decoded?> reading)
    {
        var decoded = reading.Result;
        if (decoded == null) return Load(imagePath);
        try
        {
            if (page != null && page.TryPlace(imagePath, out var place)
                && page.Fill(place, decoded.width, decoded.height, decoded.pixels.AsSpan(0, decoded.length), buffers))
                return new TextureRegion(page.texture, place);
            var texture = new Texture2D(device, decoded.width, decoded.height);
            texture.SetData(decoded.pixels, 0, decoded.length);
            return TextureRegion.Whole(texture);
        }
        finally
        {
            decoded.Return();
        }
    }

    /// <summary>The general reader, for any image MonoGame can read.</summary>
    private TextureRegion Load(string imagePath)
    {
        Texture2D texture;
        try
        {
            using var stream = File.OpenRead(imagePath);
            texture = Texture2D.FromStream(device, stream, DefaultColorProcessors.PremultiplyAlpha);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            log.Error($"image {imagePath} could not be read: {e.Message}");
            return TextureRegion.Whole(Missing);
        }
        if (page == null || !page.TryPlace(imagePath, out var place)) return TextureRegion.Whole(texture);
        var pixels = new byte[texture.Width * texture.Height * 4];
        texture.GetData(pixels);
        if (!page.Fill(place, texture.Width, texture.Height, pixels, buffers)) return TextureRegion.Whole(texture);
        texture.Dispose();
        return new TextureRegion(page.texture, place);
    }

    public void Dispose()
    {
        KeepOnly([]);
        page?.Dispose();
        White.Dispose();
        Missing.Dispose();
    }
}
