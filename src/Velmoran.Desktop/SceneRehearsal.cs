using System.Diagnostics;
using Velmoran.Desktop.Rendering;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;

namespace Velmoran.Desktop;

/// <summary>
/// While the first scene (the menu) shows and no load is under way, builds every other scene
/// once and throws it away (see <see cref="Engine.RehearseBuild"/>), a few milliseconds a frame,
/// once the game's code has been compiled ahead: the first trip into a level then pays none of
/// the first-time costs of building it (code compiled, types set up, content read), and every
/// frame of it stays short. Spread over the menu's frames, it keeps them short too: only a piece
/// of first-time work may run over its share.
/// </summary>
internal sealed class SceneRehearsal
{
    private readonly Engine engine;
    private readonly string firstScene;
    private readonly Func<bool> ready;
    private readonly TextRenderer text;
    private readonly Queue<string> scenes;
    private readonly HashSet<string> images = new();
    private readonly HashSet<AudioClip> sounds = new();
    private IEnumerator<object?>? current;
    private string? currentName;
    private readonly Stopwatch spent = new();

    public SceneRehearsal(Engine engine, string firstScene, Func<bool> ready, TextRenderer text)
    {
        this.engine = engine;
        this.firstScene = firstScene;
        this.ready = ready;
        this.text = text;
        scenes = new Queue<string>(engine.SceneNames.Where(n => n != firstScene));
    }

    /// <summary>The share of a menu frame it may take: a quarter of a load's, as the menu has no
    /// hurry and a piece of first-time work can overrun it (all of it takes two or three seconds).</summary>
    public static readonly TimeSpan Budget = Engine.BuildBudget / 4;

    /// <summary>Every scene has been rehearsed.</summary>
    public bool Done { get; private set; }

    /// <summary>Rehearses for up to <paramref name="budget"/> of this frame, where it may.</summary>
    public void Advance(TimeSpan budget)
    {
        if (Done) return;
        if (engine.Scene.name != firstScene)
        {
            // Left the menu mid-way: that scene is thrown away now and rehearsed on the next visit.
            if (current != null) scenes.Enqueue(currentName!);
            Drop();
            return;
        }
        if (engine.IsLoading || !ready()) return;
        long start = Stopwatch.GetTimestamp();
        spent.Start();
        while (Stopwatch.GetElapsedTime(start) < budget)
        {
            if (current == null)
            {
                if (!scenes.TryDequeue(out currentName))
                {
                    Done = true;
                    spent.Stop();
                    engine.Log.Info($"every scene built once ahead in {spent.Elapsed.TotalMilliseconds:F0} ms of menu frames");
                    return;
                }
                current = engine.RehearseBuild(currentName).GetEnumerator();
            }
            if (!current.MoveNext())
            {
                Drop();
                continue;
            }
            if (current.Current is Scene built)
            {
                // What the window reads of a scene when it loads: its pictures, sounds and texts.
                images.Clear();
                sounds.Clear();
                SceneContent.Collect(built, text, images, sounds);
            }
        }
        spent.Stop();
    }

    private void Drop()
    {
        current?.Dispose();
        current = null;
    }
}
