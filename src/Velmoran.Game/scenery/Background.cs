using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Scenery;

/// <summary>
/// A background layer that moves at its own share of the camera's motion (0 stays in the world,
/// 1 travels with the camera), drifts left by <see cref="bgSpeed"/> each frame and jumps by its
/// own width when the view leaves it, so copies side by side tile the sky without end. The drift
/// is per frame and goes on while the game is paused.
/// </summary>
public sealed class Background : Behaviour
{
    public float length;
    public float startpos;
    [LevelField] public GameObject? mainCamera;
    [LevelField] public float parallaxEffect;
    [LevelField] public float bgSpeed;

    protected override void Start()
    {
        startpos = gameObject.position.X;
        var sprite = GetComponent<SpriteRenderer>();
        var drawn = sprite?.drawSize ?? sprite?.sprite?.worldSize ?? default;
        length = drawn.X * MathF.Abs(gameObject.lossyScale.X);
        // Every level has its camera; a layer placed in the map needs no reference to it.
        mainCamera ??= scene.Find(LevelCameraName);
    }

    /// <summary>The name of a level's camera object.</summary>
    public const string LevelCameraName = "Main Camera";

    protected override void Update()
    {
        if (mainCamera == null) return;
        float c = mainCamera.position.X;
        var p = gameObject.position;
        gameObject.position = p with { X = startpos + c * parallaxEffect };
        startpos -= bgSpeed;
        float t = c * (1f - parallaxEffect);
        if (t > startpos + length) startpos += length;
        else if (t < startpos - length) startpos -= length;
    }
}
