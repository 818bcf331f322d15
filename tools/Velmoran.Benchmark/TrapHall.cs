/*
 * Writes a level map as text, builds it through the game's own level loader and steps it under
 * FrameCost. Measure needs a writable folder, since the map goes under its levels folder and names
 * its tileset by a path relative to that. Map lays the traps out at the places listed in Stops,
 * and the per-frame callback then sets the hero on those same places in turn, so the two must be
 * changed together. Sizes and positions are in tiles until Map turns them into pixels.
 */
using System.Globalization;
using System.Text;
using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.Heroes;
using Velmoran.Game.Traps;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Benchmark;

/// <summary>
/// A room of twenty traps all at work at once: six axes swinging and six saws cycling over a
/// long floor, four rows of spikes and two swamps the hero is carried through one after another,
/// and two pressure plates that rearm and fire darts across the room. The hero cannot be hurt,
/// so the frames measured are the traps' own, in steady play.
/// </summary>
internal static class TrapHall
{
    /// <summary>
    /// Floor serves twice: as the number of solid rows at the bottom, and as the height of the
    /// ground's surface, on which traps and hero stand.
    /// </summary>
    private const int Width = 80, Height = 12, Floor = 2;

    /// <summary>Where the hero stands in turn, a second each: on each row of spikes, in each
    /// swamp and on each plate.</summary>
    private static readonly float[] Stops = [20f, 26f, 32f, 38f, 46f, 54f, 62f, 70f];

    public static void Measure(Engine engine, string folder)
    {
        var map = Path.Combine(folder, "levels", "traps.tmx");
        Directory.CreateDirectory(Path.GetDirectoryName(map)!);
        var tiles = Path.Combine(folder, "tiles");
        // The map asks for ../tiles/stage1.tsx, which from the levels folder leads here; without
        // the link the tileset would not be found.
        if (!Directory.Exists(tiles)) Directory.CreateSymbolicLink(tiles, Path.Combine(Assets.DefaultRoot(), "tiles"));
        File.WriteAllText(map, Map());
        engine.RegisterScene("traps", s => LevelScene.Build(s, new LevelEntry(92, map, 1, 0.55f, "", 0, false)));
        engine.LoadScene("traps");
        var scene = engine.Scene;
        var hero = scene.Find("Hero")!;
        hero.GetComponent<Movement>()!.immortal = true;
        var body = hero.GetComponent<Rigidbody>()!;
        // Counted from the loaded scene, not from the map, so the printed label tells what was
        // really built.
        int traps = Count<Axe>(scene) + Count<Chainsaw>(scene) + Count<SpikesActivation>(scene) + Count<Swamp>(scene) + Count<Trap_button>(scene);
        int darts = 0;
        FrameCost.Measure($"{traps} traps at work at once", engine, warmUp: 240, frames: 1200, f =>
        {
            // One stop lasts 60 frames, a round of eight 480. The 240 warm-up frames cover the
            // four spike rows, so sampling begins at frame 240 with the first swamp, x 46.
            var at = new Vector3(Stops[f / 60 % Stops.Length], Floor, 0f);
            // Only a sideways shift puts the hero back; while X matches, its height and velocity
            // are left to the physics.
            if (hero.position.X != at.X)
            {
                hero.position = at;
                body.velocity = Vector2.Zero;
            }
            // FrameCost calls this before it reads the clock and the allocation counter, so the
            // search's own cost stays out of the samples.
            if (f % 60 == 0) darts = Math.Max(darts, scene.RootObjects.Count(o => o.name == "Dart(Clone)" && !o.isDestroyed));
        });
        Console.WriteLine($"  up to {darts} darts in flight");
    }

    private static int Count<T>(Scene scene) where T : class
    {
        var list = new List<T>();
        scene.FindAll(list, includeInactive: true);
        return list.Count;
    }

    private static string Map()
    {
        var inv = CultureInfo.InvariantCulture;
        var objects = new StringBuilder();
        int id = 10;
        // Takes the lower left corner with y upwards, while the map's y runs down from the top.
        // Spikes at bottom 2, height 1, get y = (12 - 2 - 1) * 28 = 252 and end at 280, the
        // floor's surface.
        void Add(string type, float left, float bottom, float w, float h, string properties = "")
        {
            // Formatted with the invariant culture, as a decimal comma would spoil the numbers.
            objects.Append(inv, $"<object id=\"{id++}\" type=\"{type}\" x=\"{left * 28}\" y=\"{(Height - bottom - h) * 28}\" width=\"{w * 28}\" height=\"{h * 28}\">");
            if (properties != "") objects.Append("<properties>").Append(properties).Append("</properties>");
            objects.Append("</object>\n");
        }
        string Float(string name, float value) => $"<property name=\"{name}\" type=\"float\" value=\"{value.ToString(inv)}\"/>";
        for (int i = 0; i < 6; i++)
        {
            Add("Axe", 8.5f + i * 11f, Floor + 0.3f, 1f, 3f);
            Add("Chainsaw", 13f + i * 11f, Floor, 2f, 2f);
        }
        // Each left edge is the stop less half the trap's width, so the hero lands on its middle.
        foreach (float x in (ReadOnlySpan<float>)[20f, 26f, 32f, 38f]) Add("Spikes", x - 1.5f, Floor, 3f, 1f);
        foreach (float x in (ReadOnlySpan<float>)[46f, 54f]) Add("Swamp", x - 2f, Floor, 4f, 1.2f);
        foreach (float x in (ReadOnlySpan<float>)[62f, 70f])
            Add("Trap_button", x - 0.5f, Floor, 1f, 1f,
                "<property name=\"reactivation\" type=\"bool\" value=\"true\"/>" + Float("activationDelay", 0.2f) +
                "<property name=\"instantiatedObjects.0\" value=\"Dart\"/><property name=\"instantiatedObjects.1\" value=\"Dart\"/>" +
                Float("objectProperties.0", 76f) + Float("objectProperties.1", Height - 3f) + Float("objectProperties.2", -1f));
        var csv = new StringBuilder();
        for (int row = 0; row < Height; row++)
        {
            for (int x = 0; x < Width; x++)
            {
                // Row 0 is the top: the ceiling, the two side columns and rows 10 and 11 are
                // solid.
                bool solid = row >= Height - Floor || row == 0 || x == 0 || x == Width - 1;
                csv.Append(solid ? "10" : "0");
                if (row < Height - 1 || x < Width - 1) csv.Append(',');
            }
            csv.Append('\n');
        }
        objects.Append(inv, $"<object id=\"1\" name=\"hero\" type=\"HeroSpawn\" x=\"{Stops[0] * 28}\" y=\"{(Height - Floor) * 28}\"><point/></object>\n");
        // The limits take ids 2 to 5, clear of the hero's 1 and the traps' from 10 up. Each lies
        // half a tile, 14 pixels, inside its edge of the map.
        int limit = 2;
        foreach (var (name, x, y) in new[] { ("limitLeft", 14, Height * 14), ("limitRight", Width * 28 - 14, Height * 14), ("limitTop", Width * 14, 14), ("limitBottom", Width * 14, Height * 28 - 14) })
            objects.Append(inv, $"<object id=\"{limit++}\" name=\"{name}\" type=\"CameraLimit\" x=\"{x}\" y=\"{y}\"><point/></object>\n");
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <map version="1.10" orientation="orthogonal" renderorder="right-down" width="{Width}" height="{Height}" tilewidth="28" tileheight="28" infinite="0" nextlayerid="3" nextobjectid="{id}">
             <tileset firstgid="1" source="../tiles/stage1.tsx"/>
             <layer id="1" name="foreground" width="{Width}" height="{Height}"><data encoding="csv">
            {csv}</data></layer>
             <objectgroup id="2" name="objects">
            {objects}</objectgroup>
            </map>
            """;
    }
}
