/*
 * Builds a scene with one canvas for the interface tests and drives it with simulated pointers and
 * keys. Tests add widgets, which hang on the canvas when no parent is given, then call Pointer,
 * Lift or Press, which change the input and step the engine so that the result can be checked at
 * once. Positions are given in canvas units, and At turns them into window pixels. Pads write to
 * the fixture's one journal, so the order of hooks across several objects can be compared.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Velmoran.Platform.Core;
using Velmoran.Platform.Input;
using Velmoran.Platform.Tests.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Platform.Tests.UI;

/// <summary>Writes every pointer hook it receives into a shared journal as "object.Hook".</summary>
internal sealed class PointerJournal : Behaviour
{
    /// <summary>
    /// Pad replaces this list with the fixture's, so hooks of several pads land in one sequence.
    /// </summary>
    public List<string> journal = new();
    /// <summary>
    /// Sums of the drags so far: dragged in window pixels with y down, draggedOnCanvas in canvas
    /// units with y up.
    /// </summary>
    public Vector2 dragged, draggedOnCanvas;
    private string Name => gameObject.name;
    protected internal override void OnPointerDown(PointerEvent e) => journal.Add(Name + ".Down");
    protected internal override void OnPointerUp(PointerEvent e) => journal.Add(Name + ".Up");
    protected internal override void OnPointerEnter(PointerEvent e) => journal.Add(Name + ".Enter");
    protected internal override void OnPointerExit(PointerEvent e) => journal.Add(Name + ".Exit");
    protected internal override void OnPointerClick(PointerEvent e) => journal.Add(Name + ".Click");
    protected internal override void OnDrag(PointerEvent e)
    {
        journal.Add(Name + ".Drag");
        dragged += e.delta;
        draggedOnCanvas += e.canvasDelta;
    }
}

/// <summary>A scene with one 1920x1080 reference canvas in a window of the given size.</summary>
internal sealed class InterfaceFixture
{
    public readonly SceneFixture f = new();
    public readonly List<string> journal = new();

    public InterfaceFixture(int width = 1920, int height = 1080)
    {
        f.Engine.Screen.Set(width, height, false);
        CanvasObject = Scene.CreateObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public Scene Scene => f.Scene;
    public Engine Engine => f.Engine;
    public GameObject CanvasObject { get; }
    public Canvas Canvas { get; }

    /// <summary>A rectangle of <paramref name="size"/> whose pivot (its centre) sits at
    /// <paramref name="position"/> from an anchor point of its parent.</summary>
    public GameObject Widget(string name, GameObject? parent, Vector2 anchor, Vector2 position, Vector2 size, bool image = true)
    {
        var go = Scene.CreateObject(name, default, parent ?? CanvasObject);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors on one point the parent's size adds nothing, so sizeDelta is the whole
        // size.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        if (image) go.AddComponent<Image>();
        return go;
    }

    /// <summary>A 200x100 widget centred at a canvas point of the full-window canvas, with a journal.</summary>
    public GameObject Pad(string name, float x, float y, GameObject? parent = null)
    {
        var go = Widget(name, parent, Vector2.Zero, new Vector2(x, y), new Vector2(200, 100));
        go.AddComponent<PointerJournal>().journal = journal;
        return go;
    }

    public GameObject Panel(string name, GameObject? parent = null)
    {
        var go = Scene.CreateObject(name, default, parent ?? CanvasObject);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        go.AddComponent<CanvasGroup>();
        return go;
    }

    /// <summary>The window pixel of a canvas point (canvas y runs up, window y down).</summary>
    public Vector2 At(float x, float y)
    {
        var window = new Vector2(Engine.Screen.width, Engine.Screen.height);
        // Window pixels per canvas unit: in a 3840x2160 window 6 / 3 = 2, so canvas point (200,
        // 100) is window pixel (400, 1960).
        float factor = InterfaceScale.PixelsPerInterfacePixel(window, Canvas.referenceResolution, Canvas.minimumResolution) / InterfaceScale.UnitsPerPixel;
        return new(x * factor, Engine.Screen.height - y * factor);
    }

    public void Pointer(int id, float x, float y, bool down)
    {
        Engine.Input.SetPointer(id, At(x, y), down);
        f.Step();
    }

    /// <summary>
    /// Removing a pointer that is still down also releases it: the step delivers Up, and Click if
    /// it was still over the pressed object.
    /// </summary>
    public void Lift(int id)
    {
        Engine.Input.RemovePointer(id);
        f.Step();
    }

    /// <summary>
    /// Shift is set before the key so that one step sees both. The second step runs with the keys
    /// up, so the same key pressed again counts as a new press.
    /// </summary>
    public void Press(Keys key, bool shift = false)
    {
        Engine.Input.SetKey(Keys.LeftShift, shift);
        Engine.Input.SetKey(key, true);
        f.Step();
        Engine.Input.SetKey(key, false);
        Engine.Input.SetKey(Keys.LeftShift, false);
        f.Step();
    }
}
