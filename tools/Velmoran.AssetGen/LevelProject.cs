using Velmoran.Game;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;

namespace Velmoran.AssetGen;

/// <summary>
/// The Tiled project for level designers, from the game's own registry of level kinds: the
/// project file, the object types file, a template per kind under levels/templates (old
/// templates of kinds that are gone are removed) and the page that lists the kinds.
/// </summary>
public static class LevelProject
{
    public static void Build(Output output, string contentRoot, string docsFolder)
    {
        var engine = new Engine(Path.Combine(Path.GetTempPath(), "velmoran-assetgen"), contentRoot);
        engine.Log.WriteToConsole = false;
        GameSetup.Configure(engine);
        var files = TiledProject.Files(engine);
        var templates = Path.Combine(contentRoot, "levels", TiledProject.TemplateFolder);
        if (Directory.Exists(templates))
            foreach (var old in Directory.GetFiles(templates, "*.tx"))
                if (!files.Any(f => Path.GetFullPath(Path.Combine(contentRoot, "levels", f.Path)) == Path.GetFullPath(old))) File.Delete(old);
        foreach (var (path, text) in files) output.WriteText("levels/" + path, text);
        var page = Path.Combine(docsFolder, "level_kinds.md");
        File.WriteAllText(page, TiledProject.KindsPage(engine));
        output.Written.Add((Path.GetRelativePath(contentRoot, page), new FileInfo(page).Length));
    }
}
