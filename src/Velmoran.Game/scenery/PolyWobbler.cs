using Microsoft.Xna.Framework;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Scenery;

/// <summary>
/// An outline that wobbles: every frame each point of its polygon steps a little in a random
/// direction, and the drawn line and the polygon take the new shape. It is a random walk: the
/// outline drifts from its drawn shape and is never pulled back.
/// </summary>
public sealed class PolyWobbler : Behaviour
{
    public PolygonCollider? Poly;
    public LineRenderer? LineRend;
    [LevelField] public float Wobbles = 1f;
    public Vector2[] points = [];

    private Vector2[] line = [];

    protected override void Start()
    {
        Poly = GetComponent<PolygonCollider>();
        LineRend = GetComponent<LineRenderer>();
    }

    protected override void Update()
    {
        if (Poly == null || Poly.pathCount == 0) return;
        var outline = Poly.Paths[0];
        // Two arrays take turns as the collider's outline, so no frame allocates one.
        if (points.Length != outline.Length) points = new Vector2[outline.Length];
        else if (ReferenceEquals(points, outline)) points = line.Length == outline.Length ? line : new Vector2[outline.Length];
        if (LineRend != null && LineRend.positionCount != outline.Length) LineRend.SetPositions(new Vector2[outline.Length]);
        float step = Time.deltaTime * Wobbles;
        for (int i = 0; i < outline.Length; i++)
        {
            points[i] = outline[i] + InsideUnitCircle() * step;
            LineRend?.SetPosition(i, points[i]);
        }
        line = outline;
        Poly.SetPath(0, points);
    }

    private Vector2 InsideUnitCircle()
    {
        var random = scene.Random;
        float angle = random.Range(0f, MathHelper.TwoPi), r = MathF.Sqrt(random.value);
        return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }
}
