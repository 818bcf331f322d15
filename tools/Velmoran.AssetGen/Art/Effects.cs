/*
 * Draws the one-shot and looping effect frames in code and packs them into two sheets, one for
 * effects and one for the wall torch. Build hands each animation a drawing callback; Frames runs
 * it once per frame on a fresh canvas, and the frame index alone drives motion, size and colour.
 * Pixel rows count downwards, so rising things lose y, while the pivot's y counts up from the
 * bottom edge. Random scatter comes from fixed seeds, so repeated runs place it alike. Torch
 * follows the effects sheet and also writes the animator graph that switches between its three
 * clips.
 */
namespace Velmoran.AssetGen.Art;

/// <summary>
/// Effect animations (sprites/effects) and the torch (sprites/torch). Fire is drawn from the
/// fire ramp only, so it reads as the brightest, warmest thing in a dark room; magic uses the
/// blues, the curse the plums.
/// </summary>
public static class Effects
{
    public static void Build(Output output)
    {
        var fx = new Sheet("sprites/effects");

        // The fire skill's projectile "Fire": a flying fireball with a ragged tail, facing right.
        fx.Animation("fire", Frames(4, 22, 14, (pm, i) =>
        {
            for (int k = 0; k < 5; k++)
            {
                // Disc 0 is the head: its wobble is multiplied by k = 0, so only the tail swings,
                // by up to 1.4 pixels at k = 4. Radii shrink from 4.2 to 1.4 along it.
                float x = 14 - k * 2.6f, y = 7 + MathF.Sin(i * 1.7f + k) * (k * 0.35f);
                pm.Disc(x, y, 4.2f - k * 0.7f, k < 2 ? P.Red : P.Ember);
            }
            // The hot core goes on after the tail because later discs cover earlier ones; each
            // smaller, brighter disc sits slightly further right, towards the flight direction.
            pm.Disc(15, 7, 3.6f, P.Orange);
            pm.Disc(15.5f, 7, 2.4f, P.Amber);
            pm.Disc(16, 6.5f, 1.3f, P.Yellow);
            pm[17, 6] = P.White;
            // A loose ember hops behind the ball: frames 0 to 3 put it at (2,3), (5,4), (2,5) and
            // (5,3).
            pm[(i * 3) % 6 + 2, 3 + i % 3] = P.Amber;
        }), 14, true, 14, 7);

        // Cast flash: a ring of sparks blooming behind the hand.
        fx.Animation("fire_cast", Frames(5, 24, 24, (pm, i) =>
        {
            float r = 3 + i * 2.2f;
            // The core shrinks through radii 5, 3.5 and 2 and is then dropped, leaving the
            // widening ring by itself.
            if (i < 3) pm.Disc(12, 12, 5 - i * 1.5f, i == 0 ? P.White : P.Yellow);
            pm.Ring(12, 12, r, i < 3 ? 2 : 1, i < 2 ? P.Amber : i < 4 ? P.Orange : P.Red);
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.Tau / 8 + i * 0.2f, d = r + 1.5f;
                pm[(int)(12 + MathF.Cos(a) * d), (int)(12 + MathF.Sin(a) * d)] = i < 3 ? P.Yellow : P.Orange;
            }
        }), 16, false, 12, 12);

        // The fireball's burst where it lands.
        fx.Animation("fire_splash", Frames(6, 30, 30, (pm, i) =>
        {
            float r = 4 + i * 2.2f;
            byte[] ramp = [P.White, P.Yellow, P.Amber, P.Orange, P.Red, P.Ember];
            // Layers go from the outside in, so the hotter, smaller ones stay visible. Frame 0
            // paints amber, yellow, white; the loop bound cuts frame 4 to two layers and frame 5
            // to one, and Math.Min holds the colour index on the ramp's last entry.
            for (int k = 0; k < 3 && i + k < ramp.Length; k++) pm.Disc(15, 15, r - k * 2.5f * (1 - i / 7f), ramp[Math.Min(ramp.Length - 1, i + 2 - k)]);
            // Punching out the middle turns the fireball into a ring about 3 pixels thick that
            // keeps widening. It has to follow the filled layers.
            if (i >= 3) pm.Disc(15, 15, r - 3, P.Clear);
            // Seeding with the frame index gives each frame its own sparks, yet the same ones on
            // every run.
            var rng = new Random(i);
            for (int k = 0; k < 10; k++)
            {
                float a = (float)rng.NextDouble() * MathF.Tau, d = r + 2 + (float)rng.NextDouble() * 3;
                pm[(int)(15 + MathF.Cos(a) * d), (int)(15 + MathF.Sin(a) * d)] = i < 3 ? P.Amber : P.Red;
            }
        }), 14, false, 15, 15);

        // Landing dust: two low puffs rolling outwards.
        fx.Animation("land_dust", Frames(5, 36, 12, (pm, i) =>
        {
            foreach (int side in new[] { -1, 1 })
                for (int k = 0; k < 3; k++)
                {
                    float x = 18 + side * (4 + i * 2.5f + k * 3), y = 9 - k * 0.8f - i * 0.4f;
                    // The added 0.5 keeps the smallest puff visible: the last frame's third puff
                    // is 1.6 / 3 + 0.5, about 1 pixel in radius.
                    float r = (2.6f - k * 0.5f) * (1 - i / 6f) + 0.5f;
                    pm.Disc(x, y, r, i < 2 ? P.Stone4 : i < 4 ? P.Stone3 : P.Stone2);
                }
        }), 14, false, 18, 2);

        // Evade mark: a white swoosh that rises and thins.
        fx.Animation("evade", Frames(6, 20, 24, (pm, i) =>
        {
            float y = 16 - i * 2;
            for (int k = 0; k < 3; k++)
            {
                float w = 7 - k * 2 - i * 0.6f;
                // The third stroke narrows to nothing in the last frame (7 - 4 - 3 = 0), so it is
                // skipped there instead of being drawn with no width.
                if (w <= 0) continue;
                pm.Stroke(10 - w, y - k * 4, 10 + w, y - k * 4 - 2, 1.2f, k == 0 ? P.White : P.Ice);
            }
            if (i < 4) { pm[4 + i, (int)y - 6] = P.Sky; pm[15 - i, (int)y - 9] = P.White; }
        }), 12, false, 10, 4);

        // Curse mark: a plum droplet-skull bobbing up.
        fx.Animation("curse", Frames(6, 18, 22, (pm, i) =>
        {
            float y = 14 - i * 1.5f;
            pm.Disc(9, y, 5, i < 5 ? P.Plum1 : P.Plum0);
            pm.Polygon(i < 5 ? P.Plum1 : P.Plum0, (5, y + 2), (13, y + 2), (9, y + 7));
            pm[7, (int)y] = P.Rose; pm[11, (int)y] = P.Rose;
            pm.HLine(7, 11, (int)y + 3, P.Plum0);
            // Only Plum1 is lightened, so the last frame, whose body is Plum0, gets no rim and
            // looks spent.
            pm.Rim(0, -1, c => c == P.Plum1 ? P.Plum2 : c);
            pm.Outline(P.Ink);
            // Set after the outline so that this blinking speck gets no ink border of its own.
            if (i % 2 == 0) pm[3, (int)y - 3] = P.Plum2;
        }), 10, false, 9, 2);

        // Potion sparkles: little crosses rising; red hearts for health, blue for the fire potion.
        fx.Animation("potion_health", Sparkles(P.Rose, P.White, true), 12, false, 12, 2);
        fx.Animation("potion_mana", Sparkles(P.Sky, P.Ice, false), 12, false, 12, 2);

        // Sword hit spark and the critical mark.
        fx.Animation("hit_spark", Frames(4, 18, 18, (pm, i) =>
        {
            float r = 2 + i * 2.2f;
            for (int k = 0; k < 6; k++)
            {
                float a = k * MathF.Tau / 6 + 0.3f;
                // Each ray is a 2-pixel dash from r - 2 to r. In frame 0 it starts at the centre,
                // and later the dashes fly outwards without growing.
                pm.Stroke(9 + MathF.Cos(a) * (r - 2), 9 + MathF.Sin(a) * (r - 2), 9 + MathF.Cos(a) * r, 9 + MathF.Sin(a) * r, 1.1f, i < 2 ? P.White : P.Ice);
            }
            if (i == 0) pm.Disc(9, 9, 2.5f, P.White);
        }), 18, false, 9, 9);
        fx.Animation("crit", Frames(5, 22, 22, (pm, i) =>
        {
            float s = 1 + i * 0.25f;
            pm.Polygon(i < 3 ? P.Yellow : P.Amber, Star(11, 11, 8 * s / 1.5f, 3.2f * s / 1.5f, 5, i * 0.15f));
            // It shares the turn angle with the coloured star beneath, so the points stay aligned
            // while both spin and grow.
            pm.Polygon(P.White, Star(11, 11, 4 * s / 1.5f, 1.8f, 5, i * 0.15f));
            pm.Outline(i < 3 ? P.Orange : P.Red);
        }), 12, false, 11, 6);

        // The sword swing on its own, for effects laid over other art.
        fx.Animation("slash", Frames(4, 32, 32, (pm, i) =>
        {
            // With y pointing down, (sin, -cos) makes 0 degrees up and 90 right. The 90 degree arc
            // covers 110 to 200 in frame 0 and moves back 35 degrees a frame, to 5 to 95 in the
            // last.
            float from = 200 - i * 35, to = from - 90;
            for (float a = to; a <= from; a += 3)
            {
                float t = (a - to) / (from - to), rad = a * MathF.PI / 180;
                // The sine thickens the crescent: 2 pixels at both tips, where it is 0, and 5 in
                // the middle.
                float inner = 12 - 3 * MathF.Sin(t * MathF.PI);
                pm.Stroke(8 + MathF.Sin(rad) * inner, 16 - MathF.Cos(rad) * inner, 8 + MathF.Sin(rad) * 14, 16 - MathF.Cos(rad) * 14, 1.2f, t > 0.8f ? P.White : P.Ice);
            }
        }), 20, false, 8, 16);

        // A torch catching fire: the burst that blooms from the torch head.
        fx.Animation("torch_burst", Frames(6, 24, 28, (pm, i) =>
        {
            var rng = new Random(40 + i);
            for (int k = 0; k < 14; k++)
            {
                // Angles run from -PI to 0, where the sine is negative, so sparks fly only into
                // the half above the torch head. The head is at row 18 of 28, which matches the
                // pivot 10 pixels above the bottom.
                float a = (float)rng.NextDouble() * MathF.PI - MathF.PI, d = 2 + i * 2 + (float)rng.NextDouble() * 3;
                byte c = i < 2 ? P.Yellow : i < 4 ? P.Amber : P.Red;
                pm[(int)(12 + MathF.Cos(a) * d), (int)(18 + MathF.Sin(a) * d * 1.3f)] = c;
            }
            if (i < 3) pm.Disc(12, 18, 5 - i * 1.4f, i == 0 ? P.White : P.Yellow);
        }), 14, false, 12, 10);

        // Coin spun by the shop on a purchase, and pickups drawn here so the shop and HUD agree.
        fx.Animation("coin_spin", Frames(6, 12, 12, (pm, i) =>
        {
            // Six steps of 30 degrees make half a turn, and the absolute cosine repeats after
            // exactly that, so the loop closes. Widths run 5.1, 4.5, 2.85, 0.6, 2.85, 4.5.
            float w = MathF.Abs(MathF.Cos(i * MathF.PI / 6)) * 4.5f + 0.6f;
            pm.Ellipse(6, 6, w, 4.8f, P.Amber);
            // The threshold keeps w - 1.5 positive; the edge-on coin at 0.6 is a plain amber
            // sliver.
            if (w > 2) pm.Ellipse(6, 6, w - 1.5f, 3.3f, P.Yellow);
            if (w > 2.5f) pm.VLine(6, 4, 8, P.Amber);
            pm.Outline(P.Brown0);
        }), 12, true, 6, 6);

        // Soft light for lights and glows (the only frames outside the palette).
        fx.FrameRgba("light", 64, 64, Glow(64, 255, 214, 150), 32, 32);
        fx.FrameRgba("light_cold", 64, 64, Glow(64, 170, 215, 255), 32, 32);
        fx.Write(output);

        Torch(output);
    }

    /// <summary>
    /// The callback gets the canvas and an index from 0 to count - 1. A new Pixmap per frame means
    /// no drawing carries over, so a callback has to paint its whole frame.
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

    private static List<Pixmap> Sparkles(byte main, byte light, bool hearts) => Frames(7, 24, 30, (pm, i) =>
    {
        // The same seed is used in every frame on purpose: a particle keeps its start and speed,
        // and only its age moves it.
        var rng = new Random(hearts ? 1 : 2);
        for (int k = 0; k < 6; k++)
        {
            // All three numbers must be drawn before the age check below. Skipping them for a
            // hidden particle would shift the sequence, and the later particles would jump between
            // frames.
            float x = 3 + (float)rng.NextDouble() * 18, y0 = 26 - (float)rng.NextDouble() * 6, speed = 2.2f + (float)rng.NextDouble() * 1.5f;
            // Particles start on frames 0, 1 or 2 and live for ages 0 to 4, so the last group ends
            // on frame 6, the seventh and last frame.
            int age = i - k % 3;
            if (age < 0 || age > 4) continue;
            float y = y0 - age * speed;
            if (hearts && k % 2 == 0)
            {
                pm.Disc(x - 1, y, 1.3f, main); pm.Disc(x + 1, y, 1.3f, main);
                pm.Polygon(main, (x - 2.4f, y + 0.3f), (x + 2.4f, y + 0.3f), (x, y + 3));
                pm[(int)x - 1, (int)y - 1] = light;
            }
            else
            {
                byte c = age < 3 ? light : main;
                pm[(int)x, (int)y] = c; pm[(int)x - 1, (int)y] = main; pm[(int)x + 1, (int)y] = main;
                pm[(int)x, (int)y - 1] = main; pm[(int)x, (int)y + 1] = main;
            }
        }
    });

    private static (float, float)[] Star(float cx, float cy, float outer, float inner, int points, float turn)
    {
        var pts = new (float, float)[points * 2];
        for (int k = 0; k < points * 2; k++)
        {
            // Even vertices take the outer radius and odd ones the inner. Subtracting PI/2 points
            // the first tip upwards; five points give a vertex every 36 degrees.
            float a = k * MathF.PI / points - MathF.PI / 2 + turn, r = k % 2 == 0 ? outer : inner;
            pts[k] = (cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }

    private static uint[] Glow(int size, int r, int g, int b)
    {
        var px = new uint[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance from the centre as a share of the half size. Sampling at pixel centres
                // (+ 0.5) keeps the disc symmetric in an even-sized image.
                float d = MathF.Sqrt(MathF.Pow(x + 0.5f - size / 2f, 2) + MathF.Pow(y + 0.5f - size / 2f, 2)) / (size / 2f);
                // Corners lie beyond distance 1 and are clamped to fully transparent. Squaring
                // below softens the falloff: halfway out, alpha is 0.25 * 255, so 63.
                float a = MathF.Max(0, 1 - d);
                px[y * size + x] = Png.Rgba(r, g, b, (int)(a * a * 255));
            }
        return px;
    }

    /// <summary>The wall torch: a bracket and a bound head, unlit, catching fire, burning. Its
    /// animator follows "isSettingFire" and "isUp".</summary>
    private static void Torch(Output output)
    {
        var sheet = new Sheet("sprites/torch");
        // Returns a new canvas on each call, because Flame paints straight onto it. The outline is
        // done here, before any fire, so flames carry no ink border.
        Pixmap Body()
        {
            var pm = new Pixmap(20, 36);
            pm.Rect(4, 27, 12, 3, P.Stone2);         // wall bracket
            pm.Rect(5, 30, 10, 2, P.Stone1);
            pm.Stroke(10, 34, 10, 17, 3, P.Brown1);   // shaft
            pm.VLine(9, 18, 33, P.Brown2);
            pm.Rect(7, 13, 7, 5, P.Brown0);           // head bound in cloth
            pm.HLine(7, 13, 15, P.Brown2);
            pm.Rect(7, 17, 7, 1, P.Stone3);           // iron band
            pm.Outline(P.Ink);
            return pm;
        }
        void Flame(Pixmap pm, float size, int flicker)
        {
            // Sway repeats every 4 steps and height every 3, so the two drift out of step and the
            // six frames do not look like a short cycle.
            float sway = (flicker % 4) switch { 0 => 0, 1 => 1, 2 => 0.3f, _ => -0.8f };
            float h = (11 + (flicker % 3)) * size;
            pm.Polygon(P.Red, (10 - 5 * size, 14), (10 + 5 * size, 14), (10 + sway + 2, 14 - h * 0.6f), (10 + sway, 14 - h));
            pm.Polygon(P.Orange, (10 - 3.6f * size, 14), (10 + 3.6f * size, 14), (10 + sway * 0.7f, 14 - h * 0.8f));
            pm.Polygon(P.Amber, (10 - 2.4f * size, 14), (10 + 2.4f * size, 14), (10 + sway * 0.5f, 14 - h * 0.55f));
            pm.Disc(10, 12.5f, 1.6f * size, P.Yellow);
            if (size > 0.8f) pm[(int)(10 + sway * 2 + (flicker % 2) * 2 - 1), (int)(13 - h - 1 - flicker % 2)] = P.Amber;
        }
        var unlit = Body();
        unlit[8, 12] = P.Stone2; unlit[11, 11] = P.Stone1;   // a cold wisp
        sheet.Animation("unlit", [unlit], 1, true, 10, 0);
        // Size climbs from 0.2 to 0.95 over the six frames, so the hand-over to the burning clip
        // at size 1 hardly shows.
        sheet.Animation("catching", Enumerable.Range(0, 6).Select(i => { var pm = Body(); Flame(pm, 0.2f + i * 0.15f, i); return pm; }).ToList(), 14, false, 10, 0);
        sheet.Animation("burning", Enumerable.Range(0, 6).Select(i => { var pm = Body(); Flame(pm, 1, i); return pm; }).ToList(), 10, true, 10, 0);
        sheet.Write(output);

        // Burning is reached either at once, when isUp is set, or from catching when its clip has
        // run to the end (exitTime 1). No transition leaves it.
        new Controller("torch", "sprites/torch", "torch_unlit").Flags("isSettingFire", "isUp")
            .State("torch_unlit", "unlit").State("torch_catching", "catching").State("torch_burning", "burning")
            .When("torch_unlit", "torch_catching", new { isSettingFire = true })
            .When("torch_catching,torch_unlit", "torch_burning", new { isUp = true })
            .When("torch_catching", "torch_burning", new { isSettingFire = true }, exitTime: 1f)
            .Write(output);
    }
}
