using Velmoran.Platform.Core;

namespace Velmoran.Game.Scenery;

/// <summary>A cloud drifting left by <see cref="bgSpeed"/> each frame, forever.</summary>
public sealed class Cloud : Behaviour
{
    public float startpos;
    public float bgSpeed;

    protected override void Start() => startpos = gameObject.position.X;

    protected override void Update()
    {
        gameObject.position = gameObject.position with { X = startpos };
        startpos -= bgSpeed;
    }
}
