using System.Text;
using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.Enemies;
using Velmoran.Game.Heroes;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Benchmark;

/// <summary>
/// The busiest fight: thirty enemies of every kind hunting the hero down a long floor, each
/// casting its sight ray and its probes every frame, with ten fireballs in flight overhead. The
/// hero keeps just ahead of the pack and their attack areas are switched off, so they chase
/// without end instead of striking: the frames measured are the hunt's own, in steady play.
/// </summary>
internal static class Crowd
{
    private const int Width = 80, Height = 10, Enemies = 30, Projectiles = 10;
    private const float Frame = 1f / 60f;

    public static void Measure(Engine engine, string folder)
    {
        var map = Path.Combine(folder, "levels", "crowd.tmx");
        Directory.CreateDirectory(Path.GetDirectoryName(map)!);
        var tiles = Path.Combine(folder, "tiles");
        if (!Directory.Exists(tiles)) Directory.CreateSymbolicLink(tiles, Path.Combine(Assets.DefaultRoot(), "tiles"));
        File.WriteAllText(map, Map());
        engine.RegisterScene("crowd", s => LevelScene.Build(s, new LevelEntry(91, map, 1, 0.55f, "", 0, false)));
        engine.LoadScene("crowd");
        var scene = engine.Scene;
        var hero = scene.Find("Hero")!;
        hero.GetComponent<Movement>()!.immortal = true;
        var enemies = new List<Enemy>();
        scene.FindAll(enemies);
        foreach (var e in enemies)
        {
            foreach (var area in e.GetComponentsInChildrenOf<AttackArea>()) area.gameObject.SetActive(false);
            // One pace for all, so the pack keeps together.
            e.movementSpeed = 1.1f;
            e.movementSpeedMultiplier = 2f;
        }
        var heroBody = hero.GetComponent<Rigidbody>()!;
        heroBody.gravityScale = 0f;
        var fire = engine.Templates.Get(FireTemplate.Name);
        FrameCost.Measure("30 enemies hunting, 10 fireballs in flight", engine, warmUp: 180, frames: 200, f =>
        {
            // The hero keeps a step ahead of the pack, always in its sight.
            float front = float.MinValue;
            foreach (var e in enemies) front = MathF.Max(front, e.gameObject.position.X);
            hero.position = new Vector3(front + 1f, 1.02f, 0f);
            heroBody.velocity = Vector2.Zero;
            if (f != 179) return;
            // Overhead, clear of everything, for the whole of the measured frames.
            for (int i = 0; i < Projectiles; i++)
            {
                var ball = scene.Spawn(fire, new Vector3(8f + i * 4f, Height - 3f, 0f), 0f);
                ball.GetComponent<Rigidbody>()!.velocity = new Vector2(i % 2 == 0 ? 3f : -3f, 0f);
            }
        });
        int hunting = enemies.Count(e => e.isAgressive);
        Console.WriteLine($"  {hunting} of {enemies.Count} enemies hunting at the end, {scene.RootObjects.Count(o => o.name == "Fire(Clone)" && !o.isDestroyed)} fireballs flying");
    }

    private static IEnumerable<T> GetComponentsInChildrenOf<T>(this Component c) where T : class
    {
        var list = new List<T>();
        c.gameObject.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>A long floor with the pack near its left end, three columns deep, facing right
    /// towards the hero.</summary>
    private static string Map()
    {
        var csv = new StringBuilder();
        for (int row = 0; row < Height; row++)
        {
            for (int x = 0; x < Width; x++)
            {
                bool solid = row == 0 || row == Height - 1 || x == 0 || x == Width - 1;
                csv.Append(solid ? "10" : "0");
                if (row < Height - 1 || x < Width - 1) csv.Append(',');
            }
            csv.Append('\n');
        }
        string[] kinds = ["Skeleton", "Spider", "Troll", "Goblin", "Bandit", "Ghoul", "Zombie", "Fire_mage", "Frost_knight", "Shield_knight"];
        var objects = new StringBuilder();
        int id = 1;
        int middle = 14, floorRow = Height - 2;
        objects.Append($"<object id=\"{id++}\" name=\"hero\" type=\"HeroSpawn\" x=\"{middle * 28 + 14}\" y=\"{(floorRow + 1) * 28}\"><point/></object>\n");
        foreach (var (name, x, y) in new[] { ("limitLeft", 14, Height * 14), ("limitRight", Width * 28 - 14, Height * 14), ("limitTop", Width * 14, 14), ("limitBottom", Width * 14, Height * 28 - 14) })
            objects.Append($"<object id=\"{id++}\" name=\"{name}\" type=\"CameraLimit\" x=\"{x}\" y=\"{y}\"><point/></object>\n");
        for (int i = 0; i < Enemies; i++)
        {
            int column = middle - 2 + i % 3;
            objects.Append($"<object id=\"{id++}\" name=\"e{i}\" type=\"{kinds[i % kinds.Length]}\" x=\"{column * 28}\" y=\"{floorRow * 28}\" width=\"28\" height=\"28\"/>\n");
        }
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
