using System.Collections;
using Microsoft.Xna.Framework;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Enemies;

/// <summary>
/// The small health bar over an enemy's head, on its child "Enemy_healthbar", shown once the
/// hero has learned to see enemies' health: a fill for the health left and a white strip behind
/// it that drains after the fill, marking the last blows. The enemy fades it in at a blow and out
/// 3 s after the last one; the fades run on the enemy.
/// </summary>
public sealed class EnemyHealthBar : Behaviour
{
    public const float FullWidth = 0.96f, Height = 0.05f;
    private const float FadeRate = 4f;
    private static readonly WaitForSeconds ShownFor = new(3f);

    public Enemy? enemy;
    public SpriteRenderer? fill;
    public SpriteRenderer? fillWhite;
    public SpriteRenderer? border;
    public bool fadeInEnded;
    public bool hpChanged;

    protected override void Start()
    {
        enemy = gameObject.parent?.GetComponent<Enemy>();
        fill = gameObject.FindChild("fill")?.GetComponent<SpriteRenderer>();
        fillWhite = gameObject.FindChild("fillWhite")?.GetComponent<SpriteRenderer>();
        border = gameObject.FindChild("border")?.GetComponent<SpriteRenderer>();
        fadeInEnded = true;
    }

    protected override void Update()
    {
        if (!GameTempData.skillSeeEnemiesHP.status || enemy == null) return;
        // The enemy's turn mirrors the bar with it; mirrored back, it always drains the same way.
        var s = gameObject.localScale;
        if (s.X != enemy.gameObject.localScale.X) gameObject.localScale = new Vector3(-s.X, s.Y, s.Z);
        if (fill != null)
        {
            // An enemy of no health at all (one health on the easy difficulty) shows an empty bar.
            float w = enemy.maxHealth > 0f ? MathF.Max(enemy.health / enemy.maxHealth * FullWidth, 0f) : 0f;
            if (Round(w) != Round(Width(fill))) StartRoutine(healthDamageDelay());
            fill.drawSize = new Vector2(w, Height);
            if (hpChanged && fillWhite != null)
            {
                float white = Width(fillWhite);
                if (white > w) fillWhite.drawSize = new Vector2(white - Time.deltaTime, Height);
                else hpChanged = false;
            }
        }
        if (enemy.isDying) scene.Destroy(gameObject);
    }

    private static float Width(SpriteRenderer sprite) => sprite.drawSize?.X ?? FullWidth;

    private static float Round(float v) => MathF.Round(v, 2, MidpointRounding.ToEven);

    /// <summary>The white strip starts draining on a later frame than the blow.</summary>
    public IEnumerator healthDamageDelay()
    {
        yield return null;
        hpChanged = true;
    }

    /// <summary>A quarter of a second from clear to shown.</summary>
    public IEnumerator fadeIn()
    {
        fadeInEnded = false;
        float counter = 0f;
        if (!Alive(border)) yield break;
        var borderColour = border!.materialColor;
        var fillColour = fill?.color ?? Color.White;
        var whiteColour = fillWhite?.color ?? Color.White;
        while (counter < 1f && Alive(border))
        {
            counter += Time.deltaTime * FadeRate;
            Paint(borderColour, fillColour, whiteColour, Math.Clamp(counter, 0f, 1f));
            yield return null;
        }
    }

    /// <summary>Three seconds shown, then a quarter of a second to clear. The fill keeps its own
    /// colour as it fades.</summary>
    public IEnumerator fadeOut()
    {
        yield return ShownFor;
        fadeInEnded = true;
        float counter = 0f;
        if (!Alive(border)) yield break;
        var borderColour = border!.materialColor;
        var whiteColour = fillWhite?.color ?? Color.White;
        var fillColour = fill?.color ?? Color.White;
        while (counter < 1f && Alive(border))
        {
            counter += Time.deltaTime * FadeRate;
            Paint(borderColour, fillColour, whiteColour, 1f - Math.Clamp(counter, 0f, 1f));
            yield return null;
        }
    }

    private void Paint(Color borderColour, Color fillColour, Color whiteColour, float alpha)
    {
        border!.color = new Color(borderColour, alpha);
        if (fill != null) fill.color = new Color(fillColour, alpha);
        if (fillWhite != null) fillWhite.color = new Color(whiteColour, alpha);
    }

    private static bool Alive(SpriteRenderer? sprite) => sprite != null && !sprite.gameObject.isDestroyed;
}
