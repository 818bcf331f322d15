/*
 * Checks that an object the scene kept and hands out again matches a new copy of its template. The
 * first test gathers the reusable templates of a built room, and for each one pairs a kept copy
 * with a new one, reseeding the random source before both spawns so that chance gives both the
 * same values. Compare walks the two object trees in step and hands component fields to
 * CompareValues, which adds mismatches to one shared list. References are judged by their place
 * under each copy's own root, which Path spells out. The second test follows a single coin through
 * two lives.
 */
using System.Collections;
using System.Reflection;
using Microsoft.Xna.Framework;
using Velmoran.Game.Tests.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Game.Tests.Traps;
using static Velmoran.Game.Tests.Traps.TrapRoom;

namespace Velmoran.Game.Tests.LevelObjects;

/// <summary>
/// What the scene keeps and hands out again is, part for part and field for field, what a new
/// copy of its template is; and a coin handed out again is a coin like any other.
/// </summary>
[Collection(GlobalRecords.Name)]
public sealed class ReusedCopiesTests
{
    /// <summary>Every reusable template of the game a level can spawn: the shared ones, and those
    /// its objects hold (the hero's dust and sparks, a crate's remains).</summary>
    private static List<Template> ReusableTemplates(TrapRoom room)
    {
        // A set, because a template can be both registered by name and held in a component's
        // field.
        var found = new HashSet<Template>(room.Engine.Templates.Names.Select(room.Engine.Templates.Get));
        // Reflection does not return a base class's private fields, so the walk climbs the type
        // chain and reads what each class declares. It stops at Behaviour, whose own fields are
        // not searched.
        foreach (var component in room.All<Behaviour>())
            for (var t = component.GetType(); t != null && t != typeof(Behaviour); t = t.BaseType)
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (field.GetValue(component) is Template template) found.Add(template);
        // A set promises no order; the ordinal sort makes the templates run in the same order on
        // any machine.
        return found.Where(t => t.reusable).OrderBy(t => t.name, StringComparer.Ordinal).ToList();
    }

    [Fact]
    public void Every_reusable_kind_handed_out_again_is_field_for_field_a_new_copy()
    {
        using var room = new TrapRoom(width: 40);
        room.Add("Crate", 10f, Floor, 1f, 1f);
        room.Add("Coin", 12f, Floor, 0.5f, 0.5f);
        room.Build();
        var scene = room.Scene;
        var templates = ReusableTemplates(room);
        string[] kinds = ["Coin", "Gem", "Heart", "Potion", "Fire", "Fireball", "Fireball_splash", "Dart", "Dart_hit",
            "AcidDrop_bullet", "Acid_splash", "Land_dust", "Hit_spark", "Fire_cast", "Crate_remains", "Crate_burst", "Coin_take",
            "Rock_dust", "Rock_quake_1", "Block_remains_1", "Enemy_cast", "Sign_exclamation", "Sign_question"];
        // Guards the search itself: a kind that ReusableTemplates no longer finds would otherwise
        // go untested without a failure. Further templates beyond these names are allowed.
        Assert.Equal([], kinds.Except(templates.Select(t => t.name)).ToArray());

        var at = new Vector3(20f, Floor + 3f, 0f);
        room.Movement.immortal = true;
        // Counts the templates that had a copy ready. The range check after the loop wants at
        // least 5, so the first comparison cannot pass by being skipped.
        int readyKinds = 0;
        foreach (var template in templates)
        {
            // One the level made ready with it, handed out, against a new one.
            if (scene.KeptCount(template) > 0)
            {
                readyKinds++;
                room.Engine.Random.Reseed(5);
                // Comes from the kept copies, since the count is above zero. The loop after it
                // empties the rest: DestroyImmediate does not put a copy back, or the loop would
                // not end.
                var ready = scene.Spawn(template, at, template.rotation);
                while (scene.KeptCount(template) > 0) scene.DestroyImmediate(scene.Spawn(template, at, template.rotation));
                // The emptying loop may have drawn random numbers, so the seed is set again right
                // before the second spawn.
                room.Engine.Random.Reseed(5);
                // Nothing is kept any more, so this one has to be built new.
                var made = scene.Spawn(template, at, template.rotation);
                scene.Physics.Sync();
                var unlike = new List<string>();
                // Each copy is passed twice, as the object to compare and as the root its inner
                // references are measured from.
                Compare(template.name + " (made ready)", ready, made, ready, made, unlike);
                Assert.True(unlike.Count == 0, string.Join("\n", unlike));
                // Destroyed at once and so not kept, which leaves the store empty for the used
                // copy below.
                scene.DestroyImmediate(ready);
                scene.DestroyImmediate(made);
            }

            // A copy used for a while where the hero is (a pickup collected, a dart meeting it),
            // then gone and kept.
            room.Put(new Vector2(30f, Floor));
            var used = scene.Spawn(template, new Vector3(30f, Floor + 0.5f, 0f), template.rotation);
            // Without its art a copy goes at once, by its own build, and is not kept.
            if (used.destroyPending) continue;
            room.Step(60);
            // Unlike DestroyImmediate, this is the way that keeps a reusable copy; the steps after
            // it let that happen before the next spawn.
            scene.Destroy(used);
            room.Step(3);
            // The hero stands at x 5 while the pair is compared at x 20, so it does not touch
            // either copy.
            room.Put(new Vector2(5f, Floor));
            room.Step(3);

            // The same rolls for both, for what differs from copy to copy by chance (a part's spin).
            room.Engine.Random.Reseed(5);
            var reused = scene.Spawn(template, at, template.rotation);
            // Without this check two new copies would match each other and the comparison would
            // prove nothing about reuse.
            Assert.True(ReferenceEquals(used, reused), template.name + " was not kept");
            room.Engine.Random.Reseed(5);
            var fresh = scene.Spawn(template, at, template.rotation);
            // A copy kept twice would be handed out a second time here, and comparing it with
            // itself would find no difference.
            Assert.False(ReferenceEquals(used, fresh));
            // Both as the physics world takes them in, before its next step.
            scene.Physics.Sync();
            var differences = new List<string>();
            Compare(template.name, reused, fresh, reused, fresh, differences);
            Assert.True(differences.Count == 0, string.Join("\n", differences));
            scene.DestroyImmediate(reused);
            scene.DestroyImmediate(fresh);
        }
        // The level made ready what its crate, coin and hero name.
        Assert.InRange(readyKinds, 5, templates.Count);
    }

    [Fact]
    public void A_coin_handed_out_again_falls_from_rest_at_its_new_place_and_is_collected_once()
    {
        using var room = new TrapRoom(width: 40);
        room.Build();
        var scene = room.Scene;
        var coin = room.Engine.Templates.Get("Coin");
        room.Put(new Vector2(30f, Floor));
        // The starting count; the checks below expect one more after the first life and two more
        // after the second.
        int coins = room.Movement.hero!.coins;

        // The first coin lands beside the hero and is collected.
        var first = scene.Spawn(coin, new Vector3(31f, Floor + 1f, 0f), 0f);
        room.StepSeconds(1f);
        room.Put(new Vector2(31f, Floor));
        room.StepSeconds(0.5f);
        Assert.True(first.isDestroyed);
        Assert.Equal(coins + 1, room.Movement.hero!.coins);
        // Moves the hero 10 units away from x 15, so the second coin can fall and land without
        // being collected.
        room.Put(new Vector2(5f, Floor));
        room.Step(3);

        // Handed out again high above other ground: it falls from rest there and lands.
        var again = scene.Spawn(coin, new Vector3(15f, Floor + 2f, 0f), 0f);
        Assert.Same(first, again);
        var body = again.GetComponent<Rigidbody>()!;
        // Read before any step, while gravity has not yet acted, so speed left from the first life
        // would show.
        Assert.Equal(Vector2.Zero, body.velocity);
        room.Step(6);
        // From a height of 2 the coin may have dropped between 0.03 and 0.3 after six steps. One
        // that hangs still stays above the range, and one that starts with old downward speed
        // falls below it.
        Assert.InRange(again.position.Y, Floor + 1.7f, Floor + 1.97f);
        Assert.Equal(15f, again.position.X, 2);
        room.StepSeconds(1.5f);
        Assert.Equal(Floor, again.position.Y, 1);
        Assert.Equal(coins + 1, room.Movement.hero!.coins);

        // It can be collected, once.
        room.Put(new Vector2(15f, Floor));
        room.StepSeconds(0.5f);
        Assert.True(again.isDestroyed);
        Assert.Equal(coins + 2, room.Movement.hero!.coins);
        // The hero stays on the spot for another half second, which would expose a coin that pays
        // twice.
        room.StepSeconds(0.5f);
        Assert.Equal(coins + 2, room.Movement.hero!.coins);
    }

    // ---- comparing two copies -------------------------------------------------------------------

    /// <summary>Scene-wide serials, stamps of past steps and the physics engine's handles: a new copy's differ by nature.</summary>
    private static readonly HashSet<string> Identity =
        ["physicsId", "liveIndex", "listIndex", "owner", "hooks", "body", "staticBody", "kept", "nextKept", "fixtures", "voice", "Owner", "requeryStep", "hubLink"];

    /// <summary>
    /// Compares one object of each copy, then its components, then its children by recursion. The
    /// path only labels the messages; the roots stay the same all the way down.
    /// </summary>
    private static void Compare(string path, GameObject a, GameObject b, GameObject rootA, GameObject rootB, List<string> differences)
    {
        void Differ(string what, object? x, object? y)
        {
            if (!Equals(x, y)) differences.Add($"{path}.{what}: {x} against {y}");
        }
        Differ("name", a.name, b.name);
        Differ("tag", a.tag, b.tag);
        Differ("layer", a.layer, b.layer);
        Differ("activeSelf", a.activeSelf, b.activeSelf);
        Differ("activeInHierarchy", a.activeInHierarchy, b.activeInHierarchy);
        Differ("localPosition", a.localPosition, b.localPosition);
        Differ("localRotation", a.localRotation, b.localRotation);
        Differ("localScale", a.localScale, b.localScale);
        // A parent inside the copy is compared by its place there, one above the root by its name
        // alone.
        Differ("parent", a.parent == null ? null : Path(a.parent, rootA), b.parent == null ? null : Path(b.parent, rootB));
        // Two roots stand at different places in the scene, so theirs is taken as 0; below the
        // root the order must match.
        Differ("siblingIndex", a == rootA ? 0 : a.siblingIndex, b == rootB ? 0 : b.siblingIndex);
        // Type names in order, because the loop below pairs components by index.
        Differ("components", string.Join(",", a.Components.Select(c => c.GetType().Name)), string.Join(",", b.Components.Select(c => c.GetType().Name)));
        Differ("children", a.childCount, b.childCount);
        // Unequal counts would make the indexing below pair wrong parts or run out of range. As
        // the list is shared, a difference found earlier in the walk also ends it here.
        if (differences.Count > 0) return;
        for (int i = 0; i < a.Components.Count; i++)
        {
            var ca = a.Components[i];
            var cb = b.Components[i];
            for (var t = ca.GetType(); t != null && t != typeof(object); t = t.BaseType)
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!Identity.Contains(field.Name))
                        CompareValues($"{path}/{ca.GetType().Name}.{field.Name}", field.GetValue(ca), field.GetValue(cb), rootA, rootB, differences, 0);
        }
        for (int i = 0; i < a.childCount; i++)
            Compare(path + "/" + a.GetChild(i).name, a.GetChild(i), b.GetChild(i), rootA, rootB, differences);
    }

    /// <summary>
    /// Chooses how to compare by the runtime type of x. Depth grows with each list or game object
    /// graph entered and limits how far state is opened.
    /// </summary>
    private static void CompareValues(string path, object? x, object? y, GameObject rootA, GameObject rootB, List<string> differences, int depth)
    {
        if (x == null || y == null)
        {
            if (x != null || y != null) differences.Add($"{path}: {x ?? "null"} against {y ?? "null"}");
            return;
        }
        switch (x)
        {
            case GameObject gx:
                if (Path(gx, rootA) != Path((GameObject)y, rootB)) differences.Add($"{path}: {Path(gx, rootA)} against {Path((GameObject)y, rootB)}");
                return;
            case Component cx:
                var cy = (Component)y;
                // The index tells apart two components on one object: the third component of the
                // root reads "~/:2".
                string px = Path(cx.gameObject, rootA) + ":" + cx.gameObject.Components.ToList().IndexOf(cx);
                string py = Path(cy.gameObject, rootB) + ":" + cy.gameObject.Components.ToList().IndexOf(cy);
                if (px != py) differences.Add($"{path}: {px} against {py}");
                return;
            case Delay dx:
                // Only whether it runs is compared, not how far it has come.
                if (dx.isRunning != ((Delay)y).isRunning) differences.Add($"{path}.isRunning: {dx.isRunning} against {((Delay)y).isRunning}");
                return;
            case Delegate dx:
                var dy = (Delegate)y;
                // The same method on matching components counts as equal; a target that is no
                // component on either side is not looked at.
                if (dx.Method != dy.Method) differences.Add($"{path}: {dx.Method.Name} against {dy.Method.Name}");
                else if (dx.Target is Component || dy.Target is Component) CompareValues(path + ".Target", dx.Target, dy.Target, rootA, rootB, differences, depth);
                return;
            case string or Type:
                // Handled here so that the message shows both values, where the check for shared
                // content would name only the type.
                if (!Equals(x, y)) differences.Add($"{path}: {x} against {y}");
                return;
            case IList lx:
                var ly = (IList)y;
                if (lx.Count != ly.Count)
                {
                    differences.Add($"{path}: {lx.Count} items against {ly.Count}");
                    return;
                }
                for (int i = 0; i < lx.Count; i++) CompareValues($"{path}[{i}]", lx[i], ly[i], rootA, rootB, differences, depth + 1);
                return;
        }
        var type = x.GetType();
        // Classes of the game's own assembly are opened field by field down to depth 2. From depth
        // 3 on they must be the same object or equal, which also ends graphs that lead back to
        // themselves.
        bool ownState = type.Assembly == typeof(Velmoran.Game.GameSetup).Assembly && type.IsClass && depth < 3;
        // Because && binds before ||, this takes primitives, enums and structs of any assembly,
        // such as a Vector2, and compares them by value. Classes pass on.
        if (type.IsPrimitive || type.IsEnum || !ownState && (type.IsValueType || !ReferenceEquals(x, y)) && !type.IsClass)
        {
            if (!Equals(x, y)) differences.Add($"{path}: {x} against {y}");
            return;
        }
        if (!ownState)
        {
            // Shared content (sprites, clips, templates, controllers): the very same.
            if (!ReferenceEquals(x, y) && !Equals(x, y)) differences.Add($"{path}: another {type.Name}");
            return;
        }
        // Identity is applied to component fields only; in these nested objects all fields count.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                CompareValues(path + "." + field.Name, field.GetValue(x), field.GetValue(y), rootA, rootB, differences, depth + 1);
    }

    /// <summary>
    /// Spells out a place that reads alike in both copies: a second child under the root's first
    /// gives "~/Body#0/Spark#1". An object not under the root gives "outside:" and its name, so
    /// equally named outer objects count as the same.
    /// </summary>
    private static string Path(GameObject go, GameObject root)
    {
        var names = new List<string>();
        for (var o = go; o != null; o = o.parent)
        {
            // Tested before the name is added, which keeps the root's own name and scene index
            // out. Enumerable.Reverse is named in full because List's own Reverse works in place
            // and returns nothing.
            if (o == root) return "~/" + string.Join("/", Enumerable.Reverse(names));
            names.Add(o.name + "#" + o.siblingIndex);
        }
        return "outside:" + go.name;
    }
}
