using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmoran.Platform.Diagnostics;

namespace Velmoran.Desktop.Rendering;

/// <summary>
/// One GPU texture per image file, loaded on first use straight from the PNG and premultiplied
/// (every pass blends premultiplied colour). A missing or broken image logs one error and draws
/// as a magenta square, so a content mistake shows on screen instead of ending the game.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly Log log;
    private readonly Dictionary<string, Texture2D> textures = new();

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

    public Texture2D Get(string imagePath)
    {
        if (textures.TryGetValue(imagePath, out var texture)) return texture;
        texture = Load(imagePath);
        textures.Add(imagePath, texture);
        return texture;
    }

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

    /// <summary>Frees the loaded images (the built-in ones stay).</summary>
    public void Clear()
    {
        foreach (var texture in textures.Values)
            if (texture != Missing) texture.Dispose();
        textures.Clear();
    }

    public void Dispose()
    {
        Clear();
        White.Dispose();
        Missing.Dispose();
    }
}
