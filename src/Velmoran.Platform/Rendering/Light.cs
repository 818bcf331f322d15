using Microsoft.Xna.Framework;
using Velmoran.Platform.Content;

namespace Velmoran.Platform.Rendering;

/// <summary>A point light: it brightens lit sprites within its radius over the darkened level.</summary>
public sealed class PointLight : Core.Component
{
    [LevelField] public Color color { get; set; } = new(255, 200, 140);
    [LevelField] public float intensity { get; set; } = 1f;
    /// <summary>Radius in units where the light fades to nothing.</summary>
    [LevelField] public float radius { get; set; } = 4f;
    public bool enabled { get; set; } = true;

    protected internal override void OnAttached() => scene.Tracked<PointLight>().Add(this);
    protected internal override void OnDetached() => scene.Tracked<PointLight>().Remove(this);
    protected internal override void OnPooled() => scene.Tracked<PointLight>().Remove(this);
    protected internal override void OnReused() => scene.Tracked<PointLight>().Add(this);
}
