using System.Diagnostics;
using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;
using Velmoran.Platform.Rendering;

// A headless scene as busy as a crowded level: 500 moving sprites, 100 dynamic bodies and 200
// triggers, stepped 600 frames at 60 frames a second. Prints the update time per frame and the
// bytes allocated per frame after warm-up.
const int Frames = 600, WarmUp = 120;
const float Frame = 1f / 60f;

var engine = new Engine(Path.Combine(Path.GetTempPath(), "velmoran-benchmark"));
engine.Log.WriteToConsole = false;
var scene = engine.CreateScene("benchmark");
var ground = scene.CreateObject("ground", new Vector3(0, -1, 0));
ground.AddComponent<BoxCollider>().size = new Vector2(400, 1);
for (int i = 0; i < 500; i++)
{
    var go = scene.CreateObject("sprite", new Vector3(i % 100, i / 100 * 2, 0));
    go.AddComponent<SpriteRenderer>();
    go.AddComponent(new Drift { phase = i });
}
for (int i = 0; i < 100; i++)
{
    var go = scene.CreateObject("body", new Vector3(i * 3 - 150, 2 + i % 5, 0));
    go.AddComponent<Rigidbody>();
    go.AddComponent<BoxCollider>().size = new Vector2(0.6f, 1);
}
for (int i = 0; i < 200; i++)
{
    var go = scene.CreateObject("trigger", new Vector3(i * 1.5f - 150, 0.5f, 0));
    var zone = go.AddComponent<BoxCollider>();
    zone.isTrigger = true;
    zone.size = new Vector2(1, 1);
}

var times = new double[Frames - WarmUp];
long allocated = 0;
for (int f = 0; f < Frames; f++)
{
    long bytes = GC.GetAllocatedBytesForCurrentThread();
    long start = Stopwatch.GetTimestamp();
    engine.Step(Frame);
    double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    if (f < WarmUp) continue;
    times[f - WarmUp] = ms;
    allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
}
Array.Sort(times);
Console.WriteLine($"frames measured: {times.Length} (after {WarmUp} warm-up frames)");
Console.WriteLine($"update median: {times[times.Length / 2]:F3} ms");
Console.WriteLine($"update p99:    {times[(int)(times.Length * 0.99)]:F3} ms");
Console.WriteLine($"allocated:     {allocated / (double)times.Length:F1} bytes/frame");

/// <summary>Moves its sprite back and forth, as decorations and effects do.</summary>
internal sealed class Drift : Behaviour
{
    public float phase;
    protected override void Update()
    {
        var p = gameObject.localPosition;
        gameObject.localPosition = new Vector3(p.X + MathF.Sin((float)Time.time + phase) * 0.01f, p.Y, p.Z);
    }
}
