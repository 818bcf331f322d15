using Velmoran.Platform.Content;
using Velmoran.Platform.Core;

namespace Velmoran.Game.Scenery;

/// <summary>Turns its object about the view axis, 100 degrees a second at speed 1.</summary>
public sealed class Speen : Behaviour
{
    [LevelField] public float speed = 1f;

    protected override void Update() => gameObject.localRotation += speed * Time.deltaTime * 100f;
}
