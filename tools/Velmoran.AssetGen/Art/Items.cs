/*
 * Draws the level's items and writes them as one sheet, followed by the animation controllers for
 * them. Build runs the crate, jar, barrel, grave, chest and burst drawers once per Material, then
 * the pickups, which have no material. Breakable and Grave cut their debris out of the finished
 * picture through Cut. Sheet and controllers are tied together by names built from the material or
 * pickup name, so a name changed on one side must change on the other. Frames supplies the blank
 * canvases for the bursts and for the appearing and collecting animations.
 */
namespace Velmoran.AssetGen.Art;

/// <summary>
/// The level's items (sprites/items): crates, jars, barrels and graves with the debris they break
/// into, the chest, and the pickups with their appearing and collecting bursts. Breakables come
/// in each stage's material (cave timber and clay, mossy forest wood and glazed pots, castle
/// lacquer and porcelain); pickups are the same everywhere so the player learns them once.
/// Debris is cut from the whole sprite, so the pieces that fly are the crate that was there.
/// </summary>
public static class Items
{
    /// <summary>
    /// Names the sheet and is also handed to the chest and pickup controllers, whose states refer
    /// to animations on it.
    /// </summary>
    public const string Atlas = "sprites/items";

    /// <summary>The colours one stage's items are made of, each ramp dark to light.</summary>
    public sealed record Material(string Name, byte[] Wood, byte[] Metal, byte[] Clay, byte ClayAccent, byte[] Stone, byte Growth, byte Shine);

    /// <summary>
    /// The drawers index the ramps by position: Wood and Stone up to 3, Metal and Clay up to 2. A
    /// shorter ramp would throw while drawing. The name becomes part of the frame names, as in
    /// "crate_stage1".
    /// </summary>
    public static readonly Material Cave = new("stage1",
        Wood: [P.Brown0, P.Brown1, P.Brown2, P.Brown3], Metal: [P.Stone1, P.Stone3, P.Stone4],
        Clay: [P.Brown1, P.Brown2, P.Brown3], ClayAccent: P.Orange, Stone: [P.Stone0, P.Stone1, P.Stone2, P.Stone3], Growth: P.Sky, Shine: P.Amber);

    public static readonly Material Forest = new("stage2",
        Wood: [P.Brown0, P.Brown1, P.Brown2, P.Brown3], Metal: [P.Brown0, P.Amber, P.Yellow],
        Clay: [P.Moss1, P.Moss2, P.Moss3], ClayAccent: P.Leaf, Stone: [P.Stone1, P.Stone2, P.Stone3, P.Stone4], Growth: P.Moss3, Shine: P.Yellow);

    /// <summary>
    /// The darkest wood here is Ink, which Cut does not copy. The castle crate's plank seams are
    /// therefore left out of its debris pieces, unlike the brown seams of the other two stages.
    /// </summary>
    public static readonly Material Castle = new("stage3",
        Wood: [P.Ink, P.Plum0, P.Plum1, P.Plum2], Metal: [P.Stone2, P.Stone4, P.Frost],
        Clay: [P.Navy, P.Blue, P.Sky], ClayAccent: P.Ice, Stone: [P.Plum0, P.Plum1, P.Stone2, P.Stone3], Growth: P.Rose, Shine: P.Amber);

    /// <summary>
    /// Must stay below the three materials: static fields are initialised in the order they are
    /// written, so placed above them this array would hold nulls.
    /// </summary>
    public static readonly Material[] Materials = [Cave, Forest, Castle];

    public static void Build(Output output)
    {
        var sheet = new Sheet(Atlas);
        foreach (var m in Materials)
        {
            Breakable(sheet, $"crate_{m.Name}", Crate(m), [(2, 2, 10, 8), (12, 3, 10, 9), (3, 12, 9, 10), (12, 13, 10, 9)]);
            Breakable(sheet, $"jar_{m.Name}", Jar(m), [(2, 3, 8, 7), (9, 2, 7, 9), (3, 10, 7, 9), (9, 11, 7, 8)]);
            // The barrel breaks lengthwise: its three cuts are nearly full height, side by side
            // over columns 2 to 18, where crate and jar break into rough quarters.
            Breakable(sheet, $"barrel_{m.Name}", Barrel(m), [(2, 1, 6, 23), (8, 1, 5, 23), (13, 1, 6, 23)]);
            Grave(sheet, m);
            Chest(sheet, m);
            Bursts(sheet, m);
        }
        Pickups(sheet);
        sheet.Write(output);

        // The hit: a breakable jolts aside and settles back.
        var still = new Controller.Pose();
        // Has no atlas because it only moves the item's pose. The jolt can start again only after
        // isGettingDamage has gone false and led back to item_idle.
        new Controller("item_hit", null, "item_idle").Flags("isGettingDamage")
            .Tween("item_idle", 0.01f, "linear", still, still)
            .Tween("item_hit", 0.22f, "outBack", new Controller.Pose(X: 0.07f), new Controller.Pose(X: 0f))
            .When("item_idle", "item_hit", new { isGettingDamage = true })
            .When("item_hit", "item_idle", new { isGettingDamage = false })
            .Write(output);

        // A flying splinter or shard stays solid a moment, then fades before it goes.
        new Controller("debris", null, "debris_flying")
            .Tween("debris_flying", 1.2f, "linear", new Controller.Pose(Alpha: 1f), new Controller.Pose(Alpha: 1f))
            .Tween("debris_fading", 0.5f, "inQuad", new Controller.Pose(Alpha: 1f), new Controller.Pose(Alpha: 0f))
            .When("debris_flying", "debris_fading", new { }, exitTime: 1f)
            .Write(output);

        // One controller per stage, alike but for the animation names. Opening needs isOpen, and
        // the exit time of 1 lets the opening animation finish before the open state takes over.
        // No transition leads back to closed.
        foreach (var m in Materials)
            new Controller($"chest_{m.Name}", Atlas, "chest_closed").Flags("isOpen")
                .State("chest_closed", $"chest_{m.Name}_closed").State("chest_opening", $"chest_{m.Name}_opening").State("chest_open", $"chest_{m.Name}_open")
                .When("chest_closed", "chest_opening", new { isOpen = true })
                .When("chest_opening", "chest_open", new { isOpen = true }, exitTime: 1f)
                .Write(output);

        // The empty condition leaves the exit time alone to decide, so a pickup goes idle once its
        // appearing animation has played through. The "_take" bursts are on the sheet but are not
        // states here.
        foreach (var pickup in PickupNames)
            new Controller(pickup, Atlas, $"{pickup}_appearing")
                .State($"{pickup}_appearing", $"{pickup}_appear").State($"{pickup}_idle", $"{pickup}_idle")
                .When($"{pickup}_appearing", $"{pickup}_idle", new { }, exitTime: 1f)
                .Write(output);
    }

    /// <summary>
    /// Decides which pickups get a controller. The names must match those given to Pickup in
    /// Pickups, where the "_appear" and "_idle" animations are made; a name added only here would
    /// point at animations that do not exist.
    /// </summary>
    public static readonly string[] PickupNames = ["coin", "gem", "heart", "potion", "potion_mana"];

    /// <summary>A whole breakable standing on its bottom centre, and the pieces cut from it
    /// ("_part0", "_part1"...), each pivoting on its middle.</summary>
    private static void Breakable(Sheet sheet, string name, Pixmap whole, (int X, int Y, int W, int H)[] cuts)
    {
        sheet.Frame(name, whole, whole.Width / 2f, 0);
        for (int i = 0; i < cuts.Length; i++)
        {
            var part = Cut(whole, cuts[i]);
            sheet.Frame($"{name}_part{i}", part, part.Width / 2f, part.Height / 2f);
        }
    }

    /// <summary>A region of a picture as a piece of its own: its broken edges inked anew.</summary>
    private static Pixmap Cut(Pixmap whole, (int X, int Y, int W, int H) r)
    {
        // Two pixels larger each way than the region, which leaves a one-pixel margin for the new
        // outline. The crate's 10 by 8 cut becomes a 12 by 10 piece pivoting at (6, 5).
        var part = new Pixmap(r.W + 2, r.H + 2);
        for (int y = 0; y < r.H; y++)
            for (int x = 0; x < r.W; x++)
            {
                byte c = whole[r.X + x, r.Y + y];
                // Splintered corners: a jagged edge instead of a clean rectangle.
                bool corner = (x == 0 || x == r.W - 1) && (y == 0 || y == r.H - 1) || (x + y * 3) % 7 == 0 && (x == 0 || y == 0);
                // Old ink is dropped so that the piece gets an outline along its own edges.
                // Besides the four corners, the notch test removes top-row pixels where x divides
                // by 7 and left-column pixels where y does: a cut 10 wide loses x = 0, 7 and 9
                // from its top row.
                if (c != P.Clear && c != P.Ink && !corner) part[x + 1, y + 1] = c;
            }
        part.Outline(P.Ink);
        return part;
    }

    private static Pixmap Crate(Material m)
    {
        var pm = new Pixmap(24, 24);
        var w = m.Wood;
        pm.Rect(1, 1, 22, 22, w[1]);
        for (int y = 4; y < 22; y += 6) pm.HLine(2, 21, y, w[0]);                    // plank seams
        pm.Rect(1, 1, 22, 3, w[2]); pm.Rect(1, 20, 22, 3, w[2]);                     // top and bottom rails
        pm.Rect(1, 1, 3, 22, w[2]); pm.Rect(20, 1, 3, 22, w[2]);                     // posts
        pm.Stroke(4, 19, 19, 4, 2.4f, w[2]);                                         // the brace
        pm.HLine(1, 22, 1, w[3]); pm.VLine(1, 1, 22, w[3]);                          // light from the upper left
        foreach (var (x, y) in new[] { (2, 2), (21, 2), (2, 21), (21, 21) }) pm[x, y] = m.Metal[2];
        pm[3, 8] = w[0]; pm[17, 14] = w[0]; pm[9, 16] = w[0];                         // knots
        // Material is a record, but its arrays compare by reference, so this matches the shared
        // Forest instance and not a new material with equal colours in its own arrays.
        if (m == Forest) { pm.Rect(2, 18, 5, 3, P.Moss2); pm[3, 17] = P.Moss3; pm[18, 21] = P.Moss2; pm[19, 21] = P.Moss3; }
        if (m == Castle) { pm.Rect(10, 10, 4, 4, m.Metal[1]); pm[11, 11] = m.Shine; }
        pm.Outline(P.Ink);
        return pm;
    }

    private static Pixmap Jar(Material m)
    {
        var pm = new Pixmap(18, 21);
        var c = m.Clay;
        pm.Ellipse(9, 13, 7.5f, 7, c[1]);                                            // belly
        pm.Rect(6, 2, 6, 5, c[1]);                                                   // neck
        pm.Rect(5, 1, 8, 2, c[2]);                                                   // lip
        pm.Ellipse(9, 15, 6, 4.5f, c[0]);                                            // shade under the belly
        // Covers most of the shade just drawn. Being higher and further left, it leaves a dark
        // crescent at the lower right, which fits the light from the upper left.
        pm.Ellipse(8, 12, 6, 5.5f, c[1]);
        pm.HLine(4, 14, 10, m.ClayAccent); pm.HLine(3, 15, 12, m.ClayAccent);       // a painted band
        pm.Disc(6, 9, 1.4f, c[2]); pm[5, 8] = P.White;                                // the glaze catching light
        pm.Outline(P.Ink);
        return pm;
    }

    private static Pixmap Barrel(Material m)
    {
        var pm = new Pixmap(20, 25);
        var w = m.Wood;
        pm.Polygon(w[1], (3, 1), (17, 1), (19, 6), (19, 19), (17, 24), (3, 24), (1, 19), (1, 6));
        pm.VLine(7, 2, 23, w[0]); pm.VLine(13, 2, 23, w[0]);                        // staves
        pm.VLine(4, 3, 22, w[2]); pm.VLine(10, 2, 23, w[2]); pm.VLine(16, 3, 22, w[2]);
        // The hoops cross the staves, so they come after them. Each is two rows, the lighter metal
        // above the darker: rows 5 and 6, then 19 and 20.
        foreach (int y in new[] { 5, 19 }) { pm.HLine(1, 19, y, m.Metal[1]); pm.HLine(2, 18, y + 1, m.Metal[0]); }   // hoops
        pm.HLine(3, 17, 1, w[3]);
        pm[5, 5] = m.Metal[2]; pm[5, 19] = m.Metal[2];
        if (m == Forest) { pm.Rect(14, 21, 4, 2, P.Moss2); pm[15, 20] = P.Moss3; }
        pm.Outline(P.Ink);
        return pm;
    }

    /// <summary>A headstone in three pieces knocked off top first ("grave_stageN_piece1" is the
    /// top), each pivoting on its middle; stacked they make the stone again. Its rubble is cut
    /// from the lower pieces.</summary>
    private static void Grave(Sheet sheet, Material m)
    {
        var pm = new Pixmap(20, 31);
        var s = m.Stone;
        pm.Rect(1, 25, 18, 6, s[1]);                                                 // plinth
        pm.HLine(1, 18, 25, s[3]);
        pm.Rect(3, 9, 14, 16, s[2]);                                                 // slab
        pm.Ellipse(10, 9, 7, 4, s[2]);                                               // rounded top
        pm.Rect(9, 0, 3, 8, s[3]); pm.Rect(6, 2, 9, 3, s[3]);                        // cross
        pm.HLine(6, 14, 13, s[0]); pm.HLine(7, 13, 16, s[0]); pm.HLine(8, 12, 19, s[0]);   // worn letters
        pm.VLine(3, 10, 24, s[3]);
        pm[15, 21] = s[0]; pm[14, 22] = s[0];                                        // a crack
        pm[5, 28] = m.Growth; pm[6, 29] = m.Growth; pm[15, 27] = m.Growth;           // moss, frost or rust at its foot
        pm.Outline(P.Ink);
        // Bottom is exclusive and equals the next Top, so the bands of 9, 13 and 9 rows make up
        // the 31 without a gap. Stacked on the ground, the pieces' middles lie 26.5, 15.5 and 4.5
        // pixels up, top piece first.
        var bands = new[] { (Top: 0, Bottom: 9), (Top: 9, Bottom: 22), (Top: 22, Bottom: 31) };
        for (int i = 0; i < bands.Length; i++)
        {
            var (top, bottom) = bands[i];
            // The bands are copied as they are, with no fresh outline, because an inked edge would
            // show as a line across the standing stone.
            var band = new Pixmap(20, bottom - top);
            for (int y = top; y < bottom; y++)
                for (int x = 0; x < 20; x++) band[x, y - top] = pm[x, y];
            sheet.Frame($"grave_{m.Name}_piece{i + 1}", band, 10, band.Height / 2f);
        }
        // The cuts start at rows 24, 25 and 14, so none touches the top piece. Parts count from 0,
        // as in Breakable, while the standing pieces count from 1.
        foreach (var (r, i) in new[] { (3, 24, 7, 6), (10, 25, 8, 6), (5, 14, 6, 5) }.Select((r, i) => (r, i)))
        {
            var part = Cut(pm, r);
            sheet.Frame($"grave_{m.Name}_part{i}", part, part.Width / 2f, part.Height / 2f);
        }
    }

    private static void Chest(Sheet sheet, Material m)
    {
        var w = m.Wood;
        Pixmap Body()
        {
            var pm = new Pixmap(24, 24);
            pm.Rect(2, 13, 20, 10, w[1]);
            pm.HLine(2, 21, 17, w[0]);
            pm.Rect(2, 13, 20, 2, w[2]);
            pm.Rect(5, 13, 2, 10, m.Metal[1]); pm.Rect(17, 13, 2, 10, m.Metal[1]);   // iron bands
            return pm;
        }
        Pixmap Closed(int lift)
        {
            var pm = Body();
            // The lid's seven rows move up by lift, and the light fills what they leave: at 0 the
            // lid covers rows 7 to 13, at 3 it covers 4 to 10 and the gap is rows 11 to 13. The
            // lock is drawn last and travels with the lid.
            int top = 7 - lift;
            pm.Rect(2, top + 2, 20, 5, w[1]);                                        // lid
            pm.Rect(3, top, 18, 2, w[2]); pm.HLine(4, 19, top, w[3]);
            pm.Rect(5, top, 2, 7, m.Metal[1]); pm.Rect(17, top, 2, 7, m.Metal[1]);
            if (lift > 0) pm.Rect(3, top + 7, 18, lift, m.Shine);                     // light spilling from the gap
            pm.Rect(10, top + 4, 4, 5, m.Shine); pm[11, top + 6] = P.Ink; pm[12, top + 6] = P.Ink;   // the lock
            pm.Outline(P.Ink);
            return pm;
        }
        Pixmap Open(int glow)
        {
            var pm = Body();
            pm.Rect(3, 1, 18, 11, w[0]);                                             // the lid thrown back, its inside
            pm.Rect(3, 1, 18, 2, w[1]);
            pm.Rect(5, 1, 2, 11, m.Metal[0]); pm.Rect(17, 1, 2, 11, m.Metal[0]);
            pm.Rect(3, 11, 18, 2, P.Yellow);                                         // the treasure's gleam
            pm.Disc(8, 11, 1.5f, P.Amber); pm.Disc(15, 11, 1.5f, P.Amber); pm[12, 10] = P.White;
            // The two sparks rise and close in as glow grows: (10, 7) and (13, 6) at 1, (11, 6)
            // and (12, 5) at 2. At 0 there are none.
            if (glow > 0) { pm[9 + glow, 8 - glow] = P.White; pm[14 - glow, 7 - glow] = P.Yellow; }
            pm.Outline(P.Ink);
            return pm;
        }
        sheet.Animation($"chest_{m.Name}_closed", [Closed(0)], 1, true, 12, 0);
        // Lid ajar, lid higher, then thrown back: three frames at 12 a second, a quarter of a
        // second, played once. The shared pivot keeps the body still.
        sheet.Animation($"chest_{m.Name}_opening", [Closed(1), Closed(3), Open(2)], 12, false, 12, 0);
        sheet.Animation($"chest_{m.Name}_open", [Open(0), Open(1), Open(0), Open(0)], 4, true, 12, 0);
    }

    /// <summary>What bursts from a breaking item: splinters and dust, clay shards, stone grit.</summary>
    private static void Bursts(Sheet sheet, Material m)
    {
        sheet.Animation($"wood_burst_{m.Name}", Frames(6, 32, 28, (pm, i) =>
        {
            // Seeded anew in every frame on purpose: splinter k then draws the same angle and
            // offset each time, and only i moves it outwards. A generator shared between frames
            // would make the splinters jump about.
            var rng = new Random(7);
            for (int k = 0; k < 10; k++)
            {
                float a = -(float)rng.NextDouble() * MathF.PI, d = 3 + i * 2.6f + (float)rng.NextDouble() * 3;
                // The angle is negative, so splinters start upwards, as rows grow downwards. The
                // squared term pulls them down ever faster: nothing in frame 0, 6.25 pixels in
                // frame 5.
                float x = 16 + MathF.Cos(a) * d, y = 20 + MathF.Sin(a) * d + i * i * 0.25f;
                pm.Stroke(x, y, x + MathF.Cos(a + 1) * 2, y + MathF.Sin(a + 1) * 2, 1.1f, k % 3 == 0 ? m.Wood[3] : m.Wood[2]);
            }
            // Three dust puffs rise half a pixel a frame and shrink from radius 4 to 0.5. Max
            // keeps the radius from going negative if frames are added.
            for (int k = 0; k < 3; k++) pm.Disc(10 + k * 6, 22 - i * 0.5f, MathF.Max(0, 4 - i * 0.7f), i < 3 ? P.Stone3 : P.Stone2);
        }), 16, false, 16, 6);
        sheet.Animation($"clay_burst_{m.Name}", Frames(5, 28, 24, (pm, i) =>
        {
            var rng = new Random(8);
            for (int k = 0; k < 9; k++)
            {
                float a = -(float)rng.NextDouble() * MathF.PI, d = 2 + i * 3f + (float)rng.NextDouble() * 2;
                int x = (int)(14 + MathF.Cos(a) * d), y = (int)(16 + MathF.Sin(a) * d + i * i * 0.3f);
                pm.Rect(x, y, 2, 2, k % 2 == 0 ? m.Clay[2] : m.ClayAccent);
            }
            if (i < 2) pm.Disc(14, 16, 3 - i, P.White);
        }), 16, false, 14, 6);
        sheet.Animation($"stone_burst_{m.Name}", Frames(6, 32, 28, (pm, i) =>
        {
            var rng = new Random(9);
            for (int k = 0; k < 8; k++)
            {
                float a = -(float)rng.NextDouble() * MathF.PI, d = 2 + i * 2f + (float)rng.NextDouble() * 2;
                int x = (int)(16 + MathF.Cos(a) * d), y = (int)(18 + MathF.Sin(a) * d + i * i * 0.3f);
                pm.Rect(x, y, 2, 1 + k % 2, m.Stone[3]);
            }
            for (int k = 0; k < 4; k++) pm.Disc(7 + k * 6, 21 - i * 0.7f, MathF.Max(0, 4.5f - i * 0.6f), i < 3 ? P.Stone4 : P.Stone3);
        }), 14, false, 16, 6);
    }

    private static void Pickups(Sheet sheet)
    {
        Pixmap CoinFace(float turn)
        {
            var pm = new Pixmap(12, 12);
            // The width follows the cosine of the turn: 5.1 face on, 0.6 edge on, where the tests
            // below leave out the inner face and its bar. The absolute value makes half a turn
            // look like a whole one, so six steps of 30 degrees loop smoothly.
            float w = MathF.Abs(MathF.Cos(turn)) * 4.5f + 0.6f;
            pm.Ellipse(6, 6, w, 4.8f, P.Amber);
            if (w > 2) pm.Ellipse(6, 6, w - 1.5f, 3.3f, P.Yellow);
            if (w > 2.5f) pm.VLine(6, 4, 8, P.Amber);
            pm.Outline(P.Brown0);
            return pm;
        }
        Pixmap Gem(int glint)
        {
            var pm = new Pixmap(12, 13);
            pm.Polygon(P.Blue, (6, 1), (11, 5), (6, 12), (1, 5));
            pm.Polygon(P.Sky, (6, 1), (11, 5), (6, 6));
            pm.Polygon(P.Navy, (1, 5), (6, 6), (6, 12));
            pm.HLine(2, 10, 5, P.Ice);
            pm.Outline(P.Ink);
            // The glints go on after the outline, so it cannot ink over them.
            if (glint == 1) { pm[4, 3] = P.White; pm[5, 2] = P.White; }
            if (glint == 2) { pm[8, 7] = P.White; }
            return pm;
        }
        Pixmap Heart(float beat)
        {
            var pm = new Pixmap(13, 12);
            float s = 1 + beat * 0.12f;
            pm.Disc(4, 4.5f, 2.8f * s, P.Red); pm.Disc(9, 4.5f, 2.8f * s, P.Red);
            pm.Polygon(P.Red, (1.3f - beat * 0.4f, 5.5f), (11.7f + beat * 0.4f, 5.5f), (6.5f, 11));
            pm.Disc(4, 4, 1.6f, P.Rose); pm[3, 3] = P.White;
            pm.Outline(P.Ink);
            return pm;
        }
        Pixmap Potion(byte liquid, byte light, int bubble)
        {
            var pm = new Pixmap(12, 15);
            pm.Disc(6, 10, 4.6f, P.Frost);                                           // the flask
            pm.Rect(4, 2, 4, 5, P.Frost);
            pm.Rect(4, 1, 4, 2, P.Brown2);                                           // cork
            pm.Disc(6, 10.5f, 3.6f, liquid);
            pm.HLine(3, 9, 8, liquid);
            pm.Disc(4.5f, 9.5f, 1f, light);
            // The bubble climbs a row per step, from row 10 at 1 to row 8 at 3; 0 draws none.
            if (bubble > 0) pm[7, 11 - bubble] = light;
            pm[3, 7] = P.White;
            pm.Outline(P.Ink);
            return pm;
        }
        // Appearing: a spark that swells into the pickup, then the pickup alive on its own.
        List<Pixmap> Appear(Pixmap settled, byte spark) => Frames(4, settled.Width + 8, settled.Height + 8, (pm, i) =>
        {
            int cx = pm.Width / 2, cy = pm.Height / 2;
            // Four sparks a quarter turn apart wheel outwards over the first three frames, at
            // distances 2, 4.5 and 7. The last frame shows the pickup alone.
            if (i < 3) for (int k = 0; k < 4; k++)
                {
                    float a = k * MathF.PI / 2 + i * 0.4f, d = 2 + i * 2.5f;
                    pm[(int)(cx + MathF.Cos(a) * d), (int)(cy + MathF.Sin(a) * d)] = spark;
                }
            if (i == 0) pm.Disc(cx, cy, 2, P.White);
            if (i >= 1)
            {
                // Sampled from the target back, so a swollen frame has no gaps.
                float scale = i switch { 1 => 0.5f, 2 => 1.2f, _ => 1f };
                for (int ty = 0; ty < pm.Height; ty++)
                    for (int tx = 0; tx < pm.Width; tx++)
                    {
                        // Floor, not a plain cast: a cast rounds towards zero, so at full size the
                        // target column just left of the picture, at -0.5, would become 0 and
                        // repeat the first column.
                        int x = (int)MathF.Floor((tx + 0.5f - cx) / scale + settled.Width / 2f);
                        // Measured up from the foot, 4 rows above the canvas's bottom, so the
                        // pickup grows from the ground and not from its middle. For the coin,
                        // target row 15 of 20 gives source row 11, its last, at half size and at
                        // full size.
                        int y = (int)MathF.Floor(settled.Height - (pm.Height - 4 - ty - 0.5f) / scale);
                        // The loops cover the margin too, so x and y can lie outside the picture
                        // here; this relies on the Pixmap indexer accepting that.
                        byte c = settled[x, y];
                        if (c != P.Clear) pm[tx, ty] = c;
                    }
            }
        });
        void Pickup(string name, List<Pixmap> idle, float fps, byte spark)
        {
            // Built from the first idle frame, so the last appearing frame, at full size, hands
            // over to it without a jump.
            var appear = Appear(idle[0], spark);
            // Both stand on their bottom centre, the appearing frames with their margin below.
            sheet.Animation($"{name}_appear", appear, 12, false, appear[0].Width / 2f, 4);
            sheet.Animation($"{name}_idle", idle, fps, true, idle[0].Width / 2f, 0);
        }
        Pickup("coin", Enumerable.Range(0, 6).Select(i => CoinFace(i * MathF.PI / 6)).ToList(), 10, P.Yellow);
        Pickup("gem", [Gem(0), Gem(0), Gem(1), Gem(0), Gem(2), Gem(0)], 6, P.Ice);
        Pickup("heart", [Heart(0), Heart(1), Heart(0.5f), Heart(0), Heart(0)], 7, P.Rose);
        Pickup("potion", [Potion(P.Red, P.Rose, 0), Potion(P.Red, P.Rose, 1), Potion(P.Red, P.Rose, 2), Potion(P.Red, P.Rose, 3)], 5, P.Rose);
        Pickup("potion_mana", [Potion(P.Blue, P.Sky, 0), Potion(P.Blue, P.Sky, 1), Potion(P.Blue, P.Sky, 2), Potion(P.Blue, P.Sky, 3)], 5, P.Sky);

        // Collecting: a ring of sparks in the pickup's colour rising away.
        foreach (var (name, main, light) in new[] { ("coin", P.Amber, P.Yellow), ("gem", P.Sky, P.Ice), ("heart", P.Rose, P.White), ("potion", P.Rose, P.Frost), ("potion_mana", P.Sky, P.Frost) })
            sheet.Animation($"{name}_take", Frames(6, 22, 26, (pm, i) =>
            {
                for (int k = 0; k < 6; k++)
                {
                    float a = k * MathF.Tau / 6 + 0.5f, d = 2 + i * 1.8f;
                    // Six sparks spread on a flattened ring that climbs 1.6 pixels a frame. Its
                    // starting row, 16 of 26, is the pivot's height of 10 from the bottom, so the
                    // burst opens around the pivot.
                    int x = (int)(11 + MathF.Cos(a) * d), y = (int)(16 + MathF.Sin(a) * d * 0.7f - i * 1.6f);
                    pm[x, y] = i < 3 ? light : main;
                    // A spark is three pixels for four frames and then a single one, so it seems
                    // to burn out.
                    if (i < 4) { pm[x + 1, y] = main; pm[x, y + 1] = main; }
                }
                if (i < 2) pm.Disc(11, 16, 2.5f - i, P.White);
            }), 14, false, 11, 10);
    }

    /// <summary>
    /// Calls draw with a fresh canvas and the frame number, counting from 0. Nothing carries over
    /// between frames, so a drawing action must work out its motion from that number alone.
    /// </summary>
    private static List<Pixmap> Frames(int count, int w, int h, Action<Pixmap, int> draw)
    {
        var list = new List<Pixmap>();
        for (int i = 0; i < count; i++)
        {
            var pm = new Pixmap(w, h);
            draw(pm, i);
            list.Add(pm);
        }
        return list;
    }
}
