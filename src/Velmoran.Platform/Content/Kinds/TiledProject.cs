using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Xml.Linq;
using Microsoft.Xna.Framework;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Content.Tiled;
using Velmoran.Platform.Core;

namespace Velmoran.Platform.Content;

/// <summary>
/// The files that let the Tiled editor offer the registered kinds, made from the registry so
/// the editor's list cannot drift from the code: a project file whose custom classes (usable
/// as objects) carry each kind's fields, types and defaults, read by Tiled 1.9 and later; the
/// object types file that Tiled 1.8 takes the same fields from (the project names it); and one
/// template per kind that has one. Lists and records (numbered and dotted properties) have no
/// declaration in either format: designers add them by hand.
/// </summary>
public static class TiledProject
{
    public const string ProjectFile = "velmoran.tiled-project";
    public const string ObjectTypesFile = "objecttypes.xml";
    public const string TemplateFolder = "templates";

    /// <summary>Every file, by its path relative to the levels folder, with its text.</summary>
    public static IReadOnlyList<(string Path, string Text)> Files(Engine engine)
    {
        var kinds = engine.Kinds;
        var defaults = Defaults(engine);
        var files = new List<(string, string)>
        {
            (ProjectFile, Project(kinds, defaults)),
            (ObjectTypesFile, ObjectTypes(kinds, defaults)),
        };
        foreach (var kind in kinds.All)
            if (kind.hasTemplate) files.Add(($"{TemplateFolder}/{kind.name}.tx", Template(kind, Atlas.PixelsPerUnit)));
        return files;
    }

    /// <summary>What a map object of each kind starts with when it sets nothing: each kind is
    /// built once, off stage, and its bound fields read back, so a value its builder sets (a
    /// background's parallax rate for its depth) is the default the editor shows.</summary>
    private static Dictionary<LevelField, object?> Defaults(Engine engine)
    {
        var result = new Dictionary<LevelField, object?>();
        var scene = new Scene(engine, "kind defaults");
        var map = new TiledMap("kinds.tmx", 1, 1, Atlas.PixelsPerUnit, Atlas.PixelsPerUnit, TiledProperties.None);
        try
        {
            foreach (var kind in engine.Kinds.All)
            {
                var source = new TiledObject { id = 1, type = kind.name, width = Atlas.PixelsPerUnit, height = Atlas.PixelsPerUnit };
                var root = scene.CreateObject(kind.name);
                var placement = new Placement(scene, map, source, Vector2.Zero, Vector2.Zero, Vector2.One, 0f, [], null, _ => { })
                {
                    BoxMin = new Vector2(-0.5f, -0.5f),
                };
                kind.build(root, placement);
                foreach (var field in kind.fields.Values)
                    result[field] = LevelFields.FindComponent(root, field.owner) is { } built ? field.Get(built) : field.Default;
            }
        }
        finally
        {
            scene.Unload();
        }
        return result;
    }

    /// <summary>The fields the editor can declare (plain values and references).</summary>
    private static IEnumerable<LevelField> Declared(Kind kind) =>
        kind.fields.Values.Where(f => f.tiledType is not ("list" or "record")).OrderBy(f => f.name, StringComparer.Ordinal);

    private static string Project(KindRegistry kinds, Dictionary<LevelField, object?> defaults)
    {
        var types = new JsonArray();
        int id = 1;
        foreach (var kind in kinds.All)
        {
            var members = new JsonArray();
            foreach (var field in Declared(kind))
                members.Add(new JsonObject
                {
                    ["name"] = field.name,
                    ["type"] = field.tiledType,
                    ["value"] = JsonDefault(field, defaults[field]),
                });
            types.Add(new JsonObject
            {
                ["color"] = LevelFields.ColourText(kind.editorColour),
                ["drawFill"] = true,
                ["id"] = id++,
                ["members"] = members,
                ["name"] = kind.name,
                ["type"] = "class",
                ["useAs"] = new JsonArray("object"),
            });
        }
        var project = new JsonObject
        {
            ["automappingRulesFile"] = "",
            ["commands"] = new JsonArray(),
            ["extensionsPath"] = "extensions",
            ["folders"] = new JsonArray("."),
            ["objectTypesFile"] = ObjectTypesFile,
            ["propertyTypes"] = types,
        };
        return project.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    private static string ObjectTypes(KindRegistry kinds, Dictionary<LevelField, object?> defaults)
    {
        var root = new XElement("objecttypes");
        foreach (var kind in kinds.All)
        {
            var type = new XElement("objecttype", new XAttribute("name", kind.name),
                new XAttribute("color", "#" + LevelFields.ColourText(kind.editorColour)[3..]));
            foreach (var field in Declared(kind))
                type.Add(new XElement("property", new XAttribute("name", field.name), new XAttribute("type", field.tiledType),
                    new XAttribute("default", TextDefault(field, defaults[field]))));
            root.Add(type);
        }
        return Xml(root);
    }

    private static string Template(Kind kind, int tileSize)
    {
        var o = new XElement("object", new XAttribute("name", kind.name), new XAttribute("type", kind.name));
        if (kind.editorShape == TiledShape.Point) o.Add(new XElement("point"));
        else
        {
            o.Add(new XAttribute("width", Number(kind.editorSize.X * tileSize)), new XAttribute("height", Number(kind.editorSize.Y * tileSize)));
            if (kind.editorShape == TiledShape.Ellipse) o.Add(new XElement("ellipse"));
        }
        return Xml(new XElement("template", o));
    }

    private static string Xml(XElement root)
    {
        var text = new StringBuilder();
        var settings = new System.Xml.XmlWriterSettings { Indent = true, IndentChars = " ", OmitXmlDeclaration = true, NewLineChars = "\n" };
        using (var writer = System.Xml.XmlWriter.Create(text, settings)) root.WriteTo(writer);
        return "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n" + text + "\n";
    }

    /// <summary>A page for designers: every kind, what it is, and its fields with their types
    /// and defaults.</summary>
    public static string KindsPage(Engine engine)
    {
        var kinds = engine.Kinds;
        var defaults = Defaults(engine);
        var page = new StringBuilder("# Level object kinds\n\n");
        page.Append("Made from the game's registry by `dotnet run --project tools/Velmoran.AssetGen -- tiled`; ");
        page.Append("do not edit by hand. A map object's type names its kind; its custom properties set the fields below.\n");
        page.Append("A list takes numbered properties (`targets.0`, `targets.1`, …), a record's fields dotted ones (`drops.0.chance`).\n");
        foreach (var kind in kinds.All)
        {
            page.Append($"\n## {kind.name}\n\n");
            if (kind.description != "") page.Append(kind.description).Append("\n\n");
            if (kind.fields.Count == 0)
            {
                page.Append("No properties.\n");
                continue;
            }
            page.Append("| property | type | default |\n| --- | --- | --- |\n");
            foreach (var field in kind.fields.Values.OrderBy(f => f.name, StringComparer.Ordinal))
                page.Append($"| `{field.name}` | {field.tiledType} | {(field.tiledType is "list" or "record" ? "" : TextDefault(field, defaults[field]))} |\n");
        }
        return page.ToString();
    }

    private static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static JsonNode? JsonDefault(LevelField field, object? value) => value switch
    {
        bool b => b,
        int i => i,
        float f => f,
        double d => d,
        Color c => LevelFields.ColourText(c),
        _ when field.tiledType == "object" => 0,
        var other => TextOf(other),
    };

    private static string TextDefault(LevelField field, object? value) => value switch
    {
        bool b => b ? "true" : "false",
        int i => i.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        Color c => LevelFields.ColourText(c),
        _ when field.tiledType == "object" => "0",
        var other => TextOf(other),
    };

    private static string TextOf(object? value) => value switch
    {
        null => "",
        Template t => t.name,
        AudioClip clip => "../" + clip.path,
        Vector2 v => $"{Number(v.X)},{Number(v.Y)}",
        _ => value.ToString() ?? "",
    };
}
