using Microsoft.Xna.Framework;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.LevelObjects;

/// <summary>A zone that moves one of the camera's limits along x as the hero passes, once: the
/// view opens onto (or closes off) what lies beyond.</summary>
public sealed class LimitShift : Behaviour
{
    /// <summary>The camera limit to move (a CameraLimit of the level).</summary>
    [LevelField] public GameObject? limit;

    /// <summary>World units along x; negative moves the limit left.</summary>
    [LevelField] public float shift;

    protected override void OnTriggerEnter(Collider other)
    {
        if (HeroReach.Of(other) == null) return;
        if (limit != null)
        {
            var p = limit.position;
            limit.position = new Vector3(p.X + shift, p.Y, p.Z);
        }
        scene.Destroy(gameObject);
    }
}
