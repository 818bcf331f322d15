using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;

namespace Velmoran.Desktop.Rendering;

/// <summary>
/// Draws the scene's world: sprites, tile layers and polylines in sorting order into a
/// low-resolution target, lit by a light map (ambient darkness plus soft additive point lights,
/// multiplied over the lit things), with unlit things drawn after the light. Things in front of
/// the play space (front decoration, see-through rock) are lit apart and laid over all that, so an
/// unlit coin or flame in a secret room stays hidden behind its rock. Nothing here allocates once
/// the buffers have grown to the scene's size.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private const int LightTextureSize = 128;

    /// <summary>A faint glow each light adds on top of the lit world (smoke and haze catching the
    /// light), so a torch shines even against black rock, not only on what it lights.</summary>
    private const float HaloStrength = 0.15f, HaloReach = 0.7f;

    /// <summary>Adds premultiplied light onto the light map.</summary>
    private static readonly BlendState AddLight = new()
    {
        Name = "AddLight",
        ColorSourceBlend = Blend.One, ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.One, AlphaDestinationBlend = Blend.One,
    };

    /// <summary>Adds light only as far as the target is covered, keeping its alpha.</summary>
    private static readonly BlendState AddLightWhereDrawn = new()
    {
        Name = "AddLightWhereDrawn",
        ColorSourceBlend = Blend.DestinationAlpha, ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.Zero, AlphaDestinationBlend = Blend.One,
    };

    /// <summary>Multiplies the world by the light map, keeping the world's alpha.</summary>
    private static readonly BlendState MultiplyLight = new()
    {
        Name = "MultiplyLight",
        ColorSourceBlend = Blend.DestinationColor, ColorDestinationBlend = Blend.Zero,
        AlphaSourceBlend = Blend.Zero, AlphaDestinationBlend = Blend.One,
    };

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly TextureCache textures;
    private readonly Texture2D lightTexture;
    private RenderTarget2D? worldTarget;
    private RenderTarget2D? lightTarget;
    private RenderTarget2D? frontTarget;
    private bool anyFront;
    /// <summary>How many of the frame's items each pass draws, by <see cref="PassOf"/>.</summary>
    private readonly int[] passCounts = new int[4];
    private DrawItem[] items = new DrawItem[256];
    private int itemCount;
    private Scene? scene;
    private WorldView view;
    private Vector4 bounds;

    public WorldRenderer(GraphicsDevice device, SpriteBatch batch, TextureCache textures)
    {
        this.device = device;
        this.batch = batch;
        this.textures = textures;
        lightTexture = CreateLightTexture(device);
    }

    /// <summary>Draws a pixel with each blend and sampler the frame draws with, into a small
    /// target thrown away afterwards and onto the window's back buffer, which every frame clears
    /// before it draws: the driver compiles the batch's shaders and builds its pipelines now,
    /// while the window waits for the game's set-up, instead of in the first frame.</summary>
    public void WarmUp()
    {
        using var target = new RenderTarget2D(device, 4, 4);
        var pixel = new Rectangle(0, 0, 1, 1);
        device.SetRenderTarget(target);
        device.Clear(Color.Transparent);
        foreach (var blend in (ReadOnlySpan<BlendState>)[AddLight, AddLightWhereDrawn])
        {
            batch.Begin(SpriteSortMode.Deferred, blend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
            batch.Draw(lightTexture, pixel, Color.White);
            batch.End();
        }
        foreach (var blend in (ReadOnlySpan<BlendState>)[MultiplyLight, BlendState.AlphaBlend])
        {
            batch.Begin(SpriteSortMode.Deferred, blend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            batch.Draw(lightTexture, pixel, Color.White);
            batch.End();
        }
        device.SetRenderTarget(null);
        foreach (var blend in (ReadOnlySpan<BlendState>)[BlendState.Opaque, BlendState.AlphaBlend])
        {
            batch.Begin(SpriteSortMode.Deferred, blend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            batch.Draw(target, pixel, Color.White);
            batch.End();
        }
    }

    /// <summary>The view of the last frame drawn.</summary>
    public WorldView View => view;

    /// <summary>The camera the scene is seen through: the first active one.</summary>
    public static Camera? FindCamera(Scene scene)
    {
        var cameras = scene.Tracked<Camera>();
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].gameObject.activeInHierarchy) return cameras[i];
        return null;
    }

    public static WorldView ViewOf(Camera camera, int windowWidth, int windowHeight)
    {
        var p = camera.gameObject.position;
        return new WorldView(windowWidth, windowHeight, camera.referencePixelsPerUnit,
            new Vector2(p.X, p.Y) + camera.shakeOffset);
    }

    /// <summary>Draws the world into its target; false when the scene has no camera.</summary>
    public bool Render(Scene current, int windowWidth, int windowHeight)
    {
        var camera = FindCamera(current);
        if (camera == null) return false;
        scene = current;
        view = ViewOf(camera, windowWidth, windowHeight);
        view.ApplyTo(camera, windowWidth, windowHeight);
        bounds = view.WorldBounds();
        EnsureTargets();
        Collect();

        float ambient = Math.Clamp(camera.ambientLight, 0f, 1f);
        bool lighting = ambient < 1f;
        if (lighting) RenderLightMap(ambient);

        device.SetRenderTarget(worldTarget);
        device.Clear(camera.background);
        DrawPass(lit: true, front: false);
        if (lighting) ApplyLight(AddLight);
        DrawPass(lit: false, front: false);
        if (anyFront) DrawFront(lighting);
        device.SetRenderTarget(null);
        return true;
    }

    /// <summary>Multiplies the current target by the light map and adds the lights' halo with
    /// <paramref name="halo"/>.</summary>
    private void ApplyLight(BlendState halo)
    {
        batch.Begin(SpriteSortMode.Deferred, MultiplyLight, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(lightTarget, Vector2.Zero, Color.White);
        batch.End();
        DrawLights(HaloStrength, HaloReach, halo);
    }

    /// <summary>The things in front, lit on a clear target of their own (their halo only where
    /// they are drawn), then laid over the world.</summary>
    private void DrawFront(bool lighting)
    {
        device.SetRenderTarget(frontTarget);
        device.Clear(Color.Transparent);
        DrawPass(lit: true, front: true);
        if (lighting) ApplyLight(AddLightWhereDrawn);
        device.SetRenderTarget(worldTarget);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(frontTarget, Vector2.Zero, Color.White);
        batch.End();
        DrawPass(lit: false, front: true);
    }

    /// <summary>Puts the world target on the window at the whole scale factor.</summary>
    public void Present()
    {
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(worldTarget, view.destination, Color.White);
        batch.End();
    }

    private void EnsureTargets()
    {
        if (worldTarget != null && worldTarget.Width == view.targetWidth && worldTarget.Height == view.targetHeight) return;
        worldTarget?.Dispose();
        lightTarget?.Dispose();
        frontTarget?.Dispose();
        worldTarget = new RenderTarget2D(device, view.targetWidth, view.targetHeight, false, SurfaceFormat.Color,
            DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        // Each is cleared as it is drawn into: MonoGame need not clear them first.
        lightTarget = new RenderTarget2D(device, view.targetWidth, view.targetHeight, false, SurfaceFormat.Color,
            DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        frontTarget = new RenderTarget2D(device, view.targetWidth, view.targetHeight, false, SurfaceFormat.Color,
            DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
    }

    // ---- gathering and order ---------------------------------------------------------------

    private void Collect()
    {
        itemCount = 0;
        var sprites = scene!.Tracked<SpriteRenderer>();
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (!s.enabled || !s.gameObject.activeInHierarchy || (s.sprite == null && s.drawSize == null)) continue;
            var p = s.gameObject.position;
            if (!SpriteVisible(s, p)) continue;
            Add(new DrawItem { sortingLayer = s.sortingLayer, sortingOrder = s.sortingOrder, depth = p.Z, kind = DrawKind.Sprite, index = i, lit = s.lit });
        }
        var tiles = scene.Tracked<TileLayer>();
        for (int i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            if (!t.enabled || !t.gameObject.activeInHierarchy || t.color.A == 0 || !AnyTileInView(t)) continue;
            Add(new DrawItem { sortingLayer = t.sortingLayer, sortingOrder = t.sortingOrder, depth = t.gameObject.position.Z, kind = DrawKind.Tiles, index = i, lit = t.lit });
        }
        var lines = scene.Tracked<LineRenderer>();
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (!l.enabled || !l.gameObject.activeInHierarchy || l.positionCount < 2) continue;
            Add(new DrawItem { sortingLayer = l.sortingLayer, sortingOrder = l.sortingOrder, depth = l.gameObject.position.Z, kind = DrawKind.Line, index = i, lit = l.lit });
        }
        items.AsSpan(0, itemCount).Sort(DrawItemOrder.Comparison);
        anyFront = itemCount > 0 && IsFront(items[itemCount - 1]);
        Array.Clear(passCounts);
        for (int i = 0; i < itemCount; i++) passCounts[PassOf(items[i].lit, IsFront(items[i]))]++;
    }

    private void Add(in DrawItem item)
    {
        if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        items[itemCount++] = item;
    }

    /// <summary>A loose test against the view: the sprite's largest extent around its object.</summary>
    private bool SpriteVisible(SpriteRenderer s, Vector3 p)
    {
        var size = s.drawSize ?? s.sprite!.worldSize;
        var scale = s.gameObject.lossyScale;
        float reach = (Math.Abs(size.X) + Math.Abs(size.Y)) * Math.Max(Math.Abs(scale.X), Math.Abs(scale.Y));
        return p.X + reach >= bounds.X && p.X - reach <= bounds.Z && p.Y + reach >= bounds.Y && p.Y - reach <= bounds.W;
    }

    // ---- passes ----------------------------------------------------------------------------

    private static bool IsFront(in DrawItem item) => item.sortingLayer >= SortingLayers.FrontDecoration;

    private static int PassOf(bool lit, bool front) => (lit ? 1 : 0) + (front ? 2 : 0);

    /// <summary>The frame's items of one pass, in order; a pass with none sets up nothing.</summary>
    private void DrawPass(bool lit, bool front)
    {
        if (passCounts[PassOf(lit, front)] == 0) return;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (int i = 0; i < itemCount; i++)
        {
            ref readonly var item = ref items[i];
            if (item.lit != lit || IsFront(item) != front) continue;
            switch (item.kind)
            {
                case DrawKind.Sprite: DrawSprite(scene!.Tracked<SpriteRenderer>()[item.index]); break;
                case DrawKind.Tiles: DrawTiles(scene!.Tracked<TileLayer>()[item.index]); break;
                case DrawKind.Line: DrawLine(scene!.Tracked<LineRenderer>()[item.index]); break;
            }
        }
        batch.End();
    }

    private void RenderLightMap(float ambient)
    {
        device.SetRenderTarget(lightTarget);
        device.Clear(new Color(ambient, ambient, ambient, 1f));
        DrawLights(1f, 1f, AddLight);
    }

    /// <summary>Adds every visible light's soft disc at <paramref name="strength"/>, its radius
    /// scaled by <paramref name="reach"/>, to the current target.</summary>
    private void DrawLights(float strength, float reach, BlendState blend)
    {
        batch.Begin(SpriteSortMode.Deferred, blend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        var lights = scene!.Tracked<PointLight>();
        var origin = new Vector2(LightTextureSize / 2f);
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (!light.enabled || light.intensity <= 0f || light.radius <= 0f || !light.gameObject.activeInHierarchy) continue;
            var p = light.gameObject.position;
            float radius = light.radius * reach;
            if (p.X + radius < bounds.X || p.X - radius > bounds.Z || p.Y + radius < bounds.Y || p.Y - radius > bounds.W) continue;
            float scale = radius * 2f * WorldView.ArtPixelsPerUnit / LightTextureSize;
            // Brighter than 1 saturates towards white, as a flame's core does.
            var c = Vector3.Min(light.color.ToVector3() * light.intensity, Vector3.One) * strength;
            batch.Draw(lightTexture, view.ToTarget(p.X, p.Y), null, new Color(c), 0f, origin, scale, SpriteEffects.None, 0f);
        }
        batch.End();
    }

    private void DrawSprite(SpriteRenderer s)
    {
        var go = s.gameObject;
        var p = go.position;
        var scale = go.lossyScale;
        var tint = Premultiply(s.color, s.materialColor);
        bool flipX = s.flipX ^ (scale.X < 0);
        bool flipY = s.flipY ^ (scale.Y < 0);
        float rotation = -MathHelper.ToRadians(go.rotation);
        var at = view.ToTarget(p.X, p.Y);
        if (rotation == 0f) at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));

        var sprite = s.sprite;
        if (sprite == null)
        {
            var size = s.drawSize!.Value * WorldView.ArtPixelsPerUnit;
            batch.Draw(textures.White, at, null, tint, rotation, new Vector2(0.5f),
                new Vector2(size.X * Math.Abs(scale.X), size.Y * Math.Abs(scale.Y)), SpriteEffects.None, 0f);
            return;
        }
        var source = sprite.source;
        var frame = sprite.size;
        var stretch = Vector2.One;
        if (s.drawSize is { } drawn)
            stretch = new Vector2(drawn.X * WorldView.ArtPixelsPerUnit / frame.X, drawn.Y * WorldView.ArtPixelsPerUnit / frame.Y);
        // The pivot is measured from the whole frame's bottom left, the origin from the top left
        // of the part stored (where it lies in the frame: see Sprite.offset); both are mirrored
        // with the image.
        var origin = new Vector2(
            flipX ? sprite.offset.X + source.Width - sprite.pivot.X : sprite.pivot.X - sprite.offset.X,
            flipY ? sprite.pivot.Y - (frame.Y - sprite.offset.Y - source.Height) : frame.Y - sprite.pivot.Y - sprite.offset.Y);
        var effects = (flipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None) | (flipY ? SpriteEffects.FlipVertically : SpriteEffects.None);
        var picture = textures.Get(sprite.atlas.imagePath);
        batch.Draw(picture.texture, at, picture.Map(source), tint, rotation, origin,
            new Vector2(Math.Abs(scale.X) * stretch.X, Math.Abs(scale.Y) * stretch.Y), effects, 0f);
    }

    /// <summary>The cells of a layer the view takes in: columns from the left, rows counted up
    /// from the layer's bottom edge (rows of the map count from its top); empty when first > last.</summary>
    private (int firstColumn, int lastColumn, int lowestUp, int highestUp) CellsInView(TileLayer layer)
    {
        var p = layer.gameObject.position;
        float size = layer.tileSize;
        return (Math.Max(0, (int)MathF.Floor((bounds.X - p.X) / size)),
            Math.Min(layer.width - 1, (int)MathF.Floor((bounds.Z - p.X) / size)),
            Math.Max(0, (int)MathF.Floor((bounds.Y - p.Y) / size)),
            Math.Min(layer.height - 1, (int)MathF.Floor((bounds.W - p.Y) / size)));
    }

    /// <summary>Whether any tile of the layer is in view. A layer spans the whole map, so one in
    /// front (the secret rooms' rock) mostly shows nothing, and with nothing in front shown the
    /// front's own target and its lighting are left out of the frame.</summary>
    private bool AnyTileInView(TileLayer layer)
    {
        var (firstColumn, lastColumn, lowestUp, highestUp) = CellsInView(layer);
        for (int up = lowestUp; up <= highestUp; up++)
        {
            int row = layer.height - 1 - up;
            for (int column = firstColumn; column <= lastColumn; column++)
                if (layer[column, row] != null) return true;
        }
        return false;
    }

    private void DrawTiles(TileLayer layer)
    {
        var p = layer.gameObject.position;
        float size = layer.tileSize;
        var (firstColumn, lastColumn, lowestUp, highestUp) = CellsInView(layer);
        if (firstColumn > lastColumn || lowestUp > highestUp) return;

        var tint = Premultiply(layer.color, Color.White);
        int cell = (int)MathF.Round(size * WorldView.ArtPixelsPerUnit);
        Platform.Content.Atlas? lastAtlas = null;
        var picture = TextureRegion.Whole(textures.Missing);
        for (int up = lowestUp; up <= highestUp; up++)
        {
            int row = layer.height - 1 - up;
            for (int column = firstColumn; column <= lastColumn; column++)
            {
                var tile = layer[column, row];
                if (tile == null) continue;
                if (tile.atlas != lastAtlas)
                {
                    lastAtlas = tile.atlas;
                    picture = textures.Get(tile.atlas.imagePath);
                }
                var topLeft = view.ToTarget(p.X + column * size, p.Y + (up + 1) * size);
                var rect = new Rectangle((int)MathF.Round(topLeft.X), (int)MathF.Round(topLeft.Y), cell, cell);
                var flips = layer.FlipsAt(column, row);
                if (flips == TileFlips.None) batch.Draw(picture.texture, rect, picture.Map(tile.source), tint);
                else
                {
                    var effects = ((flips & TileFlips.Horizontal) != 0 ? SpriteEffects.FlipHorizontally : SpriteEffects.None)
                                  | ((flips & TileFlips.Vertical) != 0 ? SpriteEffects.FlipVertically : SpriteEffects.None);
                    batch.Draw(picture.texture, rect, picture.Map(tile.source), tint, 0f, Vector2.Zero, effects, 0f);
                }
            }
        }
    }

    private void DrawLine(LineRenderer line)
    {
        var go = line.gameObject;
        var tint = Premultiply(line.color, Color.White);
        float thickness = Math.Max(1f, line.width * WorldView.ArtPixelsPerUnit);
        int count = line.positionCount;
        int segments = line.loop ? count : count - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = line.GetPosition(i);
            var b = line.GetPosition((i + 1) % count);
            var wa = go.TransformPoint(new Vector3(a, 0f));
            var wb = go.TransformPoint(new Vector3(b, 0f));
            var from = view.ToTarget(wa.X, wa.Y);
            var delta = view.ToTarget(wb.X, wb.Y) - from;
            float length = delta.Length();
            if (length <= 0f) continue;
            // Half a pixel of overlap closes the notch at each joint.
            batch.Draw(textures.White, from, null, tint, MathF.Atan2(delta.Y, delta.X), new Vector2(0f, 0.5f),
                new Vector2(length + thickness * 0.5f, thickness), SpriteEffects.None, 0f);
        }
    }

    /// <summary>Vertex colour × material colour, premultiplied for the alpha blend.</summary>
    internal static Color Premultiply(Color color, Color material)
    {
        var c = color.ToVector4() * material.ToVector4();
        return new Color(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
    }

    /// <summary>A white disc whose brightness falls smoothly to nothing at its rim, with a hotter
    /// core: the glow of a flame rather than a hard spotlight.</summary>
    private static Texture2D CreateLightTexture(GraphicsDevice device)
    {
        // Bytes, as every picture is handed to the GPU (see TextureCache): one upload path to compile.
        var pixels = new byte[LightTextureSize * LightTextureSize * 4];
        float half = LightTextureSize / 2f;
        for (int y = 0; y < LightTextureSize; y++)
            for (int x = 0; x < LightTextureSize; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float d2 = Math.Min(1f, dx * dx + dy * dy);
                float d = MathF.Sqrt(d2);
                float falloff = (1f - d2) * (1f - d2) * (0.5f + 0.5f * (1f - d) * (1f - d));
                pixels.AsSpan((y * LightTextureSize + x) * 4, 4).Fill(new Color(falloff, falloff, falloff, falloff).R);
            }
        var texture = new Texture2D(device, LightTextureSize, LightTextureSize);
        texture.SetData(pixels, 0, pixels.Length);
        return texture;
    }

    public void Dispose()
    {
        worldTarget?.Dispose();
        lightTarget?.Dispose();
        frontTarget?.Dispose();
        lightTexture.Dispose();
    }
}
