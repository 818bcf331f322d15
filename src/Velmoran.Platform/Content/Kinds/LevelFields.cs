/*
 * Binds the text properties of a map object to typed fields on the components built for it, using
 * reflection over the kind's bound types. Of makes a kind's table of fields by name; Bind groups
 * an object's properties by the part before the first dot, then Convert takes lists and records
 * apart by recursion down to Single, which parses one value. A failed conversion reports through
 * BindContext.problem and returns false, and Bind then makes no Set call for that field. The
 * objects a property can refer to must exist before Bind runs, since references resolve at once.
 * Two caches, each locked on itself, are shared by all callers.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Microsoft.Xna.Framework;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Content.Tiled;
using Velmoran.Platform.Core;

namespace Velmoran.Platform.Content;

/// <summary>One level field of a bound type: its name, type, where it lives and its default.</summary>
public sealed class LevelField
{
    private readonly MemberInfo member;

    internal LevelField(Type owner, MemberInfo member)
    {
        // The bound type the kind lists, which for an inherited member differs from its declaring
        // type; Bind looks up the target component by this same type.
        this.owner = owner;
        this.member = member;
        // The cast relies on Of, which lets through only fields and writable properties.
        type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
    }

    public string name => member.Name;
    public Type owner { get; }
    public Type type { get; }

    public object? Get(object target) => member is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)member).GetValue(target);

    /// <summary>
    /// Reflection does no narrowing here: a boxed double given to a float field throws, so the
    /// value must already have the field's own type. Null clears a reference.
    /// </summary>
    public void Set(object target, object? value)
    {
        if (member is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)member).SetValue(target, value);
    }

    /// <summary>The value a new instance of the owner starts with.</summary>
    public object? Default => Get(LevelFields.Prototype(owner));

    /// <summary>The Tiled property type that holds this field ("list" and "record" for the
    /// numbered and dotted forms, which the editor cannot declare).</summary>
    public string tiledType => LevelFields.TiledTypeOf(type);
}

/// <summary>
/// Sets level fields from a map object's typed custom properties. A property names a field;
/// lists take numbered properties ("targets.0", "targets.1", …) and the fields of a record in a
/// field or list take dotted names ("drops.0.chance"), or one property of Tiled's class type.
/// Object references ("object" properties, an object id) resolve to the placed object or to the
/// named component on it; templates are named by a string. Anything unknown, mistyped or
/// dangling is one problem naming the property, and that property alone is skipped.
/// </summary>
public static class LevelFields
{
    /// <summary>
    /// One instance per owner type, made on first use and then shared, so what is read from it,
    /// such as a list, must not be changed.
    /// </summary>
    private static readonly Dictionary<Type, object> prototypes = new();
    private static readonly Dictionary<Type, IReadOnlyDictionary<string, FieldInfo>> recordFields = new();

    /// <summary>Every level field of a kind's bound types, by name.</summary>
    public static IReadOnlyDictionary<string, LevelField> Of(Kind kind)
    {
        var result = new Dictionary<string, LevelField>(StringComparer.Ordinal);
        foreach (var type in kind.boundTypes)
            foreach (var member in type.GetMembers(BindingFlags.Instance | BindingFlags.Public))
            {
                // Unmarked public members are passed over, so a property that names one is
                // reported as unknown.
                if (member.GetCustomAttribute<LevelFieldAttribute>() == null) continue;
                // An init-only property passes as well, since it counts as writable to reflection.
                // A marked property with no setter stops the set-up.
                if (member is not (FieldInfo or PropertyInfo { CanWrite: true }))
                    throw new InvalidOperationException($"{type.Name}.{member.Name} is a level field but cannot be set");
                // Bind finds the owner from the field's name alone, so names must be unique across
                // the bound types: two components that both mark "speed" throw here.
                if (!result.TryAdd(member.Name, new LevelField(type, member)))
                    throw new InvalidOperationException($"kind {kind.name}: field {member.Name} is on two of its components");
            }
        return result;
    }

    internal static object Prototype(Type type)
    {
        lock (prototypes)
        {
            // Needs a public parameterless constructor on the type. The lock covers both the
            // lookup and the insert, so two threads can't make two instances.
            if (!prototypes.TryGetValue(type, out var p)) prototypes[type] = p = Activator.CreateInstance(type)!;
            return p;
        }
    }

    /// <summary>
    /// The result steers the conversion: "list" and "record" are taken apart by Convert, and the
    /// other names are compared in Single with the type the property carries in the map.
    /// </summary>
    public static string TiledTypeOf(Type type)
    {
        if (type == typeof(bool)) return "bool";
        if (type == typeof(int)) return "int";
        if (type == typeof(float) || type == typeof(double)) return "float";
        if (type == typeof(Color)) return "color";
        if (type == typeof(AudioClip)) return "file";
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type)) return "object";
        // These four have their text parsed in Single by the field's real type, so a Vector2 is
        // written as "1.5,-2".
        if (type == typeof(string) || type.IsEnum || type == typeof(Template) || type == typeof(Vector2)) return "string";
        if (ElementOf(type) != null) return "list";
        // Whatever matched nothing above counts as a record, so a new scalar type needs its own
        // line before this one and a case in Single.
        return "record";
    }

    /// <summary>The element type of an array or <see cref="List{T}"/>, else null.</summary>
    private static Type? ElementOf(Type type) =>
        type.IsArray ? type.GetElementType() :
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;

    private static IReadOnlyDictionary<string, FieldInfo> RecordFields(Type type)
    {
        lock (recordFields)
        {
            // Only public instance fields count as members of a record; its properties can't be
            // set from a level. Names match by exact case.
            if (!recordFields.TryGetValue(type, out var fields))
                recordFields[type] = fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public).ToDictionary(f => f.Name, StringComparer.Ordinal);
            return fields;
        }
    }

    /// <summary>Sets every property of <paramref name="properties"/> on the bound components of
    /// <paramref name="root"/>.</summary>
    public static void Bind(Kind kind, GameObject root, IReadOnlyDictionary<string, TiledProperty> properties, BindContext context)
    {
        if (properties.Count == 0) return;
        var targets = new Dictionary<Type, object>();
        foreach (var type in kind.boundTypes)
        {
            // A missing component is no problem yet; it is reported below only if a property names
            // one of its fields.
            var found = FindComponent(root, type);
            if (found != null) targets[type] = found;
        }
        // Numbered and dotted properties of one field are gathered and set together.
        var grouped = new Dictionary<string, List<(string Path, TiledProperty Property)>>(StringComparer.Ordinal);
        foreach (var (name, property) in properties)
        {
            // "drops.0.chance" gives head "drops" and path "0.chance"; a plain "speed" gives head
            // "speed" and an empty path.
            int dot = name.IndexOf('.');
            var head = dot < 0 ? name : name[..dot];
            if (!grouped.TryGetValue(head, out var parts)) grouped[head] = parts = new();
            parts.Add((dot < 0 ? "" : name[(dot + 1)..], property));
        }
        foreach (var (head, parts) in grouped)
        {
            if (!kind.fields.TryGetValue(head, out var field))
            {
                context.problem($"unknown property \"{parts[0].Property.name}\" (a {kind.name} has {FieldList(kind)})");
                continue;
            }
            if (!targets.TryGetValue(field.owner, out var target))
            {
                context.problem($"property \"{head}\": the object has no {field.owner.Name}");
                continue;
            }
            // The present value is handed on so that a record keeps the members no property names.
            var current = field.Get(target);
            // A true result may carry null, for an empty reference, and that null is still set.
            if (Convert(field.type, current, head, parts, context, out var value)) field.Set(target, value);
        }
    }

    private static string FieldList(Kind kind) =>
        kind.fields.Count == 0 ? "no properties" : "properties " + string.Join(", ", kind.fields.Keys.Order(StringComparer.Ordinal));

    internal static object? FindComponent(GameObject root, Type type)
    {
        // Depth first, the object's own components before its children's, and the first match
        // wins. A component of a derived class matches too.
        foreach (var c in root.Components) if (type.IsInstanceOfType(c)) return c;
        for (int i = 0; i < root.childCount; i++)
            if (FindComponent(root.GetChild(i), type) is { } found) return found;
        return null;
    }

    /// <summary>The value for a field from its properties: one plain property (path ""), or the
    /// numbered / dotted parts of a list or record.</summary>
    private static bool Convert(Type type, object? current, string label, List<(string Path, TiledProperty Property)> parts,
        BindContext context, out object? value)
    {
        // Three cases follow: a list, a record, or a single value. The recursion passes on the
        // path with its first part removed.
        value = null;
        var element = ElementOf(type);
        if (element != null)
        {
            // Sorted by index, so the order of the properties in the map doesn't matter.
            var items = new SortedDictionary<int, List<(string, TiledProperty)>>();
            foreach (var (path, property) in parts)
            {
                int dot = path.IndexOf('.');
                var index = dot < 0 ? path : path[..dot];
                // NumberStyles.None refuses signs and spaces, and an empty path fails too, so a
                // plain "targets" on a list field is reported. The cap lets 10000 through and
                // keeps the sum below from overflowing.
                if (!int.TryParse(index, NumberStyles.None, CultureInfo.InvariantCulture, out int i) || i > 10_000)
                {
                    context.problem($"property \"{property.name}\": a list takes numbered properties ({label}.0, {label}.1, …)");
                    return false;
                }
                // "0.chance" and "0.item" meet under index 0 as "chance" and "item", and so build
                // one record.
                if (!items.TryGetValue(i, out var itemParts)) items[i] = itemParts = new();
                itemParts.Add((dot < 0 ? "" : path[(dot + 1)..], property));
            }
            int count = items.Count == 0 ? 0 : items.Keys.Max() + 1;
            // Indices are distinct and not negative, so the two counts agree only for an unbroken
            // run from 0. With 0, 1 and 3 the count is 4 but there are 3 items.
            if (items.Count != count)
            {
                context.problem($"list \"{label}\" has gaps: it needs {label}.0 to {label}.{count - 1}");
                return false;
            }
            var array = Array.CreateInstance(element, count);
            foreach (var (i, itemParts) in items)
            {
                // Items start from null, not from the field's old ones: a list in the map replaces
                // the initial list whole. One bad item rejects the list, and the inner call has
                // already reported it.
                if (!Convert(element, null, $"{label}.{i}", itemParts, context, out var item)) return false;
                array.SetValue(item, i);
            }
            if (type.IsArray) value = array;
            else
            {
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var item in array) list.Add(item);
                value = list;
            }
            return true;
        }
        if (TiledTypeOf(type) == "record")
        {
            // A struct is boxed here, and the writes below change the box, so the caller must
            // store the returned value back.
            var record = current ?? Activator.CreateInstance(type)!;
            var fields = RecordFields(type);
            foreach (var (path, property) in parts)
            {
                // One property of Tiled's class type carries the record's fields as members.
                var members = path == "" && property.type == "class"
                    ? property.members.Select(m => (m.Key, m.Value)).ToList()
                    : [(path, property)];
                foreach (var (member, p) in members)
                {
                    int dot = member.IndexOf('.');
                    var name = dot < 0 ? member : member[..dot];
                    // A plain property that isn't of class type arrives with an empty name and is
                    // reported here.
                    if (!fields.TryGetValue(name, out var f))
                    {
                        context.problem($"property \"{p.name}\": {type.Name} has no field \"{name}\"");
                        return false;
                    }
                    // The member's value is read afresh for each part, so "a.b.x" and then "a.b.y"
                    // both end up in the same nested record.
                    if (!Convert(f.FieldType, f.GetValue(record), $"{label}.{name}", [(dot < 0 ? "" : member[(dot + 1)..], p)], context, out var v))
                        return false;
                    f.SetValue(record, v);
                }
            }
            value = record;
            return true;
        }
        // Catches "speed.x" on a number, and also "speed" given together with "speed.x".
        if (parts.Count != 1 || parts[0].Path != "")
        {
            context.problem($"property \"{parts[0].Property.name}\": \"{label}\" is a single value, not a list or record");
            return false;
        }
        return Single(type, label, parts[0].Property, context, out value);
    }

    private static bool Single(Type type, string label, TiledProperty p, BindContext context, out object? value)
    {
        value = null;
        string expected = TiledTypeOf(type);
        // Besides an exact match, a whole number fits a float field, and file and string stand in
        // for each other. A float is not taken for an int field.
        bool ok = p.type == expected
                  || expected == "float" && p.type == "int"
                  || expected == "string" && p.type == "file"
                  || expected == "file" && p.type == "string";
        if (!ok)
        {
            context.problem($"property \"{p.name}\" is {Article(p.type)}, but \"{label}\" takes {Article(expected)}");
            return false;
        }
        var text = p.value;
        var inv = CultureInfo.InvariantCulture;
        switch (expected)
        {
            case "bool":
                // Exact lower case only; "True" goes on to the general message at the end, as does
                // each case that breaks.
                if (text is "true" or "false") { value = text == "true"; return true; }
                break;
            case "int":
                if (int.TryParse(text, NumberStyles.Integer, inv, out int i)) { value = i; return true; }
                break;
            case "float":
                // Parsing can succeed with NaN or, for a number too large, infinity; IsFinite
                // turns both into a problem.
                if (float.TryParse(text, NumberStyles.Float, inv, out float f) && float.IsFinite(f))
                {
                    // Without the cast to object both branches would widen to double, and a boxed
                    // double can't be set on a float field.
                    value = type == typeof(double) ? (object)(double)f : f;
                    return true;
                }
                break;
            case "color":
                if (TryColour(text, out var colour)) { value = colour; return true; }
                break;
            case "file":
                var asset = context.ContentPath(text);
                // The path may be null for a file outside the content folder; both failures give
                // the same message.
                if (asset != null && context.assets.Exists(asset)) { value = new AudioClip(asset); return true; }
                context.problem($"property \"{p.name}\": no sound \"{text}\" in the content folder");
                return false;
            case "object":
                if (!int.TryParse(text, NumberStyles.Integer, inv, out int id)) break;
                // Value is still null here, so the field is cleared, even if its initial value was
                // not null.
                if (id == 0) return true; // Tiled's empty reference
                // MapPlacer binds after all objects are built, so a reference to an object later
                // in the map resolves too.
                var target = context.objectById(id);
                if (target == null)
                {
                    context.problem($"property \"{p.name}\" points at object {id}, which is not placed in the map");
                    return false;
                }
                if (type == typeof(GameObject)) { value = target; return true; }
                value = FindComponent(target, type);
                if (value != null) return true;
                context.problem($"property \"{p.name}\" points at object {id}, which has no {type.Name}");
                return false;
            case "string":
                if (type == typeof(string)) { value = text; return true; }
                if (type == typeof(Template))
                {
                    // Empty text means no template and sets null, without a problem.
                    if (text == "") return true;
                    value = context.templates.Find(text);
                    if (value != null) return true;
                    context.problem($"property \"{p.name}\": no template named \"{text}\"");
                    return false;
                }
                if (type.IsEnum)
                {
                    // TryParse also accepts digits, so "99" would give a value with no name;
                    // IsDefined refuses it.
                    if (Enum.TryParse(type, text, ignoreCase: false, out var e) && Enum.IsDefined(type, e!)) { value = e; return true; }
                    context.problem($"property \"{p.name}\": \"{text}\" is not one of {string.Join(", ", Enum.GetNames(type))}");
                    return false;
                }
                if (type == typeof(Vector2))
                {
                    var xy = text.Split(',');
                    // The comma separates the two numbers, so "1,5,2" has three parts and is
                    // refused; the decimal sign is a point.
                    if (xy.Length == 2 && float.TryParse(xy[0], NumberStyles.Float, inv, out var x) && float.TryParse(xy[1], NumberStyles.Float, inv, out var y))
                    {
                        value = new Vector2(x, y);
                        return true;
                    }
                }
                break;
        }
        context.problem($"property \"{p.name}\": \"{text}\" is not a valid {expected}");
        return false;
    }

    /// <summary>
    /// Needs a type name of at least one letter, as it reads the first: "an int", "a float".
    /// </summary>
    private static string Article(string type) => (type[0] is 'a' or 'e' or 'i' or 'o' or 'u' ? "an " : "a ") + type;

    /// <summary>Tiled's colours: "#AARRGGBB" or "#RRGGBB".</summary>
    public static bool TryColour(string text, out Color colour)
    {
        colour = default;
        if (text.Length is not (7 or 9) || text[0] != '#' ||
            !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits leave the top byte 0, which would be fully transparent, so alpha is 255 then.
        // "#80FF0000" gives alpha 128 and red 255.
        uint a = text.Length == 9 ? v >> 24 : 255;
        colour = new Color((int)(v >> 16 & 255), (int)(v >> 8 & 255), (int)(v & 255), (int)a);
        return true;
    }

    /// <summary>A colour as Tiled writes it.</summary>
    public static string ColourText(Color c) => $"#{c.A:x2}{c.R:x2}{c.G:x2}{c.B:x2}";
}

/// <summary>What binding needs of the level around the object.</summary>
public sealed class BindContext
{
    public required TemplateCatalogue templates { get; init; }
    public required Assets assets { get; init; }
    public required Func<int, GameObject?> objectById { get; init; }
    /// <summary>
    /// Convert and Single call this once before the false they return, and callers pass that false
    /// up silently, so one mistake is counted once.
    /// </summary>
    public required Action<string> problem { get; init; }

    /// <summary>The folder of the map, so a file property (written relative to the map) can be
    /// found under the content folder.</summary>
    public string? mapFolder { get; init; }

    /// <summary>A file property as a path under the content folder ("sounds/x.wav"), or null
    /// when it points outside it.</summary>
    internal string? ContentPath(string text)
    {
        // A rooted path would make Path.Combine drop the folder before it, so it is refused at the
        // start.
        if (text == "" || Path.IsPathRooted(text)) return null;
        var root = Path.GetFullPath(assets.root);
        string? inside = null;
        // Tiled writes a file relative to the map; a name from the content folder works too.
        foreach (var from in (ReadOnlySpan<string?>)[mapFolder, root])
        {
            if (from == null) continue;
            // Resolves any ".." first, so the test below sees where the path really leads:
            // "../sounds/x.wav" from a map in "maps" becomes "sounds/x.wav" under the root.
            var full = Path.GetFullPath(Path.Combine(from, text));
            // The separator at the end keeps a sibling such as "content2" from passing as inside
            // "content".
            if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            var relative = Path.GetRelativePath(root, full).Replace('\\', '/');
            // A file that exists wins at once, with the map's folder tried before the content
            // root.
            if (File.Exists(full)) return relative;
            // Otherwise the first candidate inside the root is kept, and whether that asset exists
            // is left to the caller's check.
            inside ??= relative;
        }
        return inside;
    }
}
