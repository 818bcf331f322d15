using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Rendering;

/// <summary>
/// Draws every active canvas over the world at window resolution, lowest sort order first, each
/// canvas's widgets in hierarchy order (parents under their children), one batch for all.
/// </summary>
internal sealed class InterfaceRenderer
{
    private readonly SpriteBatch batch;
    private readonly TextureCache textures;
    private readonly TextRenderer text;
    private Canvas[] canvases = new Canvas[8];

    public InterfaceRenderer(SpriteBatch batch, TextureCache textures, TextRenderer text)
    {
        this.batch = batch;
        this.textures = textures;
        this.text = text;
    }

    public void Draw(Scene scene, int windowWidth, int windowHeight)
    {
        int count = SortedCanvases(scene);
        if (count == 0) return;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (int i = 0; i < count; i++)
        {
            var canvas = canvases[i];
            var root = CanvasLayout.Root(canvas, windowWidth, windowHeight);
            DrawTree(canvas.gameObject, root, 1f, windowHeight);
        }
        batch.End();
    }

    /// <summary>The active canvases, stably sorted by sort order (insertion sort: a handful).</summary>
    private int SortedCanvases(Scene scene)
    {
        var tracked = scene.Tracked<Canvas>();
        int count = 0;
        for (int i = 0; i < tracked.Count; i++)
        {
            var c = tracked[i];
            if (!c.gameObject.activeInHierarchy) continue;
            // A canvas nested in another is drawn as part of its parent's tree.
            if (c.gameObject.parent?.GetComponentInParent<Canvas>() != null) continue;
            if (count == canvases.Length) Array.Resize(ref canvases, count * 2);
            int at = count++;
            while (at > 0 && canvases[at - 1].sortOrder > c.sortOrder)
            {
                canvases[at] = canvases[at - 1];
                at--;
            }
            canvases[at] = c;
        }
        return count;
    }

    private void DrawTree(GameObject node, in LayoutBox parent, float parentAlpha, int windowHeight)
    {
        var box = CanvasLayout.Child(node, parent);
        float alpha = parentAlpha;
        var group = node.GetComponent<CanvasGroup>();
        if (group != null) alpha *= Math.Clamp(group.alpha, 0f, 1f);
        if (alpha <= 0f) return;

        var image = node.GetComponent<Image>();
        if (image != null && image.enabled) DrawImage(image, box, alpha, windowHeight);
        var label = node.GetComponent<Text>();
        if (label != null && label.enabled && label.text.Length > 0)
            text.Draw(batch, label, box.ToScreen(windowHeight), box.scale, alpha);

        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i);
            if (child.activeSelf && !child.isDestroyed) DrawTree(child, box, alpha, windowHeight);
        }
    }

    private void DrawImage(Image image, in LayoutBox box, float alpha, int windowHeight)
    {
        var color = image.color;
        var tint = WorldRenderer.Premultiply(new Color(color.R, color.G, color.B, (byte)(color.A * alpha)), Color.White);
        if (tint.A == 0) return;
        var screen = box.ToScreen(windowHeight);
        float fill = Math.Clamp(image.fillAmount, 0f, 1f);
        if (fill <= 0f || screen.Width <= 0f || screen.Height <= 0f) return;

        var sprite = image.sprite;
        Texture2D texture = sprite == null ? textures.White : textures.Get(sprite.atlas.imagePath);
        Rectangle source = sprite?.source ?? new Rectangle(0, 0, 1, 1);
        if (fill < 1f)
        {
            if (image.fillMethod == FillMethod.Horizontal)
            {
                screen.Width *= fill;
                if (sprite != null) source.Width = Math.Max(1, (int)MathF.Round(source.Width * fill));
            }
            else
            {
                // Vertical (and radial, drawn as a rising level): fills from the bottom edge.
                float cut = screen.Height * (1f - fill);
                screen.Y += cut;
                screen.Height -= cut;
                if (sprite != null)
                {
                    int keep = Math.Max(1, (int)MathF.Round(source.Height * fill));
                    source.Y += source.Height - keep;
                    source.Height = keep;
                }
            }
        }
        batch.Draw(texture, new Rectangle((int)MathF.Round(screen.X), (int)MathF.Round(screen.Y),
            (int)MathF.Round(screen.Width), (int)MathF.Round(screen.Height)), source, tint);
    }
}
