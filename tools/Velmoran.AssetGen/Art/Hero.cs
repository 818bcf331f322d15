namespace Velmoran.AssetGen.Art;

/// <summary>
/// The torch-bearer: a hooded swordsman in a blue cloak and a red scarf, a torch strapped to the
/// back whose flame is the warm spot the eye follows. Drawn from a small rig (angles of thighs,
/// shins, arms and sword) so body and legs share one pose per frame and always line up.
/// Both sheets use 48×44 frames with the pivot at the feet, under the middle of the body.
/// </summary>
public static class Hero
{
    public const int FrameW = 48, FrameH = 44;
    public const float PivotX = 22, PivotY = 0;

    /// <summary>One frame of the rig. Angles are degrees from straight down, positive towards the facing.</summary>
    public record struct Pose
    {
        public float FrontThigh, FrontKnee, BackThigh, BackKnee;
        public float? HipY;                  // null: stand on the lower foot
        public float Lean;                   // torso tilt
        public float HeadBob;                // head offset along the torso
        public float FrontUpper, FrontFore;  // sword arm
        public float BackUpper, BackFore;
        public float Sword;                  // blade direction
        public bool SwordShown;
        public int Smear;                    // 0 none, 1 upper arc, 2 lower arc
        public float Cape;                   // 0 hanging .. 1 streaming behind
        public int Flicker;                  // flame frame
        public float Flame;                  // 1 full flame, 0 out
        public bool Smoke;                   // a wisp where the flame was
        public float Lying;                  // 0 upright .. 1 lying on the back (death)
        public bool Hurt;                    // flash colours
        public bool Reach;                   // open hand forward (using an item)

        public static Pose Stand => new()
        {
            FrontThigh = 6, FrontKnee = 4, BackThigh = -6, BackKnee = 4,
            FrontUpper = 20, FrontFore = 55, BackUpper = -15, BackFore = -5,
            Sword = 60, SwordShown = true, Cape = 0.1f, Flame = 1,
        };
    }

    public static void Build(Output output, Sheet body, Sheet legs)
    {
        foreach (var (state, poses, fps, loop) in States())
        {
            body.Animation(state, poses.Select(p => Draw(p, legsLayer: false)).ToList(), fps, loop, PivotX, PivotY);
            legs.Animation(state, poses.Select(p => Draw(p, legsLayer: true)).ToList(), fps, loop, PivotX, PivotY);
        }
        foreach (var (state, poses, fps, loop) in States().Where(s => s.State is "idle" or "run"))
        {
            body.Animation("cursed_" + state, poses.Select(p => Frozen(Draw(p, false), true)).ToList(), fps * 0.6f, loop, PivotX, PivotY);
            legs.Animation("cursed_" + state, poses.Select(p => Frozen(Draw(p, true), false)).ToList(), fps * 0.6f, loop, PivotX, PivotY);
        }
        body.Write(output);
        legs.Write(output);
    }

    /// <summary>Every state of the hero as (animation, poses, rate, loops).</summary>
    public static IEnumerable<(string State, Pose[] Poses, float Fps, bool Loop)> States()
    {
        var stand = Pose.Stand;
        yield return ("idle", Enumerable.Range(0, 4).Select(i => stand with
        {
            HeadBob = i is 1 or 2 ? -0.6f : 0, FrontFore = 55 + (i is 1 or 2 ? -4 : 0), Cape = 0.1f + 0.06f * (i % 2),
            Flicker = i,
        }).ToArray(), 6, true);

        yield return ("run", Enumerable.Range(0, 8).Select(i =>
        {
            float p = i / 8f * MathF.Tau;
            return stand with
            {
                FrontThigh = 38 * MathF.Sin(p), FrontKnee = 12 + 62 * MathF.Max(0, -MathF.Cos(p)),
                BackThigh = 38 * MathF.Sin(p + MathF.PI), BackKnee = 12 + 62 * MathF.Max(0, MathF.Cos(p)),
                Lean = 10, FrontUpper = -30 - 20 * MathF.Sin(p), FrontFore = -5 - 20 * MathF.Sin(p), Sword = -35 - 15 * MathF.Sin(p),
                BackUpper = 30 * MathF.Sin(p), BackFore = 50 + 30 * MathF.Sin(p),
                Cape = 0.8f + 0.2f * MathF.Sin(p * 2), Flicker = i, HeadBob = 0,
            };
        }).ToArray(), 14, true);

        yield return ("stop", new[]
        {
            stand with { FrontThigh = 32, FrontKnee = 0, BackThigh = -22, BackKnee = 40, Lean = -10, Cape = 0.9f, Flicker = 0, FrontUpper = -10, FrontFore = 30, Sword = 40 },
            stand with { FrontThigh = 26, FrontKnee = 4, BackThigh = -16, BackKnee = 30, Lean = -6, Cape = 0.6f, Flicker = 1, FrontUpper = 0, FrontFore = 40, Sword = 50 },
            stand with { FrontThigh = 12, FrontKnee = 6, BackThigh = -8, BackKnee = 10, Lean = -2, Cape = 0.3f, Flicker = 2 },
        }, 10, false);

        yield return ("jump", new[]
        {
            stand with { HipY = 14, FrontThigh = 55, FrontKnee = 80, BackThigh = 5, BackKnee = 55, Lean = 6, FrontUpper = 60, FrontFore = 100, Sword = 120, BackUpper = -50, BackFore = -30, Cape = 0.2f, Flicker = 0 },
            stand with { HipY = 14, FrontThigh = 60, FrontKnee = 90, BackThigh = 15, BackKnee = 70, Lean = 4, FrontUpper = 70, FrontFore = 110, Sword = 130, BackUpper = -60, BackFore = -40, Cape = 0.15f, Flicker = 1 },
        }, 10, false);

        yield return ("fall", Enumerable.Range(0, 2).Select(i => stand with
        {
            HipY = 14, FrontThigh = 22 + 4 * i, FrontKnee = 25, BackThigh = -14 - 4 * i, BackKnee = 35, Lean = 0,
            FrontUpper = 80 + 6 * i, FrontFore = 110, Sword = 100, BackUpper = -80 - 6 * i, BackFore = -95, Cape = -0.4f, Flicker = i + 2,
        }).ToArray(), 8, true);

        // The swing: wind-up over the head, the cut forward and down (two smeared frames), recovery.
        var swing = new (float Up, float Fore, float Sword, int Smear, float Lean)[]
        {
            (160, 170, 200, 0, -6), (175, 190, 215, 0, -8), (110, 100, 110, 1, 8),
            (60, 50, 40, 2, 12), (40, 50, 50, 0, 8), (25, 55, 58, 0, 3),
        };
        yield return ("attack", swing.Select((s, i) => stand with
        {
            FrontUpper = s.Up, FrontFore = s.Fore, Sword = s.Sword, Smear = s.Smear, Lean = s.Lean,
            FrontThigh = 14, FrontKnee = 8, BackThigh = -12, BackKnee = 10, BackUpper = -30, BackFore = -20, Cape = 0.3f + 0.1f * i, Flicker = i,
        }).ToArray(), 14, false);

        yield return ("touching", new[]
        {
            stand with { FrontUpper = 60, FrontFore = 80, Reach = true, SwordShown = false, BackUpper = -20, BackFore = 10, Lean = 4, Flicker = 0 },
            stand with { FrontUpper = 80, FrontFore = 90, Reach = true, SwordShown = false, BackUpper = -20, BackFore = 10, Lean = 8, Flicker = 1 },
            stand with { FrontUpper = 80, FrontFore = 90, Reach = true, SwordShown = false, BackUpper = -20, BackFore = 10, Lean = 8, Flicker = 2 },
            stand with { FrontUpper = 50, FrontFore = 70, Reach = true, SwordShown = false, BackUpper = -20, BackFore = 10, Lean = 3, Flicker = 3 },
        }, 12, false);

        yield return ("taking_damage", new[]
        {
            stand with { Hurt = true, Lean = -16, HeadBob = -1, FrontUpper = -20, FrontFore = 10, Sword = 20, BackUpper = -60, BackFore = -40, FrontThigh = 10, FrontKnee = 20, BackThigh = -10, BackKnee = 20, Cape = 0.6f },
            stand with { Hurt = false, Lean = -12, HeadBob = -1, FrontUpper = -15, FrontFore = 15, Sword = 25, BackUpper = -50, BackFore = -30, FrontThigh = 10, FrontKnee = 16, BackThigh = -10, BackKnee = 16, Cape = 0.5f, Flicker = 1 },
            stand with { Hurt = true, Lean = -6, FrontUpper = 0, FrontFore = 30, Sword = 40, BackUpper = -30, BackFore = -10, Cape = 0.3f, Flicker = 2 },
            stand with { Lean = -2, Cape = 0.2f, Flicker = 3 },
        }, 12, false);

        // "Empty": the torch gutters out as the hero sinks to the knees and falls back.
        yield return ("empty", new[]
        {
            stand with { Hurt = true, Lean = -10, Flame = 0.7f, FrontThigh = 10, FrontKnee = 30, BackThigh = -10, BackKnee = 30 },
            stand with { Lean = -4, HeadBob = -1, Flame = 0.45f, FrontThigh = 40, FrontKnee = 95, BackThigh = -5, BackKnee = 100, FrontUpper = 10, FrontFore = 20, Sword = 70 },
            stand with { Lean = -20, HeadBob = -1, Flame = 0.25f, FrontThigh = 60, FrontKnee = 120, BackThigh = 20, BackKnee = 120, FrontUpper = 20, FrontFore = 40, Sword = 80, Lying = 0.3f },
            stand with { Flame = 0.1f, Lying = 0.65f, FrontThigh = 70, FrontKnee = 60, BackThigh = 50, BackKnee = 70, FrontUpper = 60, FrontFore = 80, Sword = 95 },
            stand with { Flame = 0, Smoke = true, Lying = 1, FrontThigh = 88, FrontKnee = 20, BackThigh = 75, BackKnee = 35, FrontUpper = 80, FrontFore = 90, Sword = 95 },
            stand with { Flame = 0, Smoke = true, Flicker = 1, Lying = 1, FrontThigh = 88, FrontKnee = 20, BackThigh = 75, BackKnee = 35, FrontUpper = 80, FrontFore = 90, Sword = 95 },
        }, 8, false);
    }

    // ---- drawing ---------------------------------------------------------------------------

    private const float Thigh = 6, Shin = 6, Upper = 4.5f, Fore = 4f, Blade = 12, TorsoLen = 9;

    private static (float X, float Y) Dir(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return (MathF.Sin(r), -MathF.Cos(r));
    }

    private static float LegDrop(float thigh, float knee) => Thigh * MathF.Cos(thigh * MathF.PI / 180f) + Shin * MathF.Cos((thigh - knee) * MathF.PI / 180f);

    /// <summary>Draws the legs or the body of one pose onto a fresh frame.</summary>
    public static Pixmap Draw(Pose pose, bool legsLayer)
    {
        var pm = new Pixmap(FrameW, FrameH);
        var rig = new Rig(pm, pose);
        if (legsLayer) rig.Legs(); else rig.Body();
        return pm;
    }

    /// <summary>The frozen look: blues and frost over the usual colours, with ice crystals on top.</summary>
    private static Pixmap Frozen(Pixmap art, bool crystals)
    {
        art.Recolour(c => c switch
        {
            P.Ink => P.Navy,
            P.Skin or P.Brown3 or P.Stone4 or P.Yellow or P.White or P.Amber => P.Ice,
            P.Brown2 or P.Stone3 or P.Sky or P.Orange or P.Red or P.Rose => P.Sky,
            P.Brown1 or P.Stone2 or P.Blue or P.Ember => P.Blue,
            P.Frost => P.White,
            _ => P.Navy,
        });
        if (crystals)
        {
            // A few fixed frost spikes on the shoulders and hood.
            foreach (var (x, y) in new[] { (20, 13), (24, 12), (27, 18), (17, 19) })
            {
                art[x, y] = P.White; art[x, y - 1] = P.Ice; art[x - 1, y] = P.Ice; art[x + 1, y] = P.Ice;
            }
        }
        return art;
    }

    private sealed class Rig(Pixmap pm, Pose p)
    {
        private readonly float hipY = p.HipY ?? MathF.Max(LegDrop(p.FrontThigh, p.FrontKnee), LegDrop(p.BackThigh, p.BackKnee)) + 1.5f;

        /// <summary>Rig coordinates (x towards the facing, y up from the feet) to pixels. While lying,
        /// the upper body turns backwards about the hip and the hip sinks to the ground.</summary>
        private (float X, float Y) Px(float x, float y)
        {
            float hy = hipY * (1 - p.Lying) + 3f * p.Lying;
            float dy = y - hipY;
            float a = -p.Lying * 80f * MathF.PI / 180f; // turn backwards
            float rx = x * MathF.Cos(a) - dy * MathF.Sin(a);
            float ry = x * MathF.Sin(a) + dy * MathF.Cos(a);
            return (PivotX + rx, FrameH - (hy + ry));
        }

        private (float X, float Y) Along((float X, float Y) from, float degrees, float len)
        {
            var d = Dir(degrees);
            return (from.X + d.X * len, from.Y + d.Y * len);
        }

        private void Stroke((float X, float Y) a, (float X, float Y) b, float w, byte c)
        {
            var pa = Px(a.X, a.Y);
            var pb = Px(b.X, b.Y);
            pm.Stroke(pa.X, pa.Y, pb.X, pb.Y, w, c);
        }

        private void Disc((float X, float Y) at, float r, byte c)
        {
            var q = Px(at.X, at.Y);
            pm.Disc(q.X, q.Y, r, c);
        }

        private void Poly(byte c, params (float X, float Y)[] pts) => pm.Polygon(c, pts.Select(q => Px(q.X, q.Y)).ToArray());

        private byte H(byte c) => p.Hurt ? (c == P.Ink ? P.Ember : P.White) : c;

        public void Legs()
        {
            Leg(-0.8f, p.BackThigh, p.BackKnee, P.Stone1, P.Brown0);
            // Hips: a short belted band the tunic covers.
            Stroke((-2.5f, hipY + 0.5f), (2.5f, hipY + 0.5f), 3f, H(P.Stone2));
            Leg(0.8f, p.FrontThigh, p.FrontKnee, P.Stone2, P.Brown1);
            pm.Outline(H(P.Ink));
            pm.Rim(-1, 0, c => c == P.Stone2 ? P.Stone3 : c);
        }

        private void Leg(float x, float thigh, float knee, byte cloth, byte boot)
        {
            var hip = (x, hipY);
            var kneeAt = Along(hip, thigh, Thigh);
            float shinAngle = thigh - knee;
            var ankle = Along(kneeAt, shinAngle, Shin);
            Stroke(hip, kneeAt, 3.2f, H(cloth));
            Stroke(kneeAt, ankle, 3f, H(cloth));
            // Boot: cuff at the ankle and a foot pointing forward, square to the shin.
            var toe = Along(ankle, shinAngle + 90, 2.8f);
            Stroke(Along(ankle, shinAngle + 180, 1.2f), ankle, 3.4f, H(boot));
            Stroke(ankle, toe, 2.4f, H(boot));
        }

        public void Body()
        {
            float lean = p.Lean;
            var hip = (0f, hipY);
            var neck = Along(hip, 180 + lean, TorsoLen);
            var head = Along(neck, 180 + lean * 0.5f, 4.2f + p.HeadBob);
            var shoulderF = Along(neck, 90 + lean, 0.8f);
            shoulderF = Along(shoulderF, lean, 1.4f);
            var shoulderB = Along(neck, -90 + lean, 1.2f);
            shoulderB = Along(shoulderB, lean, 1.4f);

            BackTorch(neck, lean);
            Cape(neck, hip, lean);

            // Back arm, behind the torso, in the cloak's shadow colour.
            var elbowB = Along(shoulderB, p.BackUpper, Upper);
            var handB = Along(elbowB, p.BackFore, Fore);
            Stroke(shoulderB, elbowB, 2.6f, H(P.Navy));
            Stroke(elbowB, handB, 2.4f, H(P.Navy));
            Disc(handB, 1.1f, H(P.Brown2));

            // Torso: a leather tunic, wider at the chest, with a belt and a short skirt over the hips.
            var skirtL = Along(Along(hip, -90 + lean, 4.2f), lean, 2.5f);
            var skirtR = Along(Along(hip, 90 + lean, 4.2f), lean, 2.5f);
            var chestL = Along(neck, -90 + lean, 3.6f);
            var chestR = Along(neck, 90 + lean, 3.6f);
            Poly(H(P.Brown2), skirtL, skirtR, chestR, chestL);
            var beltL = Along(skirtL, 180 + lean, 2.5f);
            var beltR = Along(skirtR, 180 + lean, 2.5f);
            Stroke(beltL, beltR, 1.6f, H(P.Brown0));
            Disc(Along(beltR, -90 + lean, 2.5f), 0.7f, H(P.Amber));
            Stroke(Along(chestR, lean, 0.8f), Along(beltR, 180 + lean, 1.5f), 1.2f, H(P.Brown3));

            // Scarf round the neck with its tail blown back.
            Stroke(Along(neck, -90 + lean, 2.8f), Along(neck, 90 + lean, 2.8f), 2.4f, H(P.Red));
            var tail0 = Along(neck, -90 + lean, 2.5f);
            var tail1 = Along(tail0, -60 - 40 * p.Cape + lean, 3.5f + 2 * p.Cape);
            var tail2 = Along(tail1, -80 - 30 * p.Cape + lean, 2.5f + 1.5f * p.Cape);
            Stroke(tail0, tail1, 1.8f, H(P.Red));
            Stroke(tail1, tail2, 1.4f, H(P.Ember));

            // Head: hood with a pointed back, the face turned towards the facing.
            Disc(head, 4.3f, H(P.Blue));
            var peak = Along(head, -125 + lean, 4.6f);
            Stroke(head, peak, 3f, H(P.Blue));
            var face = Along(head, 90 + lean * 0.5f, 1.9f);
            Disc(Along(face, 0, 0.2f), 2.3f, H(P.Skin));
            var eye = Along(face, 90, 0.9f);
            eye = Along(eye, 180, 0.4f);
            var eyePx = Px(eye.Item1, eye.Item2);
            pm[(int)eyePx.X, (int)eyePx.Y] = H(P.Ink);
            // Hood rim over the brow.
            Stroke(Along(head, 180 + lean, 3.4f), Along(Along(head, 180 + lean, 2.4f), 90 + lean, 3.2f), 1.6f, H(P.Navy));

            FrontArm(shoulderF);
            pm.Outline(H(P.Ink));
            // Rim light from the back torch: the top and back edges catch its glow.
            pm.Rim(0, -1, c => c switch { P.Blue => P.Sky, P.Brown2 => P.Brown3, P.Red => P.Orange, P.Skin => P.Skin, _ => c });
            if (p.Smear > 0) Smear(shoulderF);
            Flame(neck, lean);
        }

        private void FrontArm((float X, float Y) shoulder)
        {
            var elbow = Along(shoulder, p.FrontUpper, Upper);
            var hand = Along(elbow, p.FrontFore, Fore);
            if (p.SwordShown)
            {
                var tip = Along(hand, p.Sword, Blade);
                var pommel = Along(hand, p.Sword + 180, 2.2f);
                Stroke(pommel, hand, 1.4f, H(P.Brown1));
                Stroke(Along(hand, p.Sword + 90, 2f), Along(hand, p.Sword - 90, 2f), 1.3f, H(P.Amber));
                Stroke(Along(hand, p.Sword, 1.2f), tip, 1.8f, H(P.Stone4));
                Stroke(Along(hand, p.Sword, 2f), Along(tip, p.Sword + 180, 1f), 0.6f, H(P.Frost));
            }
            Stroke(shoulder, elbow, 2.8f, H(P.Blue));
            Stroke(elbow, hand, 2.5f, H(P.Blue));
            Disc(hand, p.Reach ? 1.5f : 1.2f, H(P.Skin));
            if (p.Reach) Disc(Along(hand, p.FrontFore, 1.3f), 0.9f, H(P.Skin));
        }

        private void BackTorch((float X, float Y) neck, float lean)
        {
            // Strapped diagonally across the back, burning above the shoulder.
            var low = Along(Along(neck, -90 + lean, 1.5f), lean, 6f);
            var top = Along(Along(neck, -90 + lean, 6.2f), 180 + lean, 5.5f);
            Stroke(low, top, 1.8f, H(P.Brown1));
            Stroke(top, Along(top, lean, 1.2f), 2.4f, H(P.Stone2));
        }

        private void Flame((float X, float Y) neck, float lean)
        {
            var top = Along(Along(neck, -90 + lean, 6.4f), 180 + lean, 6.6f);
            var q = Px(top.X, top.Y);
            if (p.Smoke)
            {
                pm[(int)q.X, (int)q.Y - 2 - p.Flicker] = P.Stone3;
                pm[(int)q.X - 1, (int)q.Y - 4 - p.Flicker] = P.Stone2;
                pm[(int)q.X, (int)q.Y - 6 - p.Flicker] = P.Stone1;
                return;
            }
            if (p.Flame <= 0) return;
            float s = p.Flame;
            // Four flicker shapes: the tongue sways and stretches.
            float sway = p.Flicker % 4 switch { 0 => 0, 1 => 0.8f, 2 => 0.2f, _ => -0.7f };
            float tall = p.Flicker % 4 switch { 0 => 7f, 1 => 8.5f, 2 => 6.5f, _ => 7.5f } * s;
            pm.Disc(q.X, q.Y - 1.2f, 2.9f * s, P.Red);
            pm.Polygon(P.Red, (q.X - 3f * s, q.Y - 1), (q.X + 3f * s, q.Y - 1), (q.X + sway + 1.2f, q.Y - tall * 0.6f), (q.X + sway - 0.5f, q.Y - tall - 1));
            pm.Disc(q.X, q.Y - 1.2f, 2.1f * s, P.Orange);
            pm.Polygon(P.Orange, (q.X - 2.2f * s, q.Y - 1.3f), (q.X + 2.2f * s, q.Y - 1.3f), (q.X + sway * 0.7f, q.Y - tall));
            pm.Polygon(P.Amber, (q.X - 1.4f * s, q.Y - 1.5f), (q.X + 1.4f * s, q.Y - 1.5f), (q.X + sway * 0.5f, q.Y - tall * 0.7f));
            if (s > 0.5f) pm.Disc(q.X, q.Y - 1.8f, 1.1f, P.Yellow);
            // A spark that drifts up.
            pm[(int)(q.X + sway * 2 - 1 + p.Flicker % 3), (int)(q.Y - tall - 2 - p.Flicker % 2)] = P.Amber;
        }

        private void Cape((float X, float Y) neck, (float X, float Y) hip, float lean)
        {
            // Hangs from the shoulders; streams back and up with speed.
            var top0 = Along(neck, -90 + lean, 3f);
            var top1 = Along(neck, 90 + lean, 1f);
            float stream = p.Cape;
            var hemBack = Along(top0, -10 - 70 * stream + lean, 11f - 1.5f * stream);
            var hemFront = Along(Along(hip, -90 + lean, 1.5f), lean, 2.5f);
            var mid = Along(top0, -30 - 60 * stream + lean, 6f);
            Poly(H(P.Navy), top0, top1, hemFront, hemBack, mid);
            Stroke(mid, hemBack, 1.2f, H(P.Blue));
        }

        private void Smear((float X, float Y) shoulder)
        {
            // The blade's sweep: a crescent of pale light in front of the hero.
            float from = p.Smear == 1 ? 200 : 125, to = p.Smear == 1 ? 100 : 35;
            for (float a = to; a <= from; a += 3)
            {
                float t = (a - to) / (from - to);
                var outer = Along(shoulder, a, 16.5f);
                var inner = Along(shoulder, a, 16.5f - 2.5f - 3f * MathF.Sin(t * MathF.PI));
                Stroke(inner, outer, 1.2f, t < 0.2f || t > 0.85f ? P.Ice : P.White);
            }
        }
    }
}
