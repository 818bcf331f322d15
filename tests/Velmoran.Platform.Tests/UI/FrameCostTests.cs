/*
 * Checks that a running frame allocates no managed memory on its thread. The test builds a scene
 * with an animated hero, a looping sprite, a button with a label and a slider, then drives them
 * all through Frame, which sets inputs, steps the engine and lays out the interface. Sixty frames
 * warm everything up before the allocation counter is read around three runs of 200 frames. The
 * counter component shows that pointer events really arrived.
 */
using Microsoft.Xna.Framework;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Rendering;
using Velmoran.Platform.Tests.Animation;
using Velmoran.Platform.UI;

namespace Velmoran.Platform.Tests.UI;

public class FrameCostTests
{
    /// <summary>
    /// Only raises a number, so the probe adds no allocation of its own to the measurement.
    /// </summary>
    private sealed class Counter : Platform.Core.Behaviour
    {
        public int events;
        protected internal override void OnPointerDown(Platform.Input.PointerEvent e) => events++;
        protected internal override void OnPointerUp(Platform.Input.PointerEvent e) => events++;
        protected internal override void OnPointerEnter(Platform.Input.PointerEvent e) => events++;
        protected internal override void OnPointerExit(Platform.Input.PointerEvent e) => events++;
        protected internal override void OnDrag(Platform.Input.PointerEvent e) => events++;
    }

    [Fact]
    public void Animating_laying_out_and_routing_pointers_allocate_nothing_once_running()
    {
        var ui = new InterfaceFixture();
        var atlas = AnimatorTests.HeroAtlas();
        var hero = new AnimatorController("hero") { atlas = atlas };
        hero.AddFlag("isRunning");
        hero.AddState(AnimatorState.Sprite("idle", atlas.Animation("idle")));
        hero.AddState(AnimatorState.Sprite("run", atlas.Animation("run")));
        hero.AddTransition(AnimatorController.AnyState, "run", [new("isRunning", true)]);
        hero.AddTransition("run", "idle", [new("isRunning", false)]);
        var body = ui.Scene.CreateObject("Hero_body");
        body.AddComponent<SpriteRenderer>();
        var animator = body.AddComponent<Animator>();
        animator.controller = hero;

        var panel = ui.Panel("dialog");
        var pad = ui.Widget("pad", panel, Vector2.Zero, new Vector2(200, 100), new Vector2(200, 100));
        var counter = pad.AddComponent<Counter>();
        pad.AddComponent<Button>();
        ui.Widget("label", pad, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 40), image: false).AddComponent<Text>();
        var bar = ui.Widget("bar", panel, Vector2.Zero, new Vector2(800, 100), new Vector2(400, 40));
        bar.AddComponent<Slider>();
        ui.Widget(Slider.FillName, bar, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40));
        var puff = ui.Scene.CreateObject("puff");
        puff.AddComponent<SpriteRenderer>();
        puff.AddComponent<SpriteAnimator>().animation = atlas.Animation("idle");

        void Frame(int i)
        {
            // Flips every ten frames, so both transitions, to run and back to idle, keep happening
            // while the test measures.
            animator.SetBool("isRunning", i % 20 < 10);
            // Moves one unit a frame from 150 to 249 and is held down for 15 frames of every 30,
            // mixing presses, drags and releases. The pointer below does the same further right
            // with a cycle of 40.
            ui.Engine.Input.SetPointer(0, ui.At(150 + i % 100, 100), i % 30 < 15);
            ui.Engine.Input.SetPointer(2, ui.At(700 + i % 200, 100), i % 40 < 20);
            ui.f.Step();
            ui.Engine.Interface.Layout();
        }

        // Sixty frames hold three full cycles of the hero and at least one of each pointer press,
        // so first-time costs such as compiling methods and growing buffers fall before the
        // measurement.
        for (int i = 0; i < 60; i++) Frame(i);
        // The quietest of three runs: with other tests running the runtime now and then charges
        // a thread a few bytes at a random place, while an allocation of ours shows in every run.
        long quietest = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Each run repeats frame numbers 60 to 259, and so the same inputs.
            for (int i = 60; i < 260; i++) Frame(i);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, quietest);
        // Without this the zero above could come from a scene in which no pointer ever hit
        // anything.
        Assert.True(counter.events > 20, "the pointers reached the pad");
    }
}
