using System.Runtime.CompilerServices;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Rendering;

/// <summary>
/// The images and sounds a scene's objects refer to, inactive ones included: what the host must
/// have loaded to show and play the scene. Read once per scene change, while the next scene waits
/// behind the curtains, so its pictures can be decoded before it takes over and the pictures the
/// scene before used can be kept or freed.
/// </summary>
internal static class SceneContent
{
    public static void Collect(Scene scene, TextRenderer text, HashSet<string> images, HashSet<AudioClip> sounds)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], text, images, sounds, kept: false);
        // And what the scene keeps ready to spawn in play (a cloud drifting in, a coin's sparkle),
        // whose pictures would otherwise be decoded the first time one appears.
        var copies = new List<GameObject>();
        scene.GetKeptCopies(copies);
        for (int i = 0; i < copies.Count; i++) Collect(copies[i], text, images, sounds, kept: true);
    }

    /// <summary>Compiles the walk over a scene's objects, which is never compiled ahead (see
    /// below), before the first scene needs it.</summary>
    public static void WarmUp() =>
        RuntimeHelpers.PrepareMethod(((Action<GameObject, TextRenderer, HashSet<string>, HashSet<AudioClip>, bool>)Collect).Method.MethodHandle);

    // Runs over every cell of a level's tile layers: compiled optimised from its first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Collect(GameObject go, TextRenderer text, HashSet<string> images, HashSet<AudioClip> sounds, bool kept)
    {
        // A kept copy is put away as destroyed, whole: it is still what will show.
        if (go.isDestroyed && !kept) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case SpriteRenderer { sprite: { } sprite }:
                    images.Add(sprite.atlas.imagePath);
                    break;
                case TileLayer tiles:
                    for (int y = 0; y < tiles.height; y++)
                        for (int x = 0; x < tiles.width; x++)
                            if (tiles[x, y] is { } tile) images.Add(tile.atlas.imagePath);
                    break;
                case Image { sprite: { } sprite }:
                    images.Add(sprite.atlas.imagePath);
                    break;
                case Text label when text.Font(label.font) is { } font:
                    images.Add(font.imagePath);
                    break;
                case Animator { controller: { } controller }:
                    if (controller.atlas != null) images.Add(controller.atlas.imagePath);
                    foreach (var state in controller.States.Values)
                        if (state.animation is { frames: [var first, ..] }) images.Add(first.atlas.imagePath);
                    break;
                case SpriteAnimator { animation: { frames: [var first, ..] } }:
                    images.Add(first.atlas.imagePath);
                    break;
                case AudioSource { clip: { } clip }:
                    sounds.Add(clip);
                    break;
            }
        }
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], text, images, sounds, kept);
    }
}
