/*
 * Draws the enemies' frames, head signs, health bar and crypt into one atlas, then writes an
 * animator controller per enemy. For humanoids, States turns a Look into lists of Pose values, and
 * Draw gives each pose to a Rig that paints it on its own canvas; Spider delivers finished frames
 * in the same tuple form. Animation names, made of the kind's name and the state, are the link
 * between sheet and controllers, so a state added or renamed on one side must change on the other.
 * The rig computes joints with y pointing up from the feet and converts to pixels only when it
 * paints.
 */
namespace Velmoran.AssetGen.Art;

/// <summary>
/// The bestiary (sprites/enemies): ten enemies of the three stages, drawn in the palette with
/// the hero's dark outline and rim light, each with idle, walk, strike, hurt, hit and death
/// animations (the double striker also a double strike, the dormant zombie lying and rising),
/// plus the signs over their heads and the health bar's pieces. Humanoids come from one rig
/// (angles of legs, arms and weapon) dressed per kind; the spider has a rig of its own.
/// Every frame has its pivot at the feet, under the middle of the body, like the hero's.
/// </summary>
public static class Enemies
{
    public const string Atlas = "sprites/enemies";

    /// <summary>
    /// The head kind decides more than the head. Helm also sets boots, sleeves, fists, belt and
    /// pauldron, Troll, Ghoul and Zombie get their own starting lean, and Zombie adds the dormant
    /// states.
    /// </summary>
    public enum HeadKind { Skull, Goblin, Hood, Helm, Troll, Ghoul, Zombie }
    /// <summary>
    /// The weapon kind selects the stance, the strike poses and the smear. Claws also slow the walk
    /// and bare the feet, and Daggers add the double strike.
    /// </summary>
    public enum WeaponKind { Sword, Daggers, Staff, Club, Mace, IceSword, Spear, Claws }

    /// <summary>How one humanoid kind looks: frame size, build and colours.</summary>
    public sealed record Look(
        string Name, int W, int H, int PivotX, float Size, float Bulk,
        byte Skin, byte Cloth, byte ClothShade, byte Trim, byte Eye,
        HeadKind Head, WeaponKind Weapon, bool Bony = false, bool Robe = false, float WindUp = 0.35f);

    /// <summary>The humanoids, by atlas prefix. Sizes: the hero stands 29 pixels tall.</summary>
    public static readonly Look[] Humanoids =
    [
        new("skeleton", 56, 44, 24, 1.0f, 0.75f, P.Frost, P.Stone2, P.Stone1, P.Brown1, P.Red, HeadKind.Skull, WeaponKind.Sword, Bony: true),
        new("troll", 76, 62, 34, 1.5f, 1.5f, P.Moss2, P.Brown1, P.Brown0, P.Stone3, P.Amber, HeadKind.Troll, WeaponKind.Club, WindUp: 0.4f),
        new("goblin", 48, 36, 20, 0.78f, 0.95f, P.Moss3, P.Brown1, P.Brown0, P.Amber, P.Yellow, HeadKind.Goblin, WeaponKind.Daggers),
        new("bandit", 60, 44, 24, 0.95f, 0.9f, P.Skin, P.Brown2, P.Brown1, P.Red, P.White, HeadKind.Hood, WeaponKind.Spear),
        new("ghoul", 52, 40, 22, 0.92f, 0.8f, P.Stone4, P.Stone1, P.Night, P.Plum1, P.Leaf, HeadKind.Ghoul, WeaponKind.Claws),
        new("zombie", 52, 44, 22, 1.0f, 0.95f, P.Moss2, P.Navy, P.Night, P.Brown1, P.Amber, HeadKind.Zombie, WeaponKind.Claws),
        new("fire_mage", 56, 48, 24, 1.05f, 0.9f, P.Skin, P.Plum1, P.Plum0, P.Amber, P.Orange, HeadKind.Hood, WeaponKind.Staff, Robe: true, WindUp: 0.4f),
        new("frost_knight", 60, 48, 24, 1.1f, 1.1f, P.Ice, P.Blue, P.Navy, P.Frost, P.Sky, HeadKind.Helm, WeaponKind.IceSword),
        new("shield_knight", 60, 48, 26, 1.1f, 1.15f, P.Stone4, P.Stone2, P.Stone1, P.Amber, P.Orange, HeadKind.Helm, WeaponKind.Mace, WindUp: 0.1f),
    ];

    /// <summary>
    /// The pivot is half the frame's width, and the spider's drawing code places body and legs
    /// relative to it.
    /// </summary>
    public const int SpiderW = 52, SpiderH = 30, SpiderPivotX = 26;

    public static void Build(Output output)
    {
        var sheet = new Sheet(Atlas, trim: true);
        // Poses become pixels here, one canvas per pose. The name built from kind and state is
        // what the controllers look up later.
        foreach (var look in Humanoids)
            foreach (var (state, poses, fps, loop) in States(look))
                sheet.Animation($"{look.Name}_{state}", poses.Select(p => Draw(look, p)).ToList(), fps, loop, look.PivotX, 0);
        foreach (var (state, frames, fps, loop) in Spider.States())
            sheet.Animation($"spider_{state}", frames, fps, loop, SpiderPivotX, 0);
        Signs(sheet);
        Bar(sheet);
        // The pivot is the middle of the 56-pixel width, at the bottom edge, so the tomb stands on
        // the ground like the enemies.
        sheet.Frame("crypt", Crypt(), 28, 0);
        sheet.Write(output);
        Controllers(output);
    }

    // ---- the humanoid rig --------------------------------------------------------------------

    /// <summary>One frame of the rig; angles are degrees from straight down, positive towards the facing.</summary>
    public record struct Pose
    {
        /// <summary>
        /// The knee is a bend, not a direction: the shin points at thigh minus knee, so a positive
        /// value folds it back. Thigh 30 with knee 10 gives a shin at 20 degrees.
        /// </summary>
        public float FrontThigh, FrontKnee, BackThigh, BackKnee;
        /// <summary>
        /// Lean is in degrees, the other two in pixels. A negative HeadBob draws the head towards
        /// the neck, and Crouch is subtracted from the hip height.
        /// </summary>
        public float Lean, HeadBob, Crouch;
        /// <summary>
        /// Unlike the knee, the forearm angle is absolute: changing the upper arm moves the elbow
        /// but does not turn the forearm.
        /// </summary>
        public float FrontUpper, FrontFore, BackUpper, BackFore;
        public float Weapon;       // blade or haft direction in the front hand
        public float BackWeapon;   // the second dagger
        public int Smear;          // 0 none, 1 overhead arc, 2 thrust
        public float Lying;        // 0 upright .. 1 on the back
        /// <summary>
        /// If Sink is above 0, it also selects which way the body turns, so it takes precedence
        /// over Lying there.
        /// </summary>
        public float Sink;         // 0 standing .. 1 lying face down in the earth (dormant)
        public bool Hurt, Flash;   // hurt flash (outline and colours), a lighter hit flash
        public float Glow;         // a caster's gathered fire
        /// <summary>
        /// Runs from 0, where the step is skipped, to 1, where the bones are down.
        /// </summary>
        public float Crumble;      // a skeleton falling apart
        public int Frame;

        /// <summary>
        /// Fields not listed here stay zero or false, so a pose derived with "with" has no smear,
        /// flash or glow unless it asks for one.
        /// </summary>
        public static Pose Stand => new()
        {
            FrontThigh = 6, FrontKnee = 4, BackThigh = -6, BackKnee = 4,
            FrontUpper = 15, FrontFore = 50, BackUpper = -12, BackFore = 10, Weapon = 70, BackWeapon = 40,
        };
    }

    private static Pose[] Frames(int count, Func<int, Pose> make) => Enumerable.Range(0, count).Select(make).ToArray();

    /// <summary>Every state of a humanoid as (animation, poses, rate, loops).</summary>
    public static IEnumerable<(string State, Pose[] Poses, float Fps, bool Loop)> States(Look look)
    {
        // Every state below derives from this stance, so clips start from and return to the same
        // posture. The lines that follow adjust the arms by weapon; Sword, IceSword and Daggers
        // keep the default arms.
        var stand = Pose.Stand with { Lean = look.Head is HeadKind.Ghoul or HeadKind.Zombie or HeadKind.Troll ? 14 : 2 };
        if (look.Weapon == WeaponKind.Staff) stand = stand with { FrontUpper = 25, FrontFore = 70, Weapon = 170 };
        if (look.Weapon == WeaponKind.Spear) stand = stand with { FrontUpper = 30, FrontFore = 75, Weapon = 150 };
        if (look.Weapon == WeaponKind.Claws) stand = stand with { FrontUpper = 55, FrontFore = 80, BackUpper = 40, BackFore = 70 };
        if (look.Weapon == WeaponKind.Club) stand = stand with { FrontUpper = 10, FrontFore = 30, Weapon = 25 };
        // The mace is swung by the back arm, because the front arm holds the shield.
        if (look.Weapon == WeaponKind.Mace) stand = stand with { BackUpper = -25, BackFore = 20, Weapon = 80, FrontUpper = 40, FrontFore = 85 };

        // Frames 1 and 2 dip, frames 0 and 3 rest, which at 5 a second gives one breath every 0.8
        // s.
        yield return ("idle", Frames(4, i => stand with { HeadBob = i is 1 or 2 ? -0.6f : 0, FrontFore = stand.FrontFore + (i is 1 or 2 ? -4 : 0), Crouch = i is 1 or 2 ? 0.5f : 0, Frame = i }), 5, true);

        yield return ("walk", Frames(8, i =>
        {
            // Eight steps of 45 degrees make one full stride, and the ninth would equal the first,
            // so the loop has no seam. The legs are half a turn apart; each knee bends up to 55
            // degrees in its own half and stays at 10 in the other.
            float p = i / 8f * MathF.Tau;
            return stand with
            {
                FrontThigh = 30 * MathF.Sin(p), FrontKnee = 10 + 45 * MathF.Max(0, -MathF.Cos(p)),
                BackThigh = 30 * MathF.Sin(p + MathF.PI), BackKnee = 10 + 45 * MathF.Max(0, MathF.Cos(p)),
                Lean = stand.Lean + 4,
                BackUpper = stand.BackUpper + 18 * MathF.Sin(p), FrontUpper = stand.FrontUpper - 10 * MathF.Sin(p),
                HeadBob = MathF.Abs(MathF.Sin(p)) * -0.5f, Frame = i,
            };
        }), look.Weapon == WeaponKind.Claws ? 9 : 11, true);

        // The strike: wind-up (the first few frames, the enemy's wind-up delay), the blow, the follow-through.
        // Paced so the blow's frame (the fifth) comes as the kind's wind-up ends and its weapon comes on.
        yield return ("attack", Strike(look, stand, doubleStrike: false), 4f / look.WindUp, false);
        // Plays at a fixed 10 frames a second, while the single strike's rate follows WindUp: 4 /
        // 0.35 is about 11.4, so its four wind-up frames fill 0.35 s.
        if (look.Weapon == WeaponKind.Daggers) yield return ("attack_double", Strike(look, stand, doubleStrike: true), 10, false);

        // The recoil shrinks step by step (lean offsets 18, 14, 8, 3) back to the stance, and the
        // Hurt colours blink on frames 0 and 2.
        yield return ("hurt", new[]
        {
            stand with { Hurt = true, Lean = stand.Lean - 18, HeadBob = -1, FrontUpper = -20, FrontFore = 10, Weapon = 30, BackUpper = -50, FrontKnee = 20, BackKnee = 20 },
            stand with { Lean = stand.Lean - 14, HeadBob = -1, FrontUpper = -15, FrontFore = 15, Weapon = 35, BackUpper = -40, FrontKnee = 16, BackKnee = 16 },
            stand with { Hurt = true, Lean = stand.Lean - 8, FrontUpper = 0, FrontFore = 30, BackUpper = -25 },
            stand with { Lean = stand.Lean - 3 },
        }, 12, false);

        // The last frame is the plain stance, so a clip held on its end does not stay lit.
        yield return ("hit", new[] { stand with { Flash = true }, stand with { Flash = true, Lean = stand.Lean - 4 }, stand }, 10, false);

        // Both branches yield a state named "die", which the controller expects of every kind.
        // Bony kinds fall to pieces, with Crumble going from 0 to 1 in seven frames; the others
        // fold at the knees and end lying down.
        if (look.Bony)
            yield return ("die", Frames(7, i => stand with
            {
                Hurt = i == 0, Crumble = i / 6f, Lean = stand.Lean - 6 * MathF.Min(i, 2), FrontKnee = 20 + 15 * i, BackKnee = 20 + 15 * i,
                FrontThigh = 20 + 8 * i, BackThigh = 10 + 6 * i, FrontUpper = -10 + 12 * i, Frame = i,
            }), 9, false);
        else
            yield return ("die", new[]
            {
                stand with { Hurt = true, Lean = stand.Lean - 12, FrontKnee = 30, BackKnee = 30 },
                stand with { Lean = stand.Lean - 6, HeadBob = -1, FrontThigh = 40, FrontKnee = 95, BackThigh = -5, BackKnee = 100, FrontUpper = 10, FrontFore = 20 },
                stand with { Lean = -20, HeadBob = -1, FrontThigh = 60, FrontKnee = 120, BackThigh = 20, BackKnee = 120, FrontUpper = 20, FrontFore = 40, Lying = 0.3f },
                stand with { Lying = 0.65f, FrontThigh = 70, FrontKnee = 60, BackThigh = 50, BackKnee = 70, FrontUpper = 60, FrontFore = 80 },
                stand with { Lying = 1, FrontThigh = 88, FrontKnee = 20, BackThigh = 75, BackKnee = 35, FrontUpper = 80, FrontFore = 90, Weapon = 95 },
                stand with { Lying = 1, Frame = 1, FrontThigh = 88, FrontKnee = 20, BackThigh = 75, BackKnee = 35, FrontUpper = 85, FrontFore = 95, Weapon = 95 },
            }, 9, false);

        // Controllers uses the same head test to decide which graphs get these two states. The two
        // must agree, or a graph would name clips that the sheet does not have.
        if (look.Head == HeadKind.Zombie)
        {
            // Dormant: face down in the earth; woken, it claws its way up.
            yield return ("dormant", new[] { stand with { Sink = 1 } }, 1, true);
            // Sink goes from 1 to 0 while the limbs unfold. At i = 5 the forearms and the back
            // upper arm stand at 80, 70 and 40, exactly the claw stance, so going on to idle or
            // walk does not jump.
            yield return ("rise", Frames(6, i => stand with
            {
                Sink = 1 - i / 5f, FrontUpper = 120 - 15 * i, FrontFore = 140 - 12 * i, BackUpper = 100 - 12 * i, BackFore = 120 - 10 * i,
                FrontKnee = 60 - 9 * i, BackKnee = 60 - 9 * i, Lean = 30 - 3 * i, Frame = i,
            }), 8, false);
        }
    }

    /// <summary>The strike's frames at 10 a second: the wind-up of about 0.35 s, the blow, the
    /// follow-through. A double strike has two blows, 0.5 s and 1.2 s in, over 2 s.</summary>
    private static Pose[] Strike(Look look, Pose stand, bool doubleStrike)
    {
        // The wind-up pose, with t from 0 (barely begun) to 1 (fully drawn back). Spear and
        // daggers pull back for a thrust, the staff gathers glow, and the default case raises the
        // weapon overhead.
        Pose Up(float t) => look.Weapon switch
        {
            WeaponKind.Spear or WeaponKind.Daggers => stand with { FrontUpper = -40 - 20 * t, FrontFore = 30 + 40 * t, Weapon = 95, BackWeapon = 100, BackUpper = 30 * t, BackFore = 60, Lean = stand.Lean - 8 * t, FrontThigh = -5, BackThigh = -15, FrontKnee = 25, BackKnee = 25 },
            WeaponKind.Staff => stand with { FrontUpper = 120 + 40 * t, FrontFore = 150 + 30 * t, Weapon = 175, BackUpper = 60 * t, BackFore = 100 * t, Lean = stand.Lean - 6 * t, Glow = t },
            WeaponKind.Claws => stand with { FrontUpper = 150 * t + 20, FrontFore = 170 * t + 40, BackUpper = 130 * t, BackFore = 160 * t, Lean = stand.Lean - 10 * t },
            WeaponKind.Mace => stand with { BackUpper = -60 - 100 * t, BackFore = -40 - 120 * t, Weapon = 80, FrontUpper = 50, FrontFore = 85, Lean = stand.Lean - 6 * t },
            _ => stand with { FrontUpper = 150 + 25 * t, FrontFore = 170 + 20 * t, Weapon = 200 + 15 * t, BackUpper = -30, Lean = stand.Lean - 8 * t },
        };
        // The blow itself. The smear argument matters only for swung weapons and claws: thrusts
        // set 2 and the staff sets 0 whatever is passed.
        Pose Blow(int smear) => look.Weapon switch
        {
            WeaponKind.Spear or WeaponKind.Daggers => stand with { FrontUpper = 75, FrontFore = 88, Weapon = 92, BackWeapon = 95, BackUpper = 60, BackFore = 85, Lean = stand.Lean + 14, FrontThigh = 35, FrontKnee = 10, BackThigh = -30, BackKnee = 10, Smear = 2 },
            WeaponKind.Staff => stand with { FrontUpper = 80, FrontFore = 90, Weapon = 100, BackUpper = 40, BackFore = 70, Lean = stand.Lean + 8, Glow = 1, Smear = 0 },
            WeaponKind.Claws => stand with { FrontUpper = 70, FrontFore = 60, BackUpper = 50, BackFore = 40, Lean = stand.Lean + 14, FrontThigh = 30, BackThigh = -25, Smear = smear },
            WeaponKind.Mace => stand with { BackUpper = 70, BackFore = 60, Weapon = 40, FrontUpper = 50, FrontFore = 85, Lean = stand.Lean + 10, FrontThigh = 25, BackThigh = -20, Smear = smear },
            _ => stand with { FrontUpper = 60, FrontFore = 50, Weapon = 40, BackUpper = -20, Lean = stand.Lean + 12, FrontThigh = 28, FrontKnee = 8, BackThigh = -22, BackKnee = 12, Smear = smear },
        };
        // Eases from the blow back to the stance. Smear has to be cleared here, because thrusting
        // blows set it regardless of the argument and Lerp copies it unchanged.
        Pose Follow(float t) => Lerp(Blow(0) with { Smear = 0 }, stand, t);
        // Seven frames: four of wind-up, the blow as the fifth, two of recovery. The staff's blow
        // overdrives the glow to 1.5, the most that the fire drawing takes into account.
        if (!doubleStrike)
            return [Up(0.3f), Up(0.7f), Up(1f), Up(1f), Blow(1) with { Glow = look.Weapon == WeaponKind.Staff ? 1.5f : 0 }, Follow(0.2f), Follow(0.6f)];
        var frames = new List<Pose>();
        // Gives t = 0.25, 0.5, 0.75, 1 and 1 for frames 0 to 4, so the first blow is frame 5.
        for (int i = 0; i < 5; i++) frames.Add(Up(Math.Min(1f, (i + 1) / 4f)));
        frames.Add(Blow(2));
        // Frames 6 to 8 recover partly (0.3, 0.5, 0.7), and 9 to 11 wind up again (1/3, 2/3, 1),
        // which puts the second blow at frame 12.
        for (int i = 0; i < 6; i++) frames.Add(i < 3 ? Follow(0.3f + 0.2f * i) : Up((i - 2) / 3f));
        frames.Add(Blow(1));
        // Seven recovery frames end at t = 0.99, practically the stance, and bring the total to 20
        // frames or 2 s.
        for (int i = 0; i < 7; i++) frames.Add(Follow(0.15f + 0.14f * i));
        return frames.ToArray();
    }

    /// <summary>
    /// Blends joint angles, lean, weapon directions and glow; t = 0 gives a and t = 1 gives b.
    /// Everything else, such as HeadBob, Smear and the flash flags, is taken from a, so callers
    /// must clear what should not linger.
    /// </summary>
    private static Pose Lerp(Pose a, Pose b, float t)
    {
        float L(float x, float y) => x + (y - x) * t;
        return a with
        {
            FrontThigh = L(a.FrontThigh, b.FrontThigh), FrontKnee = L(a.FrontKnee, b.FrontKnee), BackThigh = L(a.BackThigh, b.BackThigh), BackKnee = L(a.BackKnee, b.BackKnee),
            Lean = L(a.Lean, b.Lean), FrontUpper = L(a.FrontUpper, b.FrontUpper), FrontFore = L(a.FrontFore, b.FrontFore),
            BackUpper = L(a.BackUpper, b.BackUpper), BackFore = L(a.BackFore, b.BackFore), Weapon = L(a.Weapon, b.Weapon), BackWeapon = L(a.BackWeapon, b.BackWeapon),
            Glow = L(a.Glow, b.Glow),
        };
    }

    /// <summary>
    /// The single way from a pose to pixels. It builds a new canvas and rig each time, so frames do
    /// not affect one another.
    /// </summary>
    public static Pixmap Draw(Look look, Pose pose)
    {
        var pm = new Pixmap(look.W, look.H);
        new Rig(pm, look, pose).Draw();
        return pm;
    }

    /// <summary>
    /// Unit vector for an angle with y pointing up: 0 gives (0, -1), down; 90 gives (1, 0), the
    /// facing; 180 gives (0, 1), up.
    /// </summary>
    private static (float X, float Y) Dir(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return (MathF.Sin(r), -MathF.Cos(r));
    }

    /// <summary>
    /// Paints one pose on one canvas. Draw is meant to run once per rig, as the outline, rim and
    /// crumble steps work on the pixels already there.
    /// </summary>
    private sealed class Rig(Pixmap pm, Look look, Pose p)
    {
        /// <summary>
        /// The kind's scale. Limb lengths are multiplied by it; some small details use plain pixel
        /// sizes and look the same on every kind.
        /// </summary>
        private float S => look.Size;
        private float Thigh => 5.5f * S;
        private float Shin => 5.5f * S;
        private float Upper => 4.5f * S;
        private float Fore => 4.2f * S;
        private float Torso => 8.5f * S;

        private float HipY
        {
            get
            {
                // The hip is derived from the legs: the leg that reaches lower decides, and its
                // ankle ends 1.5 pixels above the ground. Without this, bending the knees would
                // lift the feet instead of lowering the body. The size 1 default stance gives
                // about 12.5.
                float drop = MathF.Max(LegDrop(p.FrontThigh, p.FrontKnee), LegDrop(p.BackThigh, p.BackKnee)) + 1.5f - p.Crouch;
                return drop;
            }
        }

        /// <summary>
        /// The vertical reach of one leg, thigh plus shin, with the shin at thigh minus knee as in
        /// Leg. The two formulas must stay the same or the feet leave the ground.
        /// </summary>
        private float LegDrop(float thigh, float knee) =>
            Thigh * MathF.Cos(thigh * MathF.PI / 180f) + Shin * MathF.Cos((thigh - knee) * MathF.PI / 180f);

        /// <summary>Rig coordinates (x towards the facing, y up from the feet) to pixels. Lying
        /// turns the body backwards about the hip onto the ground; sinking lays it face down, half
        /// in the earth.</summary>
        private (float X, float Y) Px(float x, float y)
        {
            // For a standing pose the blend and turn below are zero, and the result is simply
            // (PivotX + x, H - y).
            float hip = HipY;
            float lie = MathF.Max(p.Lying, p.Sink);
            // The hip comes down as the body tips, from its standing height to 2.5 * S at full
            // lie, so that the turned body ends near the ground.
            float hy = hip * (1 - lie) + 2.5f * S * lie;
            // Rotation is about the hip, so heights are taken relative to it before the turn.
            float dy = y - hip;
            // Sinking and lying turn in opposite directions, by at most 85 and 80 degrees, scaled
            // by how far the pose has gone.
            float turn = (p.Sink > 0 ? 85f : -80f) * lie * MathF.PI / 180f;
            float rx = x * MathF.Cos(turn) - dy * MathF.Sin(turn);
            float ry = x * MathF.Sin(turn) + dy * MathF.Cos(turn);
            float sinkDown = p.Sink * 3.5f * S;
            // Subtracting from H turns height above the ground into a row counted from the top;
            // sinking pushes the figure up to 3.5 * S pixels further down.
            return (look.PivotX + rx, look.H - (hy + ry - sinkDown));
        }

        /// <summary>
        /// The rig's basic step: walk len pixels from a point at an angle. The length is not
        /// scaled, so callers multiply by S where needed, and a negative length walks the opposite
        /// way.
        /// </summary>
        private static (float X, float Y) Along((float X, float Y) from, float degrees, float len)
        {
            var d = Dir(degrees);
            return (from.X + d.X * len, from.Y + d.Y * len);
        }

        /// <summary>
        /// Ends are given in rig coordinates and sent through Px, so a tipped body needs no special
        /// handling by callers. The width stays in pixels.
        /// </summary>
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

        /// <summary>
        /// The colour filter for hurt and hit frames. Hurt wins over Flash and paints everything
        /// white with an ember outline; Flash lightens a colour twice. A colour drawn without it
        /// keeps its normal look in those frames.
        /// </summary>
        private byte H(byte c) => p.Hurt ? (c == P.Ink ? P.Ember : P.White) : p.Flash ? P.Lighter(P.Lighter(c)) : c;

        private byte Shade(byte c) => P.Darker(c);

        public void Draw()
        {
            var hip = (0f, HipY);
            float lean = p.Lean;
            // 180 + lean runs up the spine from the hip. The plain lean angle is its exact
            // opposite, so steps along it go back down towards the hip.
            var neck = Along(hip, 180 + lean, Torso);
            var shoulderF = Along(neck, 90 + lean, 0.6f * S);
            var shoulderB = Along(neck, -90 + lean, 1.2f * S);
            // Both shoulders are lowered by 1.4 * S along the spine, so the arms join the torso
            // just under the neck.
            shoulderF = Along(shoulderF, lean, 1.4f * S);
            shoulderB = Along(shoulderB, lean, 1.4f * S);

            // Far limbs first, in shadow.
            Leg(-0.9f * S, p.BackThigh, p.BackKnee, Shade(look.Bony ? look.Skin : look.Cloth));
            var handB = Arm(shoulderB, p.BackUpper, p.BackFore, back: true);
            if (look.Weapon == WeaponKind.Daggers) Dagger(handB, p.BackWeapon, back: true);
            // The back hand wields the mace, so it is painted before the body and passes behind
            // it.
            if (look.Weapon == WeaponKind.Mace) Mace(handB, p.BackUpper + 10);

            // Painting order is depth: the body covers the roots of the far limbs, then head, near
            // leg, near arm, weapon and shield go on top.
            Body(hip, neck, lean);
            Head(neck, lean);
            Leg(0.9f * S, p.FrontThigh, p.FrontKnee, look.Bony ? look.Skin : look.Cloth);
            var handF = Arm(shoulderF, p.FrontUpper, p.FrontFore, back: false);
            Weapon(handF);
            if (look.Weapon == WeaponKind.Mace) Shield(shoulderF, lean);

            // Runs when all body parts are on the canvas, so the ink surrounds the whole
            // silhouette and not each part.
            pm.Outline(H(P.Ink));
            // The lit edge spares ink and empty pixels, so the outline stays dark, and skips hurt
            // frames, so their flat white stays flat.
            pm.Rim(0, -1, c => c switch
            {
                P.Ink or P.Clear => c,
                _ when p.Hurt => c,
                _ => P.Lighter(c),
            });
            // Smear and fire are light, so they come after the outline and get no ink. Crumble has
            // to be last, since it moves finished pixels about.
            if (p.Smear > 0) Smear(shoulderF);
            if (p.Glow > 0) Glow(handF);
            if (p.Crumble > 0) Crumble();
        }

        private void Leg(float x, float thigh, float knee, byte cloth)
        {
            var hipAt = (x, HipY);
            var kneeAt = Along(hipAt, thigh, Thigh);
            float shin = thigh - knee;
            var ankle = Along(kneeAt, shin, Shin);
            // Bulk widens the legs only up to a factor of 1.3: the troll's 1.5 gives about 3.4
            // pixels rather than 3.9. Bony legs ignore it.
            float w = look.Bony ? 1.6f : 2.6f * MathF.Min(1.3f, look.Bulk);
            Stroke(hipAt, kneeAt, w + 0.4f * S, H(cloth));
            Stroke(kneeAt, ankle, w, H(look.Bony ? cloth : Shade(cloth)));
            // The foot is at a right angle to the shin, towards the facing, so it tilts along with
            // the lower leg.
            var toe = Along(ankle, shin + 90, 2.4f * S);
            // The first match decides: helmed kinds wear their cloth colour, bony and clawed kinds
            // show their own skin, the rest get brown boots.
            byte boot = look.Head is HeadKind.Helm ? look.Cloth : look.Bony ? look.Skin : look.Weapon == WeaponKind.Claws ? look.Skin : P.Brown0;
            Stroke(ankle, toe, 2.2f * S, H(boot));
        }

        /// <summary>
        /// Returns the hand's position in rig coordinates, which the caller uses to attach a weapon
        /// that follows the arm.
        /// </summary>
        private (float X, float Y) Arm((float X, float Y) shoulder, float upper, float fore, bool back)
        {
            var elbow = Along(shoulder, upper, Upper);
            var hand = Along(elbow, fore, Fore);
            // Bones, robes and armour decide the sleeve; other kinds have bare arms in their skin
            // colour. The far arm is then darkened for depth.
            byte sleeve = look.Bony ? look.Skin : look.Robe ? look.Cloth : look.Head == HeadKind.Helm ? look.Cloth : look.Skin;
            if (back) sleeve = Shade(sleeve);
            float w = look.Bony ? 1.4f : 2.3f * MathF.Min(1.4f, look.Bulk);
            Stroke(shoulder, elbow, w + 0.3f * S, H(sleeve));
            Stroke(elbow, hand, w, H(sleeve));
            byte fist = look.Head == HeadKind.Helm ? look.ClothShade : look.Skin;
            Disc(hand, 1.1f * S * MathF.Min(1.3f, look.Bulk), H(back ? Shade(fist) : fist));
            // Three claws spread 20 degrees apart around the forearm's direction. As Arm runs for
            // both sides, both hands get them.
            if (look.Weapon == WeaponKind.Claws)
                for (int k = -1; k <= 1; k++) Stroke(hand, Along(hand, fore + 20 * k, 2.4f * S), 0.8f, H(P.Frost));
            return hand;
        }

        private void Body((float X, float Y) hip, (float X, float Y) neck, float lean)
        {
            float half = 2.8f * S * look.Bulk;
            // Bony kinds have a drawing of their own and return early, so nothing below this block
            // applies to them.
            if (look.Bony)
            {
                // Spine, ribs and pelvis.
                Stroke(hip, neck, 1.4f, H(look.Skin));
                for (int k = 0; k < 3; k++)
                {
                    // The negative length turns the upward direction around, putting the ribs 1.5,
                    // 3.3 and 5.1 pixels below the neck, each narrower than the last.
                    var at = Along(neck, 180 + lean, -(1.5f + k * 1.8f));
                    Stroke(Along(at, -90 + lean, 2.6f - k * 0.3f), Along(at, 90 + lean, 2.6f - k * 0.3f), 1.1f, H(k == 1 ? P.Stone4 : look.Skin));
                }
                Stroke(Along(hip, -90 + lean, 2.2f), Along(hip, 90 + lean, 2.2f), 1.8f, H(look.Skin));
                // A rag of a tabard.
                Poly(H(look.Cloth), Along(hip, -90 + lean, 1.6f), Along(hip, 90 + lean, 1.8f), Along(Along(hip, 90 + lean, 1.4f), lean, 3f), Along(Along(hip, -90 + lean, 1.2f), lean, 2.4f));
                return;
            }
            // The torso is a four-cornered shape: its lower corners hang 2.2 * S below the hip,
            // and the chest is slightly wider than the waist (1.15 against 1.05 of the half
            // width).
            var skirtL = Along(Along(hip, -90 + lean, half * 1.05f), lean, 2.2f * S);
            var skirtR = Along(Along(hip, 90 + lean, half * 1.05f), lean, 2.2f * S);
            var chestL = Along(neck, -90 + lean, half * 1.15f);
            var chestR = Along(neck, 90 + lean, half * 1.15f);
            if (look.Robe)
            {
                // A robe down to the ankles, wide at the hem.
                var hemL = Along(skirtL, lean - 20, HipY * 0.8f);
                // The hem's length depends on the hip height, so the robe shortens when the knees
                // bend. It is painted before the torso, which covers its upper edge.
                var hemR = Along(skirtR, lean + 15, HipY * 0.8f);
                Poly(H(look.ClothShade), hemL, hemR, skirtR, skirtL);
                Stroke(hemL, hemR, 1.4f, H(look.Trim));
            }
            Poly(H(look.Cloth), skirtL, skirtR, chestR, chestL);
            // Belt or plate seam, and a lit edge on the front.
            var beltL = Along(skirtL, 180 + lean, 2.2f * S);
            // Going 2.2 * S back up from the skirt corners cancels the earlier step down, so the
            // belt lies exactly at hip height.
            var beltR = Along(skirtR, 180 + lean, 2.2f * S);
            Stroke(beltL, beltR, 1.3f * S, H(look.Head == HeadKind.Helm ? look.ClothShade : look.Trim));
            Stroke(Along(chestR, lean, 0.8f), Along(beltR, 180 + lean, 1.2f), 1f, H(P.Lighter(look.Cloth)));
            if (look.Head == HeadKind.Helm)
            {
                // Pauldron.
                Disc(Along(neck, 90 + lean, half * 0.5f), 2.2f * S, H(look.Trim == P.Frost ? P.Ice : P.Stone3));
            }
            if (look.Head is HeadKind.Troll or HeadKind.Ghoul or HeadKind.Zombie)
            {
                // Bare, lumpy skin at the chest and arms.
                Disc(Along(neck, 180 + lean, 2.5f * S), half * 0.7f, H(look.Skin));
            }
        }

        private void Head((float X, float Y) neck, float lean)
        {
            float r = look.Head switch { HeadKind.Troll => 3.4f, HeadKind.Goblin => 3.8f, HeadKind.Skull => 3.5f, _ => 3.6f } * S;
            // Replaces the scaled radius with a fixed one. At the goblin's size of 0.78 the head
            // is 3.6 pixels in radius instead of about 3, large for its body.
            if (look.Head == HeadKind.Goblin) r = 3.6f;
            // The head follows only 0.4 of the lean, so it stays more upright than the torso. A
            // negative HeadBob shortens the neck.
            var head = Along(neck, 180 + lean * 0.4f, r + 0.3f * S + p.HeadBob);
            // The troll's head is set forward of the neck and low, which gives a hunched look.
            // This replaces the position above, so HeadBob has no effect on it.
            if (look.Head == HeadKind.Troll) head = Along(Along(neck, 90 + lean, 1.8f * S), 180 + lean, r * 0.6f);
            // Face and eye are measured from the head's centre towards the facing, so features
            // stay on the front half at any head size.
            var face = Along(head, 90 + lean * 0.4f, r * 0.5f);
            var eye = Along(Along(face, 90, r * 0.3f), 180, r * 0.15f);
            switch (look.Head)
            {
                case HeadKind.Skull:
                    Disc(head, r, H(look.Skin));
                    Disc(Along(head, 90 + lean * 0.4f, r * 0.55f), r * 0.62f, H(P.Stone4));
                    Disc(eye, 1.1f, H(P.Ink));
                    // The eye pixel comes after the dark socket, which would otherwise cover it.
                    Pixel(eye, H(look.Eye));
                    Stroke(Along(face, 180, -r * 0.7f), Along(Along(face, 180, -r * 0.7f), 90, r * 0.6f), 1.2f, H(P.Stone3));
                    break;
                case HeadKind.Goblin:
                    // The ear points away from the facing and is painted before the head, so the
                    // skull hides its root.
                    Stroke(head, Along(head, -60 + lean, r + 3.5f), 2.2f, H(look.Skin));
                    Disc(head, r, H(look.Skin));
                    Stroke(face, Along(face, 95, 2.6f), 1.8f, H(P.Moss2));
                    Pixel(eye, H(look.Eye));
                    Stroke(Along(head, 180 + lean, r * 0.7f), Along(Along(head, 180 + lean, r * 0.9f), -90, 2f), 1.6f, H(look.Cloth));
                    break;
                case HeadKind.Hood:
                    Disc(head, r, H(look.Cloth));
                    Stroke(head, Along(head, -130 + lean, r + 1.6f), 2.4f * S, H(look.Cloth));
                    // The dark opening goes over the cloth and under the eyes, so only the eyes
                    // show inside the hood.
                    Disc(Along(face, 0, 0.2f), r * 0.6f, H(P.Night));
                    Pixel(eye, H(look.Eye));
                    // The far eye's colour depends on the near one: the white-eyed bandit gets
                    // grey, the fire mage red.
                    Pixel(Along(eye, -90, 1.4f), H(look.Eye == P.White ? P.Stone4 : P.Red));
                    break;
                case HeadKind.Helm:
                    Disc(head, r, H(look.Skin));
                    // A Frost trim is how the code tells the frost knight from the shield knight:
                    // it selects the plate, crest and pauldron colours. Changing that trim in the
                    // table changes all three.
                    Poly(H(look.Trim == P.Frost ? P.Sky : P.Stone3), Along(head, -90, r), Along(head, 90, r), Along(Along(head, 90, r), 180, r * 0.9f), Along(Along(head, -90, r), 180, r * 1.3f));
                    Stroke(Along(eye, -90, 1.5f), Along(eye, 90, 1.2f), 1f, H(P.Ink));
                    Pixel(eye, H(look.Eye));
                    // Crest.
                    Stroke(Along(head, 180, r), Along(Along(head, 180, r + 1.5f), -90, 3f), 1.4f, H(look.Trim == P.Frost ? P.White : P.Red));
                    break;
                case HeadKind.Troll:
                    Disc(head, r, H(look.Skin));
                    Disc(Along(head, 90, r * 0.8f), r * 0.55f, H(P.Moss3));
                    Pixel(eye, H(look.Eye));
                    // The tusk starts below the face and points almost straight up (170 degrees).
                    Stroke(Along(face, 0, 1.2f), Along(Along(face, 0, 1.2f), 170, 2.2f), 1.3f, H(P.Frost));
                    break;
                case HeadKind.Ghoul:
                    Disc(head, r, H(look.Skin));
                    Stroke(Along(face, 0, 0.8f), Along(Along(face, 0, 0.8f), 90, r * 0.8f), 1.4f, H(P.Ink));
                    Pixel(eye, H(look.Eye));
                    Pixel(Along(eye, -90, 1.6f), H(look.Eye));
                    break;
                case HeadKind.Zombie:
                    Disc(head, r, H(look.Skin));
                    Disc(Along(head, -60, r * 0.5f), r * 0.45f, H(P.Moss1));
                    Pixel(eye, H(look.Eye));
                    Stroke(Along(face, 0, 1f), Along(Along(face, 0, 1f), 95, r * 0.6f), 1f, H(P.Ember));
                    break;
            }
        }

        private void Pixel((float X, float Y) at, byte c)
        {
            var q = Px(at.X, at.Y);
            // The cast drops the fraction, so the detail is exactly one pixel. It passes through
            // Px first and so stays on a tipped head.
            pm[(int)q.X, (int)q.Y] = c;
        }

        private void Weapon((float X, float Y) hand)
        {
            // Claws and Mace have no case here: Arm draws the claws, and Draw paints the mace from
            // the back hand.
            switch (look.Weapon)
            {
                case WeaponKind.Sword:
                    Blade(hand, p.Weapon, 10 * S, P.Brown2, P.Stone3);
                    break;
                case WeaponKind.IceSword:
                    Blade(hand, p.Weapon, 12 * S, P.Sky, P.Ice);
                    break;
                case WeaponKind.Daggers:
                    Dagger(hand, p.Weapon, back: false);
                    break;
                case WeaponKind.Club:
                    var tip = Along(hand, p.Weapon, 11 * S);
                    Stroke(Along(hand, p.Weapon + 180, 1.5f), hand, 2f, H(P.Brown1));
                    Stroke(hand, tip, 3.2f * S * 0.8f, H(P.Brown2));
                    Disc(tip, 2.4f * S, H(P.Brown2));
                    Disc(Along(tip, p.Weapon + 90, 1.2f), 0.8f, H(P.Stone3));
                    break;
                case WeaponKind.Staff:
                    // Glow repeats this distance of 8 * S to find the staff's tip. If one changes,
                    // the other must too, or the fire leaves the staff.
                    var top = Along(hand, p.Weapon, 8 * S);
                    Stroke(Along(hand, p.Weapon + 180, 7 * S), top, 1.5f, H(P.Brown1));
                    Disc(top, 1.8f, H(P.Orange));
                    Pixel(top, H(P.Yellow));
                    break;
                case WeaponKind.Spear:
                    var point = Along(hand, p.Weapon, 12 * S);
                    Stroke(Along(hand, p.Weapon + 180, 6 * S), point, 1.2f, H(P.Brown1));
                    // Four corners make a barbed head: the tip is 2.5 pixels beyond the shaft and
                    // two barbs lie 2.5 behind its end, so the shape is notched at the shaft.
                    Poly(H(P.Stone4), point, Along(Along(point, p.Weapon + 180, 2.5f), p.Weapon + 90, 1.2f), Along(point, p.Weapon, 2.5f), Along(Along(point, p.Weapon + 180, 2.5f), p.Weapon - 90, 1.2f));
                    break;
            }
        }

        private void Blade((float X, float Y) hand, float angle, float length, byte guard, byte steel)
        {
            var tip = Along(hand, angle, length);
            Stroke(Along(hand, angle + 180, 1.8f), hand, 1.3f, H(P.Brown0));
            Stroke(Along(hand, angle + 90, 1.8f), Along(hand, angle - 90, 1.8f), 1.2f, H(guard));
            Stroke(Along(hand, angle, 1.2f), tip, 1.8f, H(steel));
            // The highlight starts beyond the guard and stops a pixel before the tip, leaving
            // darker steel at both ends.
            Stroke(Along(hand, angle, 2f), Along(tip, angle + 180, 1f), 0.6f, H(P.Lighter(steel)));
        }

        private void Dagger((float X, float Y) hand, float angle, bool back)
        {
            // The length is 5 pixels whatever the kind's size. The far dagger differs only in a
            // darker steel.
            var tip = Along(hand, angle, 5f);
            Stroke(hand, tip, 1.3f, H(back ? P.Stone3 : P.Stone4));
            Stroke(Along(hand, angle + 90, 1.2f), Along(hand, angle - 90, 1.2f), 1f, H(P.Amber));
        }

        private void Mace((float X, float Y) hand, float angle)
        {
            // The angle passed in is BackUpper + 10. With Weapon at 80 the sum reduces to
            // BackUpper, so the haft continues the line of the upper arm; the blow's Weapon of 40
            // turns it 40 degrees away, from 70 to 30.
            var head = Along(hand, p.Weapon + angle - 90, 8 * S);
            Stroke(hand, head, 1.4f, H(P.Brown1));
            Disc(head, 2.2f * S, H(P.Stone3));
            for (int k = 0; k < 4; k++) Pixel(Along(head, k * 90 + 45, 2.6f * S), H(P.Stone4));
        }

        private void Shield((float X, float Y) shoulder, float lean)
        {
            var centre = Along(Along(shoulder, lean, 5.5f * S), 90 + lean, 3.2f * S);
            // Only the centre goes through Px. The ellipses are painted straight in pixels, so the
            // shield moves with the body but stays upright.
            var q = Px(centre.X, centre.Y);
            pm.Ellipse(q.X, q.Y, 3.6f * S, 6f * S, H(P.Stone2));
            // Smaller shapes over larger ones leave a one-pixel rim showing all round.
            pm.Ellipse(q.X, q.Y, 2.6f * S, 5f * S, H(look.Trim == P.Amber ? P.Brown2 : P.Stone3));
            pm.Disc(q.X, q.Y, 1.3f * S, H(P.Amber));
            pm.VLine((int)q.X, (int)(q.Y - 4.5f * S), (int)(q.Y + 4.5f * S), H(P.Stone4));
        }

        private void Smear((float X, float Y) shoulder)
        {
            // The weapon's sweep in front of the body: a crescent (a chop) or streaks (a thrust).
            byte light = look.Weapon == WeaponKind.IceSword ? P.Ice : look.Weapon == WeaponKind.Claws ? P.Leaf : P.Frost;
            if (p.Smear == 2)
            {
                for (int k = 0; k < 3; k++)
                {
                    // Three level streaks, 1.5 pixels above the shoulder, level with it and 1.5
                    // below, each starting 2 pixels further out than the one before, so they
                    // slant.
                    var from = Along(Along(shoulder, 90, 6 * S + k * 2), 180, 1.5f - k * 1.5f);
                    Stroke(from, Along(from, 90, 6 * S), 0.8f, k == 1 ? P.White : light);
                }
                return;
            }
            float reach = (look.Weapon == WeaponKind.Club ? 13 : 12) * S;
            // The arc is fixed to the shoulder, from 40 degrees (low in front) round to 190 (just
            // past overhead), and does not depend on the pose's weapon angle.
            for (float a = 40; a <= 190; a += 4)
            {
                float t = (a - 40) / 150f;
                var outer = Along(shoulder, a, reach + 2.5f);
                // Pulls the inner edge in towards the middle of the sweep: the band is 4 pixels
                // thick at its ends and 6.5 halfway.
                var inner = Along(shoulder, a, reach - 1.5f - 2.5f * MathF.Sin(t * MathF.PI));
                Stroke(inner, outer, 1.1f, t < 0.2f || t > 0.85f ? light : P.White);
            }
        }

        private void Glow((float X, float Y) hand)
        {
            // Fire gathering at the staff's head.
            var top = Along(hand, p.Weapon, 8 * S);
            var q = Px(top.X, top.Y);
            // The radius grows from 1.5 with the pose's glow and is capped at 1.5 of it: 3.7
            // pixels at glow 1, 4.8 at the blow.
            float r = 1.5f + 2.2f * MathF.Min(p.Glow, 1.5f);
            pm.Disc(q.X, q.Y, r + 1, P.Red);
            pm.Disc(q.X, q.Y, r, P.Orange);
            pm.Disc(q.X, q.Y, r * 0.55f, P.Yellow);
            pm[(int)q.X, (int)q.Y] = P.White;
        }

        private void Crumble()
        {
            // Bones drop and scatter, the upper frame last: pixels fall towards the ground.
            var copy = pm.Clone();
            // The pixels are read from the copy and written back to an emptied canvas. Without the
            // copy, moved pixels would be picked up and moved again.
            pm.Fill(P.Clear);
            var rng = new Random(7);
            float c = p.Crumble;
            for (int y = 0; y < pm.Height; y++)
                for (int x = 0; x < pm.Width; x++)
                {
                    byte v = copy[x, y];
                    if (v == P.Clear) continue;
                    float height = (pm.Height - y) / (float)pm.Height;
                    // The fall grows with the square of c and with height, so the top drops
                    // furthest. In a 44-pixel frame the top row falls 9 pixels at c = 0.5 and 39
                    // at c = 1.
                    int fall = (int)(c * c * height * pm.Height * 0.9f);
                    int drift = (int)((rng.NextDouble() - 0.5) * 6 * c);
                    // Caps the fall at the bottom of the canvas, with a random lift of at most one
                    // row, so the heap has an uneven top.
                    int ny = Math.Min(pm.Height - 1 - (int)((rng.NextDouble()) * 2 * c), y + fall);
                    // Rows are visited from the top down, so where pixels land on the same spot,
                    // the one from the lower row stays.
                    pm[x + drift, ny] = v;
                }
        }
    }

    // ---- the spider --------------------------------------------------------------------------

    /// <summary>A cave spider, low and wide: plum body, green venom at the fangs, eight legs.</summary>
    private static class Spider
    {
        /// <summary>
        /// Yields the same state names that EnemyController wires up for every kind, but with
        /// finished canvases instead of poses.
        /// </summary>
        public static IEnumerable<(string State, List<Pixmap> Frames, float Fps, bool Loop)> States()
        {
            yield return ("idle", Enumerable.Range(0, 4).Select(i => Draw(phase: 0, bob: i is 1 or 2 ? 1 : 0, rear: 0, fangs: 0.2f * (i % 2))).ToList(), 5, true);
            yield return ("walk", Enumerable.Range(0, 8).Select(i => Draw(phase: i / 8f * MathF.Tau, bob: i % 2, rear: 0, fangs: 0)).ToList(), 14, true);
            // Its bite comes 0.25 s in, as its wind-up ends.
            yield return ("attack", new[] { 0.3f, 0.7f, 1f, 1f, -0.4f, -0.3f, 0 }.Select((r, i) => Draw(0, 0, rear: r, fangs: i == 4 ? 1.2f : 0.5f, venom: i is 4 or 5)).ToList(), 16, false);
            // White frames alternate with normal ones while the front settles from 0.3 to 0; bob
            // -1 lifts the body by a pixel.
            yield return ("hurt", new[] { true, false, true, false }.Select((h, i) => Draw(0, -1, rear: 0.3f - 0.1f * i, fangs: 0.8f, hurt: h)).ToList(), 12, false);
            yield return ("hit", new[] { Draw(0, 0, 0, 0.5f, flash: true), Draw(0, -1, 0, 0.5f, flash: true), Draw(0, 0, 0, 0) }.ToList(), 10, false);
            yield return ("die", Enumerable.Range(0, 6).Select(i => Draw(0, 0, rear: 0, fangs: 0, hurt: i == 0, dead: i / 5f)).ToList(), 9, false);
        }

        private static Pixmap Draw(float phase, int bob, float rear, float fangs, bool hurt = false, bool flash = false, bool venom = false, float dead = 0)
        {
            var pm = new Pixmap(SpiderW, SpiderH);
            // The same colour rule as the humanoid rig uses, so both kinds of enemy flash alike.
            byte H(byte c) => hurt ? (c == P.Ink ? P.Ember : P.White) : flash ? P.Lighter(P.Lighter(c)) : c;
            float baseY = SpiderH - 8 + bob - dead * 3;
            // Rear lifts the head by 5 pixels per unit, and a negative value, used as the bite
            // lands, dips it.
            float headX = SpiderPivotX + 7 + rear * 2, headY = baseY - 2 - rear * 5;
            float abdX = SpiderPivotX - 6 - rear, abdY = baseY - 3;
            // Legs: four a side, near side lighter. A dead spider lies on its back, legs curled up.
            for (int side = 0; side < 2; side++)
                for (int k = 0; k < 4; k++)
                {
                    // Neighbouring legs are 1.6 radians apart and the two sides half a turn, so
                    // the legs do not step together.
                    float sway = MathF.Sin(phase + k * 1.6f + side * MathF.PI) * 3;
                    float rootX = SpiderPivotX - 2 + k * 3 + rear * 1.5f, rootY = baseY - 3 - rear * 2 * (k / 3f);
                    float spread = (k - 1.5f) * 6.5f;
                    float kneeX = rootX + spread * 0.6f + sway * 0.5f, kneeY = rootY - 6 + (dead > 0 ? dead * 2 : 0);
                    // The foot leaves the bottom row only during the positive half of its sine, by
                    // up to 2 pixels, and otherwise stays on the ground.
                    float footX = rootX + spread + sway, footY = SpiderH - 1 - MathF.Max(0, MathF.Sin(phase + k * 1.6f + side * MathF.PI)) * 2;
                    // When the spider rears past 0.5, its foremost pair of legs leaves the ground
                    // and reaches forward.
                    if (rear > 0.5f && k == 3) { footX = kneeX + 6; footY = kneeY - 3; }
                    if (dead > 0)
                    {
                        footX = rootX + spread * (1 - dead) * 0.5f;
                        // Uses the knee as it stood before the next statement moves it. At dead =
                        // 1 the foot ends 8 pixels above the root and the knee 7; swapping the two
                        // statements would put the foot at 11.
                        footY = kneeY - 4 * dead;
                        kneeY = rootY - 3 - 4 * dead;
                    }
                    // Side 0 is painted first and darker, so it reads as the far row of legs.
                    byte c = H(side == 0 ? P.Plum0 : P.Plum1);
                    pm.Stroke(rootX, rootY, kneeX, kneeY, 1.6f, c);
                    pm.Stroke(kneeX, kneeY, footX, footY, 1.2f, c);
                }
            pm.Ellipse(abdX, abdY - dead * 1, 8.5f, 6f - dead, H(P.Plum1));
            pm.Ellipse(abdX - 1, abdY - 2, 5f, 3f, H(P.Plum2));
            // The mark on its back.
            pm.Disc(abdX - 2, abdY - 2, 1.5f, H(P.Rose));
            pm.Ellipse(headX, headY, 4.5f, 3.6f, H(P.Plum1));
            // Eyes: a cluster of small red lights.
            foreach (var (ex, ey) in new[] { (2f, -1f), (3f, 0.5f), (1f, 0.5f), (3.5f, -0.8f) })
                pm[(int)(headX + ex), (int)(headY + ey)] = H(dead > 0.5f ? P.Stone2 : P.Red);
            // Fangs, dripping venom on the bite.
            float fx = headX + 4 + fangs * 2, fy = headY + 2;
            pm.Stroke(headX + 3, headY + 1.5f, fx, fy + 1 + fangs, 1.2f, H(P.Leaf));
            // The drops are set before the outline and rim steps, so they are treated as part of
            // the body.
            if (venom)
            {
                pm[(int)fx + 1, (int)fy + 3] = P.Leaf;
                pm[(int)fx, (int)fy + 5] = P.Moss3;
            }
            pm.Outline(H(P.Ink));
            // The pattern covers both Ink and Clear before the || applies, so outline, empty
            // pixels and whole hurt frames keep their colours.
            pm.Rim(0, -1, c => c is P.Ink or P.Clear || hurt ? c : P.Lighter(c));
            return pm;
        }
    }

    // ---- signs and the health bar ------------------------------------------------------------

    private static void Signs(Sheet sheet)
    {
        // The exclamation mark pops up over the head, bobs and fades away; the question mark
        // rises slowly and fades. Their last frame is empty: the sign stays, but shows nothing.
        var pops = new[] { 0.5f, 1.2f, 1f, 1f, 1f, 1f, 1f, 0.7f, 0.4f, 0f };
        // The same ten scales serve both signs, with an overshoot to 1.2 on frame 1. At 10 frames
        // a second this one lasts 1 s, and the question mark at 8 lasts 1.25 s.
        sheet.Animation("sign_exclamation", pops.Select((s, i) => Mark(s, i, exclamation: true)).ToList(), 10, false, 7, 2);
        sheet.Animation("sign_question", pops.Select((s, i) => Mark(s, i, exclamation: false)).ToList(), 8, false, 7, 2);
        // A caster's burst of fire at its hand.
        sheet.Animation("enemy_cast", Enumerable.Range(0, 5).Select(i =>
        {
            var pm = new Pixmap(22, 22);
            float r = 2.5f + i * 2f;
            if (i < 3) pm.Disc(11, 11, 4 - i, i == 0 ? P.White : P.Yellow);
            // The ring thins from 2 pixels to 1 and darkens as its radius grows from 2.5 to 10.5,
            // so the burst seems to burn out.
            pm.Ring(11, 11, r, i < 3 ? 2 : 1, i < 2 ? P.Orange : P.Red);
            for (int k = 0; k < 6; k++)
            {
                float a = k * MathF.Tau / 6 + i * 0.3f;
                pm[(int)(11 + MathF.Cos(a) * (r + 1.5f)), (int)(11 + MathF.Sin(a) * (r + 1.5f))] = i < 3 ? P.Amber : P.Plum2;
            }
            return pm;
        }).ToList(), 15, false, 11, 11);
    }

    /// <summary>The crypt: a mossy stone tomb with a slab lid and a cross, 56 by 34 pixels.</summary>
    private static Pixmap Crypt()
    {
        var pm = new Pixmap(56, 34);
        pm.Rect(4, 14, 48, 20, P.Stone1);
        pm.Rect(6, 16, 44, 16, P.Stone2);
        // The lid overhangs the block by 2 pixels on each side and covers its top row, so it
        // follows the block.
        pm.Rect(2, 10, 52, 5, P.Stone3);
        pm.HLine(2, 53, 10, P.Stone4);
        // The cross on the head stone.
        pm.Rect(25, 0, 6, 12, P.Stone2);
        pm.Rect(20, 3, 16, 4, P.Stone2);
        pm.VLine(26, 1, 10, P.Stone3);
        pm.HLine(21, 34, 4, P.Stone3);
        // Carved panels, cracks and moss.
        foreach (int x in new[] { 10, 24, 38 }) { pm.Rect(x, 19, 8, 9, P.Stone1); pm.HLine(x, x + 7, 19, P.Night); }
        pm.Line(44, 15, 47, 22, P.Night);
        pm.Line(12, 29, 16, 33, P.Night);
        foreach (var (x, y) in new[] { (5, 13), (6, 13), (8, 12), (47, 13), (49, 12), (50, 13), (28, 11), (4, 31), (5, 32), (51, 30) })
            pm[x, y] = P.Moss2;
        // Comes after the stone, cracks and moss, so the ink follows the finished silhouette.
        pm.Outline(P.Ink);
        return pm;
    }

    private static Pixmap Mark(float scale, int frame, bool exclamation)
    {
        var pm = new Pixmap(14, 22);
        // An empty canvas of the usual size is returned, so the final frame keeps the clip's
        // dimensions and pivot while showing nothing.
        if (scale <= 0) return pm;
        // The exclamation mark hops one pixel in frame 1 only; the question mark climbs 0.4 a
        // frame, reaching 3.2 in frame 8, the last one drawn.
        float rise = exclamation ? (frame == 1 ? 1 : 0) : frame * 0.4f;
        float cx = 7, bottom = 20 - rise;
        float h = (exclamation ? 14 : 11) * scale;
        byte body = exclamation ? P.Red : P.Sky, light = exclamation ? P.Amber : P.Ice;
        if (exclamation)
        {
            pm.Stroke(cx, bottom - h, cx, bottom - 8.5f * scale, 3f * scale, body);
            pm.Stroke(cx - 0.5f, bottom - h, cx - 0.5f, bottom - 9 * scale, 1f, light);
            pm.Disc(cx, bottom - 1.8f * scale, 1.7f * scale, body);
        }
        else
        {
            // A hook and a dot.
            float r = 3.4f * scale, top = bottom - h + r;
            // The hook is a chain of overlapping discs. With y pointing down, it starts at the
            // left, passes over the top at -90 and ends at the lower right, where the stroke below
            // takes over towards the dot.
            for (float a = -200; a <= 60; a += 8)
            {
                float rad = a * MathF.PI / 180f;
                pm.Disc(cx + MathF.Cos(rad) * r, top + MathF.Sin(rad) * r, 1.3f * scale, body);
            }
            pm.Stroke(cx + MathF.Cos(60 * MathF.PI / 180) * r, top + MathF.Sin(60 * MathF.PI / 180) * r, cx, bottom - 4.5f * scale, 2.4f * scale, body);
            pm.Disc(cx, bottom - 1.2f * scale, 1.5f * scale, body);
            pm[(int)(cx - r + 0.5f), (int)top] = light;
        }
        pm.Outline(P.Ink);
        // Frame 7 drops every third diagonal and frame 8 a full checkerboard, so the sign thins in
        // two steps. It runs after the outline, so the ink fades as well.
        if (frame >= 7)
        {
            // Fading: every other pixel goes.
            for (int y = 0; y < pm.Height; y++)
                for (int x = 0; x < pm.Width; x++)
                    if ((x + y + frame) % (frame == 7 ? 3 : 2) == 0) pm[x, y] = P.Clear;
        }
        return pm;
    }

    private static void Bar(Sheet sheet)
    {
        // The frame: a dark trough with an ink rim, 30 by 4 pixels; the fills are white, tinted
        // by their sprites' colours, with their pivot at the left edge so they drain to the left.
        var border = new Pixmap(30, 4);
        border.Rect(0, 0, 30, 4, P.Ink);
        // The trough is 28 by 2 inside a one-pixel rim. The 4 by 2 fill already has its height, so
        // stretching it seven times in width fills it.
        border.Rect(1, 1, 28, 2, P.Night);
        sheet.Frame("bar_border", border, 15, 2);
        var fill = new Pixmap(4, 2);
        fill.Fill(P.White);
        sheet.Frame("bar_fill", fill, 0, 1);
    }

    // ---- animator controllers ----------------------------------------------------------------

    /// <summary>The flags the enemy controller sets on its sprite's animator.</summary>
    public static readonly string[] Flags = ["isRunning", "isAttacking", "isAttackingDouble", "isTakenDamage", "isTakenSecondaryDamage", "isDying"];

    /// <summary>
    /// The two flags repeat the tests States uses for the double strike and the dormant clips; both
    /// places must change together.
    /// </summary>
    private static void Controllers(Output output)
    {
        foreach (var look in Humanoids)
            EnemyController(look.Name, look.Weapon == WeaponKind.Daggers, look.Head == HeadKind.Zombie).Write(output);
        EnemyController("spider", doubleStrike: false, dormant: false).Write(output);
    }

    /// <summary>
    /// An enemy's graph: death over everything, then the stun, then the strike (the double one
    /// first), then a light flash for a blow that does not stun, then walking and standing. A
    /// dormant kind starts lying in the earth and rises when it first walks.
    /// </summary>
    private static Controller EnemyController(string name, bool doubleStrike, bool dormant)
    {
        // Builds the same name as Build gives the animation, so each state can share its name with
        // its clip.
        string S(string state) => $"{name}_{state}";
        var c = new Controller("enemy_" + name, Atlas, S(dormant ? "dormant" : "idle")).Flags(Flags);
        foreach (var state in new[] { "idle", "walk", "attack", "hurt", "hit", "die" }) c.State(S(state), S(state));
        if (doubleStrike) c.State(S("attack_double"), S("attack_double"));
        if (dormant)
        {
            c.State(S("dormant"), S("dormant")).State(S("rise"), S("rise"));
            // A dormant enemy wakes when it starts to run, unless it is dying. Rise plays to its
            // end before going on, and isRunning then decides between walk and idle.
            c.When(S("dormant"), S("rise"), new { isRunning = true, isDying = false })
             .When(S("rise"), S("walk"), new { isRunning = true }, exitTime: 1f)
             .When(S("rise"), S("idle"), new { isRunning = false }, exitTime: 1f);
        }
        // The states from which a strike may begin. Dormant and rise are absent here and from the
        // stun's sources, so until the enemy is up only death can interrupt it.
        string free = $"{S("idle")},{S("walk")},{S("hit")}";
        // Applies from any state, and no transition leads out again. The stun and strike
        // transitions below require isDying to be false, so they do not compete with it.
        c.When("any", S("die"), new { isDying = true });
        // A stun may also cut off a strike, which is why the attack states are added to the list;
        // a strike cannot cut off a stun.
        c.When($"{free},{S("attack")}" + (doubleStrike ? $",{S("attack_double")}" : ""), S("hurt"), new { isTakenDamage = true, isDying = false })
         .When(S("hurt"), S("idle"), new { isTakenDamage = false });
        // Added before the single strike because the two conditions do not exclude each other:
        // with both flags set, the order decides.
        if (doubleStrike)
            c.When(free, S("attack_double"), new { isAttackingDouble = true, isTakenDamage = false, isDying = false })
             .When(S("attack_double"), S("idle"), new { isAttackingDouble = false });
        // The strike ends when the flag is cleared, not when the clip runs out, so the code that
        // sets the flag controls its length.
        c.When(free, S("attack"), new { isAttacking = true, isTakenDamage = false, isDying = false })
         .When(S("attack"), S("idle"), new { isAttacking = false });
        // The light flash starts only from idle or walk and gives way to a stun or strike. As hit
        // is not among its own sources, it does not restart itself.
        c.When($"{S("idle")},{S("walk")}", S("hit"), new { isTakenSecondaryDamage = true, isTakenDamage = false, isAttacking = false })
         .When(S("hit"), S("idle"), new { isTakenSecondaryDamage = false })
         .When(S("idle"), S("walk"), new { isRunning = true })
         .When(S("walk"), S("idle"), new { isRunning = false });
        return c;
    }
}
