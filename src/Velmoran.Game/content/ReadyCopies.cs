using System.Collections.Concurrent;
using System.Reflection;
using Velmoran.Game.LevelObjects;
using Velmoran.Platform.Core;

namespace Velmoran.Game.Content;

/// <summary>
/// What a level spawns in play (coins and drops, remains, darts, fire, dust and sparks) made with
/// the level and kept, ready to be handed out, so even the first of each to appear is no new
/// object. A level keeps one copy of a reusable template for each time its objects name it (a
/// drop table's row, a volley's shot, an enemy's skill, the hero's dust), and what those copies
/// name in turn (a coin's sparkle, a fireball's splash) as many times again: as many as could
/// be out at once when every one of them is.
/// </summary>
public static class ReadyCopies
{
    /// <summary>Copies made in one step of the level's build.</summary>
    private const int CopiesPerStep = 2;

    /// <summary>Makes the copies, <see cref="CopiesPerStep"/> a step of the level's build.</summary>
    public static IEnumerable<object?> KeepReadyInSteps(Scene scene)
    {
        var behaviours = new List<Behaviour>();
        scene.FindAll(behaviours, includeInactive: true);
        var wanted = new Dictionary<Template, int>();
        foreach (var behaviour in behaviours) Count(behaviour, 1, wanted);

        var done = new HashSet<Template>();
        var order = new List<Template>();
        while (wanted.Keys.FirstOrDefault(t => !done.Contains(t)) is { } template)
        {
            done.Add(template);
            order.Add(template);
            int count = wanted[template];
            scene.KeepReady(template, 1);
            // The first copy of a kind may be the first ever made (its parts' states taken for
            // the first time): one a step, so a build spread over frames spreads them too.
            yield return null;
            // What a copy names, once for each copy.
            if (scene.KeptCopy(template) is not { } copy) continue;
            behaviours.Clear();
            copy.GetComponentsInChildren(behaviours, includeInactive: true);
            foreach (var behaviour in behaviours) Count(behaviour, count, wanted);
        }
        int made = 0;
        foreach (var template in order)
        {
            for (int kept = scene.KeptCount(template); kept > 0 && kept < wanted[template]; kept++)
            {
                scene.KeepReady(template, kept + 1);
                if (++made % CopiesPerStep == 0) yield return null;
            }
        }
    }

    private static void Count(Behaviour behaviour, int times, Dictionary<Template, int> wanted)
    {
        foreach (var field in FieldsNamingTemplates(behaviour.GetType()))
        {
            switch (field.GetValue(behaviour))
            {
                case Template template:
                    Add(template, times, wanted);
                    break;
                case Template?[] templates:
                    foreach (var template in templates) Add(template, times, wanted);
                    break;
                case List<DropItem> rows:
                    foreach (var row in rows) Add(row.item, times, wanted);
                    break;
            }
        }
    }

    private static void Add(Template? template, int times, Dictionary<Template, int> wanted)
    {
        if (template is not { reusable: true }) return;
        wanted[template] = wanted.GetValueOrDefault(template) + times;
    }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fields = new();

    private static FieldInfo[] FieldsNamingTemplates(Type type) => fields.GetOrAdd(type, static t =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => f.FieldType == typeof(Template) || f.FieldType == typeof(Template[]) || f.FieldType == typeof(List<DropItem>))
            .ToArray());
}
