using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;
using Velmoran.Platform.Input;

namespace Velmoran.Platform.UI;

/// <summary>
/// Pointer routing. Each pointer (mouse id 0, fingers other ids) hits the topmost raycast-target
/// image under it; an event goes to the nearest object from the hit upwards whose behaviours
/// handle it (a button takes clicks, a slider presses and drags; one that does not react takes
/// nothing, and the event goes on upwards). What lies under the hit image never hears of it.
///
/// - Enter and exit follow the pointer from widget to widget, pressed or not.
/// - Down goes to the widget pressed. Drag goes there each frame the pointer moves while down.
/// - Up goes to the widget the pointer is over when it lifts, and also to the widget it was
///   pressed on when that is another one, so a pressed widget always hears its release.
/// - Click (and Button.onClick) needs down and up on the same widget.
/// - A finger that disappears from the input is released where it was last seen, then exits.
/// </summary>
public sealed partial class InterfaceSystem
{
    private sealed class PointerTrack
    {
        public int id;
        public bool seen, wasDown;
        /// <summary>Window pixels a drag has moved a scroll view's rows since the press.</summary>
        public float scrolled;
        public Vector2 lastPosition;
        public GameObject? hover, pressHit, press, click, drag;
        public Button? hoverButton;
        public Slider? slider;
        public Canvas? canvas;
        public readonly PointerEvent e = new();
    }

    private readonly List<PointerTrack> tracks = new();

    private void ForgetPointers()
    {
        for (int i = 0; i < tracks.Count; i++)
            if (tracks[i].hoverButton != null) tracks[i].hoverButton!.hovered = false;
        tracks.Clear();
    }

    private void RoutePointers(InputState input)
    {
        for (int i = 0; i < tracks.Count; i++) tracks[i].seen = false;
        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            var track = TrackOf(p.id, p.position);
            track.seen = true;
            Process(track, p.position, p.isDown);
            if (p.id == 0 && input.scrollWheel != 0f) ScrollViewAbove(HitTest(p.position))?.ScrollBy(-input.scrollWheel * ScrollView.WheelStep);
        }
        for (int i = tracks.Count - 1; i >= 0; i--)
        {
            var track = tracks[i];
            if (track.seen) continue;
            if (track.wasDown) Process(track, track.lastPosition, false);
            ChangeHover(track, null);
            HoverButton(track, null);
            tracks.RemoveAt(i);
        }
    }

    private PointerTrack TrackOf(int id, Vector2 position)
    {
        for (int i = 0; i < tracks.Count; i++)
            if (tracks[i].id == id) return tracks[i];
        var track = new PointerTrack { id = id, lastPosition = position };
        tracks.Add(track);
        return track;
    }

    private void Process(PointerTrack t, Vector2 position, bool down)
    {
        int at = HitIndex(position);
        var hit = at >= 0 ? items[at].gameObject : null;
        if (at >= 0 && !(down && t.wasDown)) t.canvas = items[at].canvas;

        var e = t.e;
        e.pointerId = t.id;
        e.position = position;
        e.delta = position - t.lastPosition;
        // A drag keeps the canvas it started on, wherever the pointer wanders.
        float factor = t.canvas?.scaleFactor ?? 1f;
        e.canvasDelta = new Vector2(e.delta.X / factor, -e.delta.Y / factor);
        t.lastPosition = position;

        ChangeHover(t, Handler(hit, PointerHooks.Enter | PointerHooks.Exit));
        HoverButton(t, ButtonUnder(hit));

        if (down && !t.wasDown)
        {
            PointerTakesOver();
            t.pressHit = hit;
            t.press = Handler(hit, PointerHooks.Down);
            t.click = Handler(hit, PointerHooks.Click);
            t.drag = Handler(hit, PointerHooks.Drag);
            t.slider = t.drag?.GetComponent<Slider>();
            t.scrolled = 0f;
            e.delta = e.canvasDelta = Vector2.Zero;
            Send(t.press, PointerHooks.Down, e);
            if (t.slider != null) SlideTo(t.slider, position);
        }
        else if (down && e.delta != Vector2.Zero && t.drag != null)
        {
            if (t.slider != null && Alive(t.drag)) SlideTo(t.slider, position);
            if (t.slider == null && t.drag.GetComponent<ScrollView>() is { } scroll)
            {
                float before = scroll.offset;
                scroll.ScrollBy(e.canvasDelta.Y);
                // A finger that scrolled the rows did not mean to press what it started on.
                t.scrolled += MathF.Abs(scroll.offset - before) * factor;
                if (t.scrolled > DragSlop) t.click = null;
            }
            Send(t.drag, PointerHooks.Drag, e);
        }
        else if (!down && t.wasDown)
        {
            var over = Handler(hit, PointerHooks.Up);
            var pressed = Alive(t.pressHit) ? Handler(t.pressHit, PointerHooks.Up) : null;
            Send(over, PointerHooks.Up, e);
            if (pressed != over) Send(pressed, PointerHooks.Up, e);
            if (t.click != null && Handler(hit, PointerHooks.Click) == t.click && Alive(t.click))
            {
                Send(t.click, PointerHooks.Click, e);
                t.click.GetComponent<Button>()?.Click();
            }
            t.pressHit = t.press = t.click = t.drag = null;
            t.slider = null;
        }
        t.wasDown = down;
    }

    /// <summary>Window pixels a finger may scroll the rows by and still press the button it started on.</summary>
    private const float DragSlop = 8f;

    private static ScrollView? ScrollViewAbove(GameObject? hit)
    {
        for (var o = hit; o != null; o = o.parent)
        {
            if (o.GetComponent<ScrollView>() is { } scroll) return scroll;
            if (o.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }

    private void ChangeHover(PointerTrack t, GameObject? target)
    {
        if (target == t.hover) return;
        var old = t.hover;
        t.hover = target;
        if (Alive(old)) Send(old, PointerHooks.Exit, t.e);
        Send(target, PointerHooks.Enter, t.e);
    }

    private void HoverButton(PointerTrack t, Button? button)
    {
        if (button == t.hoverButton) return;
        var old = t.hoverButton;
        t.hoverButton = button;
        if (old != null) old.hovered = HoveredByAnother(old, t);
        if (button != null) button.hovered = true;
    }

    private bool HoveredByAnother(Button button, PointerTrack except)
    {
        for (int i = 0; i < tracks.Count; i++)
            if (tracks[i] != except && tracks[i].hoverButton == button) return true;
        return false;
    }

    /// <summary>The reacting button nearest above a hit, within its canvas.</summary>
    private static Button? ButtonUnder(GameObject? hit)
    {
        for (var o = hit; o != null; o = o.parent)
        {
            if (o.GetComponent<Button>() is { reacts: true } button) return button;
            if (o.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }

    /// <summary>The topmost raycast-target image under a window pixel, or null.</summary>
    public GameObject? HitTest(Vector2 windowPixel)
    {
        int at = HitIndex(windowPixel);
        return at >= 0 ? items[at].gameObject : null;
    }

    private int HitIndex(Vector2 windowPixel)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.isRaycastTarget && item.screenRect.Contains(windowPixel) && Alive(item.gameObject)) return i;
        }
        return -1;
    }

    /// <summary>The nearest object from <paramref name="hit"/> upwards that handles the hook.</summary>
    private static GameObject? Handler(GameObject? hit, PointerHooks hook)
    {
        for (var o = hit; o != null; o = o.parent)
        {
            if (HandlesHook(o, hook)) return o;
            if (hook == PointerHooks.Click && o.GetComponent<Button>() is { reacts: true }) return o;
            if ((hook & (PointerHooks.Down | PointerHooks.Drag)) != 0 && o.GetComponent<Slider>() is { reacts: true }) return o;
            if (hook == PointerHooks.Drag && o.GetComponent<ScrollView>() != null) return o;
            if (o.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }

    private static bool HandlesHook(GameObject o, PointerHooks hook)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && b.isActiveAndEnabled && (b.hooks.Pointer & hook) != 0) return true;
        return false;
    }

    private static void Send(GameObject? target, PointerHooks hook, PointerEvent e)
    {
        if (!Alive(target)) return;
        var components = target!.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.isActiveAndEnabled || (b.hooks.Pointer & hook) == 0) continue;
            switch (hook)
            {
                case PointerHooks.Down: b.OnPointerDown(e); break;
                case PointerHooks.Up: b.OnPointerUp(e); break;
                case PointerHooks.Enter: b.OnPointerEnter(e); break;
                case PointerHooks.Exit: b.OnPointerExit(e); break;
                case PointerHooks.Drag: b.OnDrag(e); break;
                case PointerHooks.Click: b.OnPointerClick(e); break;
            }
        }
    }

    private static void SlideTo(Slider slider, Vector2 windowPixel)
    {
        var rect = slider.GetComponent<RectTransform>();
        if (rect == null || rect.screenRect.width <= 0f) return;
        float t = Math.Clamp((windowPixel.X - rect.screenRect.x) / rect.screenRect.width, 0f, 1f);
        slider.value = slider.minValue + t * (slider.maxValue - slider.minValue);
    }

    private static bool Alive(GameObject? o) => o != null && o.activeInHierarchy;
}
