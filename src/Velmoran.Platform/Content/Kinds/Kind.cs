using Microsoft.Xna.Framework;
using Velmoran.Platform.Content.Tiled;
using Velmoran.Platform.Core;

namespace Velmoran.Platform.Content;

/// <summary>Marks a field or property that a level sets: the binder fills it from the map
/// object's custom property of the same name, and the editor's list of the kind's fields
/// (with this field's initial value as the default) is generated from it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LevelFieldAttribute : Attribute;

/// <summary>Fills a placed object's root (already named, placed at the kind's anchor and turned
/// by the map object's rotation). One shape for every kind.</summary>
public delegate void KindBuilder(GameObject root, Placement placement);

/// <summary>Runs on a placed root once every object of its map is built and bound: checks what
/// the properties left (a list shorter than the kind needs) and links to other placed objects.
/// Each call of <paramref name="problem"/> is one error line naming the map and the object.</summary>
public delegate void KindCheck(GameObject root, Action<string> problem);

/// <summary>Which point of its map object a placed root stands on.</summary>
public enum Anchor
{
    /// <summary>The middle of the object's box (areas, pickups, most things).</summary>
    Centre,
    /// <summary>The middle of the box's bottom edge (things that stand on the ground).</summary>
    BottomCentre,
    /// <summary>Tiled's own origin of the object (a point, a polygon's first point).</summary>
    Origin,
}

/// <summary>
/// A kind of object a level can place: its name (the map object's type), how to build it, and
/// which of the built object's components take the object's properties. The editor fields are
/// only for the generated Tiled project: the colour and the shape and size a new object gets.
/// </summary>
public sealed class Kind
{
    public Kind(string name, KindBuilder build, params Type[] boundTypes)
    {
        this.name = name;
        this.build = build;
        this.boundTypes = boundTypes;
    }

    public string name { get; }
    public KindBuilder build { get; }

    /// <summary>The component types (on the root or its children) whose level fields the map
    /// object's properties set.</summary>
    public IReadOnlyList<Type> boundTypes { get; }

    public Anchor anchor { get; init; } = Anchor.Centre;

    /// <summary>What a designer reads about the kind in the generated template.</summary>
    public string description { get; init; } = "";

    public Color editorColour { get; init; } = new(160, 160, 164);
    public TiledShape editorShape { get; init; } = TiledShape.Rectangle;

    /// <summary>The size, in tiles, of a new object made from the kind's template.</summary>
    public Vector2 editorSize { get; init; } = Vector2.One;

    /// <summary>What to check or link once the whole map is placed and bound; null for nothing.</summary>
    public KindCheck? check { get; init; }

    /// <summary>Whether the generated project has a ready template (".tx") for it.</summary>
    public bool hasTemplate { get; init; } = true;

    /// <summary>Every level field of the bound types, by property name.</summary>
    public IReadOnlyDictionary<string, LevelField> fields => fieldsField ??= LevelFields.Of(this);
    private IReadOnlyDictionary<string, LevelField>? fieldsField;
}

/// <summary>
/// The kinds of object levels can place, by name. Filled once when the engine is set up; a map
/// object of any other type is an error of that map, never silently dropped.
/// </summary>
public sealed class KindRegistry
{
    private readonly Dictionary<string, Kind> kinds = new(StringComparer.Ordinal);

    public Kind Register(Kind kind)
    {
        if (kinds.ContainsKey(kind.name)) throw new InvalidOperationException($"kind {kind.name} is registered twice");
        _ = kind.fields; // a field name shared by two bound types fails here, at set-up
        kinds[kind.name] = kind;
        return kind;
    }

    public Kind Register(string name, KindBuilder build, params Type[] boundTypes) => Register(new Kind(name, build, boundTypes));

    public Kind? Find(string name) => kinds.GetValueOrDefault(name);

    public bool Contains(string name) => kinds.ContainsKey(name);

    /// <summary>Every kind, by name.</summary>
    public IEnumerable<Kind> All => kinds.Values.OrderBy(k => k.name, StringComparer.Ordinal);
}

/// <summary>
/// Templates (prefabs) by name: what drop tables, volleys and effects name in a level. Built once
/// when the engine is set up, shared by every scene.
/// </summary>
public sealed class TemplateCatalogue
{
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);

    public Template Add(Template template)
    {
        if (templates.ContainsKey(template.name)) throw new InvalidOperationException($"template {template.name} is catalogued twice");
        templates[template.name] = template;
        return template;
    }

    public Template? Find(string name) => templates.GetValueOrDefault(name);

    /// <summary>The template, which must be catalogued (the game's own code names it).</summary>
    public Template Get(string name) =>
        templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException("no template named " + name);

    public IEnumerable<string> Names => templates.Keys.Order(StringComparer.Ordinal);
}
