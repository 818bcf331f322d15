/*
 * Plays each enemy kind through three moments in a running window and checks the pixels that were
 * drawn. The test passes the scenario's name to WindowProcess; the scenario writes a temporary
 * level from BestiaryMap, registers it as a scene and steps through it in a per-frame callback. A
 * call of that callback either sets a moment up or, once the moment is due, captures the frame and
 * cuts the enemy out of it, with kind, moment and at carrying the progress between calls. The
 * sheet is put together and the pixels are judged after the run.
 */
using System.Text;
using Microsoft.Xna.Framework;
using Velmoran.Desktop.Tests.Support;
using Velmoran.Game.Content;
using Velmoran.Game.Enemies;
using Velmoran.Game.Heroes;
using Velmoran.Platform.Content;
using Velmoran.Platform.Physics;

namespace Velmoran.Desktop.Tests;

/// <summary>Every kind of the bestiary in a level in the real window, each in a room of its own:
/// walking its patrol, striking at the hero and dying. One sheet of the three moments of each kind
/// is saved beside the test binaries ("screenshots/enemies_bestiary.png"), with a whole frame of
/// one room ("screenshots/enemies_room.png").</summary>
[Collection(WindowCollection.Name)]
public sealed class EnemiesWindowTests
{
    [WindowFact]
    public void Each_kind_walks_strikes_and_dies_in_its_own_look() =>
        WindowProcess.Run(nameof(InWindow.Each_kind_walks_strikes_and_dies_in_its_own_look));
}

public static partial class InWindow
{
    /// <summary>
    /// The order carries meaning: an index gives the kind's room, its object id (100 + index) and
    /// its row on the sheet. The crypt's reference to 106 and the choice of kind 2 for the room
    /// picture both depend on it.
    /// </summary>
    private static readonly string[] Bestiary = ["Skeleton", "Spider", "Troll", "Goblin", "Bandit", "Ghoul", "Zombie", "Fire_mage", "Frost_knight", "Shield_knight"];
    private const int BestiaryRoom = 12;

    /// <summary>
    /// Played in this order, Die last because it kills the enemy; the values also index the second
    /// dimension of crops and inked.
    /// </summary>
    private enum Moment { Walk, Strike, Die }

    public static void Each_kind_walks_strikes_and_dies_in_its_own_look()
    {
        var folder = Directory.CreateTempSubdirectory("velmoran-bestiary-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, "levels"));
        // The map names its tileset as ../tiles/stage1.tsx, which from the levels folder resolves
        // through this link to the real tiles.
        Directory.CreateSymbolicLink(Path.Combine(folder, "tiles"), Path.Combine(Assets.DefaultRoot(), "tiles"));
        var map = Path.Combine(folder, "levels", "bestiary.tmx");
        File.WriteAllText(map, BestiaryMap());
        var engine = WindowRun.NewEngine(Assets.DefaultRoot());
        Game.GameSetup.Configure(engine);
        engine.RegisterScene("bestiary", s => LevelScene.Build(s, new LevelEntry(91, map, 1, 0.25f, "", 0, false)));

        const int Crop = 216;
        var crops = new Color[Bestiary.Length, 3][];
        var inked = new int[Bestiary.Length, 3];
        WindowRun.Frame? room = null;
        int kind = 0;
        var moment = Moment.Walk;
        // Scene time at which the current moment was set up; negative means it still has to be.
        double at = -1;
        WindowRun.Run(engine, "bestiary", (game, frame) =>
        {
            var scene = engine.Scene;
            double now = scene.Time.time;
            var hero = scene.Find("Hero");
            if (hero == null || now < 1.2) return now < 60;
            var movement = hero.GetComponent<Movement>()!;
            movement.immortal = true;
            var enemy = scene.FindIncludingInactive(Bestiary[kind])!.GetComponent<Enemy>()!;
            // Read again on each frame, so the crop follows an enemy that has moved since the
            // set-up.
            var e = enemy.gameObject.position;
            if (at < 0)
            {
                at = now;
                if (moment == Moment.Walk)
                {
                    // Behind its back, out of its sight: it walks on.
                    enemy.pretendDead = false;
                    enemy.flipEnemy(1);
                    enemy.movementDirection = 1;
                    Put(hero, e.X - 2f);
                }
                else if (moment == Moment.Strike)
                {
                    // Turned left to face the hero, who is put 0.9 away, or 2.5 away for a kind
                    // that casts: with the enemy at x = 7, at 6.1 or 4.5.
                    enemy.flipEnemy(-1);
                    enemy.movementDirection = -1;
                    Put(hero, e.X - (enemy.castSkill ? 2.5f : 0.9f));
                }
                else enemy.getDamage(1000f, 1f, false);
                return true;
            }
            // && binds tighter than ||, so the 0.2 s delay applies to the fireball alone and an
            // active weapon counts at once. The weapon is read only in the Strike moment.
            bool striking = moment == Moment.Strike && (enemy.enemyWeapon!.activeSelf || scene.Find("Fireball(Clone)") != null && now > at + 0.2);
            // A strike is shot as soon as it is seen; after 4 s the frame is taken anyway, so the
            // run moves on to the next moment.
            bool due = moment switch
            {
                Moment.Walk => now > at + 1.0,
                Moment.Strike => striking || now > at + 4,
                _ => now > at + 0.7,
            };
            if (!due) return true;
            var shot = WindowRun.Capture(game);
            var view = game.World!.View;
            var middle = view.ToTarget(e.X, e.Y + 0.3f);
            // Scales the point from the render target to the window and adds the picture's offset:
            // 100 on the target at factor 2 and offset 40 lands on 240.
            var centre = new Point(view.destination.X + (int)(middle.X * view.factor), view.destination.Y + (int)(middle.Y * view.factor));
            crops[kind, (int)moment] = Cut(shot, centre, Crop);
            inked[kind, (int)moment] = Count(crops[kind, (int)moment], c => c.R + c.G + c.B < 40);
            if (kind == 2 && moment == Moment.Strike) room = shot;
            // Makes the next call set up the moment chosen below.
            at = -1;
            if (moment == Moment.Die)
            {
                moment = Moment.Walk;
                kind++;
            }
            else moment++;
            // Ends the run once kind reaches Bestiary.Length, before it could index past the last
            // name.
            return kind < Bestiary.Length;
        });

        Assert.NotNull(room);
        TestPng.Write(ShotPath("enemies_room"), room.width, room.height, room.pixels);
        // Three crops wide and one row per kind: 648 by 2160 pixels for ten kinds.
        var sheet = new Color[3 * Crop * Bestiary.Length * Crop];
        for (int k = 0; k < Bestiary.Length; k++)
            for (int m = 0; m < 3; m++)
            {
                var crop = crops[k, m];
                Assert.True(crop != null, $"{Bestiary[k]} {(Moment)m} was never shot");
                // Copies row by row, since a crop's rows lie 648 pixels apart on the sheet. For
                // kind 1, moment 2, row 0 the target is 216 * 648 + 432 = 140400.
                for (int y = 0; y < Crop; y++)
                    Array.Copy(crop, y * Crop, sheet, (k * Crop + y) * 3 * Crop + m * Crop, Crop);
            }
        TestPng.Write(ShotPath("enemies_bestiary"), 3 * Crop, Bestiary.Length * Crop, sheet);
        // Judged after the sheet is written, so a failure here leaves the picture to look at.
        for (int k = 0; k < Bestiary.Length; k++)
        {
            // Each moment shows the enemy's dark outline, and the dead lie differently from the walking.
            for (int m = 0; m < 3; m++) Assert.True(inked[k, m] > 30, $"{Bestiary[k]} is not drawn when it should {(Moment)m} ({inked[k, m]} outline pixels)");
            Assert.True(Differs(crops[k, 0], crops[k, 2]) > 60, $"{Bestiary[k]} looks the same walking and dead");
        }
    }

    /// <summary>
    /// Moves the hero straight into a room, over the walls. One fixed height serves because the
    /// rooms share a floor row, and the velocity is cleared so that no earlier motion carries over.
    /// </summary>
    private static void Put(Platform.Core.GameObject hero, float x)
    {
        hero.position = new Vector3(x, 1.02f, 0f);
        hero.GetComponent<Rigidbody>()!.velocity = Vector2.Zero;
        hero.localScale = new Vector3(1f, 1f, 1f);
    }

    private static Color[] Cut(WindowRun.Frame frame, Point centre, int size)
    {
        var crop = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The crop starts half its size left of and above the centre. With centre.X = 50
                // and size 216, columns 0 to 57 fall outside the frame and are filled with black,
                // so the result keeps its full size.
                int fx = centre.X - size / 2 + x, fy = centre.Y - size / 2 + y;
                crop[y * size + x] = fx >= 0 && fy >= 0 && fx < frame.width && fy < frame.height ? frame[fx, fy] : Color.Black;
            }
        return crop;
    }

    private static int Count(Color[] pixels, Func<Color, bool> test) => pixels.Count(test);

    /// <summary>
    /// Counts positions whose channel differences add up to more than 60: (10,10,10) against
    /// (30,30,30) gives exactly 60 and is not counted. b must be at least as long as a.
    /// </summary>
    private static int Differs(Color[] a, Color[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i++)
            if (Math.Abs(a[i].R - b[i].R) + Math.Abs(a[i].G - b[i].G) + Math.Abs(a[i].B - b[i].B) > 60) n++;
        return n;
    }

    /// <summary>Ten rooms walled off from one another, one kind in each, the zombie's crypt in its room.</summary>
    private static string BestiaryMap()
    {
        // Each room brings its left wall and the extra column closes the last one: 10 * 12 + 1 =
        // 121.
        int width = Bestiary.Length * BestiaryRoom + 1, height = 9;
        var csv = new StringBuilder();
        for (int row = 0; row < height; row++)
        {
            for (int x = 0; x < width; x++)
            {
                // Walls stand in columns 0, 12 and so on to 120, from row 3 down; rows 1 and 2
                // stay open above them.
                bool wall = x % BestiaryRoom == 0 && row >= 3;
                bool solid = row == 0 || row == height - 1 || wall;
                csv.Append(solid ? "10" : "0");
                // A comma follows every cell but the very last, so the list has no empty entry at
                // its end.
                if (row < height - 1 || x < width - 1) csv.Append(',');
            }
            csv.Append('\n');
        }
        var o = new StringBuilder();
        // Row 7, the open row just above the solid bottom row 8; enemies are placed in it, and the
        // hero's point lies on its lower edge, y = 224.
        int id = 1, floorRow = height - 2;
        o.Append($"<object id=\"{id++}\" name=\"hero\" type=\"HeroSpawn\" x=\"{2 * 28 + 14}\" y=\"{(floorRow + 1) * 28}\"><point/></object>\n");
        foreach (var (name, x, y) in new[] { ("limitLeft", 14, height * 14), ("limitRight", width * 28 - 14, height * 14), ("limitTop", width * 14, 14), ("limitBottom", width * 14, height * 28 - 14) })
            o.Append($"<object id=\"{id++}\" name=\"{name}\" type=\"CameraLimit\" x=\"{x}\" y=\"{y}\"><point/></object>\n");
        for (int i = 0; i < Bestiary.Length; i++)
            o.Append($"<object id=\"{100 + i}\" name=\"{Bestiary[i]}\" type=\"{Bestiary[i]}\" x=\"{(i * BestiaryRoom + 7) * 28}\" y=\"{floorRow * 28}\" width=\"28\" height=\"28\"/>\n");
        // The zombie has index 6, so its room starts at column 72 and the crypt stands at column
        // 81. The 106 below is the zombie's object id and must change if its place in Bestiary
        // does.
        int zombieRoom = Array.IndexOf(Bestiary, "Zombie") * BestiaryRoom;
        o.Append($"<object id=\"{id++}\" name=\"crypt\" type=\"Crypt\" x=\"{(zombieRoom + 9) * 28}\" y=\"{floorRow * 28}\" width=\"56\" height=\"28\"><properties><property name=\"dormantEnemies.0\" type=\"object\" value=\"106\"/></properties></object>\n");
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <map version="1.10" orientation="orthogonal" renderorder="right-down" width="{width}" height="{height}" tilewidth="28" tileheight="28" infinite="0" nextlayerid="3" nextobjectid="{id}">
             <tileset firstgid="1" source="../tiles/stage1.tsx"/>
             <layer id="1" name="foreground" width="{width}" height="{height}"><data encoding="csv">
            {csv}</data></layer>
             <objectgroup id="2" name="objects">
            {o}</objectgroup>
            </map>
            """;
    }
}
