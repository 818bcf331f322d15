using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Enemies;

/// <summary>
/// The box in which an enemy notices the hero, on its child "Detect_area". It looks mostly
/// ahead until the enemy has seen the hero, then all round: a small box (4 wide, its middle a
/// unit ahead) and a large one (8 wide, centred), in the enemy's own turning frame.
/// </summary>
public sealed class DetectArea : Behaviour
{
    public const float SmallWidth = 4f, SmallOffset = 1f, LargeWidth = 8f, LargeOffset = 0f;

    private Enemy? enemy;
    private BoxCollider? box;

    protected override void Start()
    {
        enemy = gameObject.parent?.GetComponent<Enemy>();
        box = GetComponent<BoxCollider>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (enemy == null || other.name != Enemy.HeroBodyName) return;
        enemy.hero = other.gameObject;
        enemy.DetectTarget = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (enemy == null || other.name != Enemy.HeroBodyName) return;
        enemy.DetectTarget = false;
    }

    /// <summary>The large box once the hero is seen (or the enemy is hurt), else the small one;
    /// height and vertical offset stay as content made them.</summary>
    public void increaseDetectArea(bool isDetected)
    {
        box ??= GetComponent<BoxCollider>();
        if (box == null) return;
        box.size = new Vector2(isDetected ? LargeWidth : SmallWidth, box.size.Y);
        box.offset = new Vector2(isDetected ? LargeOffset : SmallOffset, box.offset.Y);
    }
}
