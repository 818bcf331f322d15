/*
 * Registers scenes whose builders are iterators and checks how the engine advances them in
 * background loads, immediate loads and rehearsals. Build burns a known time for each piece and
 * records it in a list, so the tests can count the work done after each frame. Builders run
 * lazily: a piece is made only when the engine asks for the next step. A finished background build
 * appears as PendingScene and waits there until allowSceneActivation is set and another frame is
 * stepped. Registration lambdas capture the scene they are given, because a half-built or
 * withdrawn scene can't be reached through PendingScene.
 */
using System.Diagnostics;
using Velmoran.Platform.Core;
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.Physics;

namespace Velmoran.Platform.Tests.Core;

/// <summary>Scenes built in steps: a background load spreads them over frames within the build
/// budget and makes their bodies before the switch-over, a load at once builds them whole, a
/// dropped or damaged build leaves nothing behind, and a rehearsal builds a scene without it
/// ever running.</summary>
public sealed class SceneBuildStepsTests
{
    /// <summary>
    /// Twelve pieces of 1.5 ms make at least 18 ms of work in all.
    /// </summary>
    private const int Pieces = 12;
    private static readonly TimeSpan Piece = TimeSpan.FromMilliseconds(1.5);

    /// <summary>
    /// Records the object's name when Start is called, which tells a scene that ran from one that
    /// was only built. A null journal records nothing.
    /// </summary>
    private sealed class Starts : Behaviour
    {
        public List<string>? journal;
        protected internal override void Start() => journal?.Add(gameObject.name);
    }

    /// <summary>Twelve objects, each a piece of work of 1.5 ms; the given piece throws as a damaged map would.</summary>
    private static IEnumerable<object?> Build(Scene scene, List<string> built, List<string>? started = null, int damagedAt = -1,
        bool fault = false)
    {
        for (int i = 0; i < Pieces; i++)
        {
            // The check comes before any work, so damagedAt 8 leaves exactly pieces 0 to 7 built.
            // The exception type matters: InvalidDataException stands for damaged content,
            // InvalidOperationException for a fault in the code.
            if (i == damagedAt)
                throw fault ? new InvalidOperationException("piece " + i + " is broken") : new InvalidDataException("piece " + i + " is damaged");
            var clock = Stopwatch.StartNew();
            // Spins instead of sleeping, since a sleep can overshoot 1.5 ms by a wide margin and
            // upset the count of pieces per frame.
            while (clock.Elapsed < Piece) { }
            scene.CreateObject("piece " + i).AddComponent(new Starts { journal = started });
            // Added after the object exists and before the yield, so the list's count is the
            // number of finished pieces.
            built.Add("piece " + i);
            yield return null;
        }
    }

    [Fact]
    public void A_background_load_spreads_the_build_over_frames_within_the_budget()
    {
        var f = new SceneFixture();
        var built = new List<string>();
        f.Engine.RegisterSceneInSteps("11", s => Build(s, built));
        var load = f.Engine.LoadSceneAsync("11");
        var perFrame = new List<int>();
        int frames = 0;
        // The limit of 100 frames turns a build that never finishes into a failed assertion
        // instead of an endless loop.
        while (f.Engine.PendingScene == null && frames++ < 100)
        {
            int before = built.Count;
            f.Step();
            perFrame.Add(built.Count - before);
        }
        Assert.Equal(Pieces, built.Count);
        // A frame goes on only while its share is not spent: at most the pieces that fit, plus
        // the one that overran it.
        int fit = (int)Math.Ceiling(Engine.BuildBudget / Piece) + 1;
        Assert.All(perFrame, n => Assert.InRange(n, 0, fit));
        // Guards against a build that crawls as well as one that hurries. If fit were 4, at least
        // 12 / 4 = 3 frames must have done work; the text lists the pieces per frame on failure.
        Assert.True(perFrame.Count(n => n > 0) >= Pieces / fit, string.Join(", ", perFrame));
        // The build is complete, but the old scene still runs and progress holds at 0.9 because
        // activation has not been allowed.
        Assert.Equal("test", f.Engine.Scene.name);
        Assert.Equal(0.9f, load.progress);
        Assert.NotNull(f.Engine.PendingScene!.FindIncludingInactive("piece " + (Pieces - 1)));
        load.allowSceneActivation = true;
        f.Step();
        Assert.Equal("11", f.Engine.Scene.name);
        Assert.NotNull(f.Engine.Scene.Find("piece 0"));
    }

    [Fact]
    public void A_background_load_makes_every_body_and_collider_before_its_switch_over()
    {
        // More bodies than a step of the build makes, so they take several.
        const int Boxes = 100;
        var f = new SceneFixture();
        var boxes = new List<BoxCollider>();
        f.Engine.RegisterSceneInSteps("11", s => BoxesInSteps(s, Boxes, boxes));
        f.Engine.LoadSceneAsync("11");
        int frames = 0;
        while (f.Engine.PendingScene == null && frames++ < 100) f.Step();
        Assert.Equal(Boxes, boxes.Count);
        // Checked while the scene is still pending, so the bodies can't have come from the scene's
        // own first frame.
        Assert.All(boxes, box => Assert.True(box.built && box.GetComponent<Rigidbody>()!.body != null, box.gameObject.name));
    }

    private static IEnumerable<object?> BoxesInSteps(Scene scene, int count, List<BoxCollider> boxes)
    {
        for (int i = 0; i < count; i++)
        {
            // Boxes stand 2 units apart along x, giving each its own place.
            var go = scene.CreateObject("box " + i, new Microsoft.Xna.Framework.Vector3(i * 2, 0, 0));
            go.AddComponent<Rigidbody>();
            boxes.Add(go.AddComponent<BoxCollider>());
            // Yields after boxes 9, 19 and so on up to 99, which makes ten steps of ten boxes for
            // a count of 100.
            if (i % 10 == 9) yield return null;
        }
    }

    [Fact]
    public void A_scene_loaded_at_once_is_built_whole()
    {
        var f = new SceneFixture();
        var built = new List<string>();
        f.Engine.RegisterSceneInSteps("11", s => Build(s, built));
        // No frame is stepped here: LoadScene itself must run the iterator to its end and make the
        // result current before it returns.
        var scene = f.Engine.LoadScene("11");
        Assert.Equal(Pieces, built.Count);
        Assert.Same(scene, f.Engine.Scene);
        Assert.NotNull(scene.Find("piece " + (Pieces - 1)));
    }

    [Fact]
    public void A_load_dropped_mid_build_unloads_what_it_began_and_builds_no_more()
    {
        var f = new SceneFixture();
        var built = new List<string>();
        Scene? begun = null;
        f.Engine.RegisterSceneInSteps("11", s =>
        {
            begun = s;
            return Build(s, built);
        });
        f.Engine.RegisterScene("menu", s => s.CreateObject("menu"));
        f.Engine.LoadSceneAsync("11");
        f.Step();
        // The test needs the first frame to stop part way. With no piece or all twelve built, the
        // drop below would not be happening mid-build.
        Assert.InRange(built.Count, 1, Pieces - 1);
        int when = built.Count;
        var load = f.Engine.LoadSceneAsync("menu");
        // Asking for another scene unloads the unfinished one straight away, before any further
        // frame.
        Assert.True(begun!.isUnloaded);
        load.allowSceneActivation = true;
        f.Step(3);
        // An unchanged count shows that the abandoned iterator was not resumed during the three
        // frames.
        Assert.Equal(when, built.Count);
        Assert.Equal("menu", f.Engine.Scene.name);
    }

    [Fact]
    public void A_build_that_meets_damaged_content_mid_way_is_withdrawn_and_the_running_scene_stays()
    {
        var f = new SceneFixture();
        var built = new List<string>();
        Scene? begun = null;
        f.Engine.RegisterSceneInSteps("11", s =>
        {
            begun = s;
            return Build(s, built, damagedAt: 8);
        });
        var load = f.Engine.LoadSceneAsync("11");
        // The throw comes on the ninth request for a piece, so twenty frames suffice even at one
        // piece a frame. Step itself must not throw: the failure arrives through load.failed and
        // the log.
        f.Step(20);
        Assert.True(load.failed);
        Assert.False(f.Engine.IsLoading);
        Assert.Null(f.Engine.PendingScene);
        Assert.True(begun!.isUnloaded);
        Assert.Equal("test", f.Engine.Scene.name);
        Assert.Contains(f.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("piece 8 is damaged"));
    }

    /// <summary>
    /// The cases are a whole build, damaged content at piece 5 and a code fault at piece 5.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(5, false)]
    [InlineData(5, true)]
    public void A_rehearsal_builds_the_scene_without_running_it_and_leaves_the_running_scene_alone(int damagedAt, bool fault)
    {
        var f = new SceneFixture();
        var built = new List<string>();
        var started = new List<string>();
        Scene? rehearsed = null;
        f.Engine.RegisterSceneInSteps("11", s =>
        {
            rehearsed = s;
            return Build(s, built, started, damagedAt, fault);
        });
        int steps = 0;
        foreach (var _ in f.Engine.RehearseBuild("11"))
        {
            steps++;
            // The engine keeps running between rehearsal steps, so a rehearsed scene that was
            // wrongly made live would get its Start calls and fill the started list.
            f.Step();
        }
        // The loop must end normally even when the build throws: with damagedAt 5, pieces 0 to 4
        // are built and neither exception reaches the caller.
        Assert.Equal(damagedAt < 0 ? Pieces : damagedAt, built.Count);
        Assert.True(steps >= built.Count, "the rehearsal is one step a piece, so a host can spread it");
        Assert.True(rehearsed!.isUnloaded);
        Assert.Empty(started);
        Assert.Equal("test", f.Engine.Scene.name);
        Assert.False(f.Engine.IsLoading);
        Assert.DoesNotContain(f.Engine.Log.Lines, l => l.Level == LogLevel.Error);
        if (damagedAt >= 0)
        {
            // What stopped the rehearsal is met by the real load as before: a fault throws, and
            // damaged content withdraws the load and is reported.
            if (fault)
            {
                Assert.Throws<InvalidOperationException>(() => f.Engine.LoadScene("11"));
                return;
            }
            var load = f.Engine.LoadSceneAsync("11");
            f.Step(20);
            Assert.True(load.failed);
            Assert.Contains(f.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("piece 5 is damaged"));
            return;
        }
        // The real load afterwards builds it anew.
        var thrownAway = rehearsed;
        built.Clear();
        f.Engine.LoadScene("11");
        Assert.Equal(Pieces, built.Count);
        // The real load calls the registration lambda again, which reassigns rehearsed, so the
        // comparison needs the reference kept from before.
        Assert.NotSame(thrownAway, f.Engine.Scene);
        f.Step();
        // Twelve starts, not twenty-four: only the objects of the real load ever ran.
        Assert.Equal(Pieces, started.Count);
    }
}
