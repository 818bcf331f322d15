namespace Velmoran.AssetGen.Art;

/// <summary>
/// The eight skills' icons for the skills screen (ui/skills), and the arrows of the controls
/// editor's nudge buttons (ui/nudge). The skills' are 24-pixel pictures on a round
/// stone badge, named after the skill they stand for. Each reads as its effect: an eye over a
/// health bar, a split crate, a star-burst blade, a dodging shadow, a coin shower, a torch with
/// a heart, a slowed spike and a flame melting a snowflake.
/// </summary>
public static class SkillIcons
{
    public const int Size = 24;

    /// <summary>Frame names, in the order of the skills' indices.</summary>
    public static readonly string[] Names =
        ["see_enemies_hp", "destroy_item_hit", "crit_chance", "evade_chance", "drop_chance", "torch_regen", "trap_delay", "no_freeze"];

    public static void Build(Output output)
    {
        var sheet = new Sheet("ui/skills");
        var drawings = Drawings();
        for (int i = 0; i < Names.Length; i++)
        {
            var pm = Badge();
            var face = new Pixmap(Size, Size);
            drawings[i](face);
            face.Outline(P.Ink);
            pm.Blit(face, 0, 0);
            sheet.Frame(Names[i], pm, Size / 2f, Size / 2f);
        }
        sheet.Write(output);

        // The controls editor's nudge buttons: an arrow each way.
        var nudge = new Sheet("ui/nudge");
        foreach (var (name, dx, dy) in new[] { ("left", -1, 0), ("right", 1, 0), ("up", 0, -1), ("down", 0, 1) })
        {
            var pm = new Pixmap(16, 16);
            (float X, float Y) At(float along, float across) => (8 + dx * along - dy * across, 8 + dy * along + dx * across);
            pm.Polygon(P.Frost, At(6, 0), At(-1, -6), At(-1, -2.5f), At(-6, -2.5f), At(-6, 2.5f), At(-1, 2.5f), At(-1, 6));
            pm.Outline(P.Ink);
            nudge.Frame("arrow_" + name, pm, 8, 8);
        }
        nudge.Write(output);
    }

    /// <summary>The round dark stone every icon sits on, lit from above.</summary>
    private static Pixmap Badge()
    {
        var pm = new Pixmap(Size, Size);
        pm.Disc(11.5f, 11.5f, 11.5f, P.Ink);
        pm.Disc(11.5f, 11.5f, 10.5f, P.Stone1);
        pm.Disc(11.5f, 12.5f, 9.5f, P.Stone0);
        pm.Ring(11.5f, 11.5f, 10.5f, 1f, P.Brown2);
        for (int x = 6; x < 18; x++) if (pm[x, 1] == P.Brown2) pm[x, 1] = P.Amber;
        return pm;
    }

    private static Action<Pixmap>[] Drawings() =>
    [
        // See enemies' health: an eye above a red bar.
        c =>
        {
            c.Ellipse(12, 9, 7, 4, P.Frost);
            c.Disc(12, 9, 2.6f, P.Blue);
            c.Disc(12, 9, 1.2f, P.Ink);
            c[11, 8] = P.White;
            c.Rect(5, 16, 14, 4, P.Night);
            c.Rect(6, 17, 8, 2, P.Red);
            c.HLine(6, 13, 17, P.Rose);
        },
        // One hit destroys: a crate split by a white crack.
        c =>
        {
            c.Rect(5, 6, 14, 13, P.Brown2);
            c.Rect(6, 7, 12, 11, P.Brown3);
            c.HLine(6, 17, 12, P.Brown1);
            c.Stroke(6, 7, 17, 18, 1.2f, P.Brown1);
            c.Stroke(13, 4, 9, 12, 1.4f, P.White);
            c.Stroke(9, 12, 14, 20, 1.4f, P.White);
        },
        // Critical strike: a blade through a yellow burst.
        c =>
        {
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4;
                c.Stroke(12, 12, 12 + MathF.Cos(a) * 9, 12 + MathF.Sin(a) * 9, k % 2 == 0 ? 2f : 1.2f, P.Yellow);
            }
            c.Disc(12, 12, 3, P.Amber);
            c.Stroke(5, 19, 18, 6, 2.2f, P.Frost);
            c.Stroke(6, 18, 17, 7, 0.8f, P.White);
            c.Stroke(4, 16, 8, 20, 1.8f, P.Brown2);
        },
        // Evasion: a figure leaning away from its fading shadow.
        c =>
        {
            c.Disc(8, 7, 2.5f, P.Stone3);
            c.Rect(6, 10, 4, 8, P.Stone3);
            c.Disc(14, 6, 2.5f, P.Sky);
            c.Stroke(14, 9, 12, 17, 3f, P.Sky);
            c.Stroke(12, 17, 10, 20, 1.6f, P.Sky);
            c.Stroke(13, 17, 16, 20, 1.6f, P.Sky);
            c.Stroke(18, 8, 21, 8, 1f, P.Ice);
            c.Stroke(18, 12, 21, 12, 1f, P.Ice);
        },
        // Treasure hunter: coins tumbling out of a pouch.
        c =>
        {
            c.Disc(12, 16, 5.5f, P.Brown2);
            c.Rect(9, 9, 6, 3, P.Brown1);
            c.HLine(9, 14, 11, P.Amber);
            c.Disc(6, 7, 2.6f, P.Amber);
            c.Disc(6, 7, 1.6f, P.Yellow);
            c.Disc(18, 5, 2.6f, P.Amber);
            c.Disc(18, 5, 1.6f, P.Yellow);
            c.Disc(19, 13, 2.2f, P.Amber);
            c[19, 12] = P.Yellow;
        },
        // Torch warmth: a burning torch beside a heart.
        c =>
        {
            c.Stroke(8, 21, 8, 11, 2.2f, P.Brown2);
            c.Rect(6, 9, 5, 3, P.Brown0);
            c.Polygon(P.Orange, (4, 10), (12, 10), (9, 2));
            c.Disc(8, 8, 1.6f, P.Yellow);
            c.Disc(14.5f, 12, 2.8f, P.Red);
            c.Disc(19, 12, 2.8f, P.Red);
            c.Polygon(P.Red, (12, 13), (21.5f, 13), (16.8f, 19));
            c[14, 11] = P.Rose;
        },
        // Trap sense: a spike under a small hourglass.
        c =>
        {
            c.Polygon(P.Stone4, (4, 20), (8, 11), (12, 20));
            c.Polygon(P.Stone4, (10, 20), (14, 9), (18, 20));
            c.HLine(3, 20, 20, P.Stone3);
            c.Polygon(P.Amber, (15, 4), (21, 4), (18, 7.5f));
            c.Polygon(P.Amber, (18, 7.5f), (15, 11), (21, 11));
            c.HLine(15, 21, 4, P.Brown2);
            c.HLine(15, 21, 11, P.Brown2);
            c[18, 9] = P.Yellow;
        },
        // Warm blood: a snowflake melting over a flame.
        c =>
        {
            for (int k = 0; k < 3; k++)
            {
                float a = k * MathF.PI / 3;
                c.Stroke(12 - MathF.Cos(a) * 6, 8 - MathF.Sin(a) * 6, 12 + MathF.Cos(a) * 6, 8 + MathF.Sin(a) * 6, 1.2f, P.Ice);
            }
            c.Disc(12, 8, 1.4f, P.White);
            c.Polygon(P.Red, (6, 21), (18, 21), (14, 14), (12, 11), (10, 14));
            c.Polygon(P.Orange, (8, 21), (16, 21), (12, 14));
            c.Disc(12, 19, 1.8f, P.Yellow);
        },
    ];
}
