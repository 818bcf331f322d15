using Microsoft.Xna.Framework;

namespace Velmoran.Platform.Rendering;

/// <summary>A point light: it brightens lit sprites within its radius over the darkened level.</summary>
public sealed class PointLight : Core.Component
{
    public Color color { get; set; } = new(255, 200, 140);
    public float intensity { get; set; } = 1f;
    /// <summary>Radius in units where the light fades to nothing.</summary>
    public float radius { get; set; } = 4f;
    public bool enabled { get; set; } = true;

    protected internal override void OnAttached() => scene.Tracked<PointLight>().Add(this);
    protected internal override void OnDetached() => scene.Tracked<PointLight>().Remove(this);
}
