using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Velmoran.Platform.Input;

/// <summary>One pointer (mouse or a finger) as the host saw it this frame, in window pixels.</summary>
public struct Pointer
{
    public int id;
    public Vector2 position;
    public bool isDown;
}

/// <summary>A pointer event delivered to a widget's behaviours.</summary>
public sealed class PointerEvent
{
    public int pointerId;
    /// <summary>Window pixels, top-left origin.</summary>
    public Vector2 position;
    /// <summary>Movement since the pointer's previous event, in window pixels (y down).</summary>
    public Vector2 delta;
    /// <summary>The same movement in units of the canvas the pointer is on (y up): add it to an
    /// anchored position to keep a dragged widget under the finger at any window size.</summary>
    public Vector2 canvasDelta;
}

/// <summary>
/// The input of the current frame. The host fills it once per frame before stepping; behaviours
/// ask which keys are held or went down this frame. Escape doubles as the back key.
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[256];
    private readonly bool[] wasHeld = new bool[256];
    private readonly List<Pointer> pointers = new();

    public bool GetKey(Keys key) => held[(int)key & 0xff];

    /// <summary>True on the frame the key went down.</summary>
    public bool GetKeyDown(Keys key) => held[(int)key & 0xff] && !wasHeld[(int)key & 0xff];

    public bool GetKeyUp(Keys key) => !held[(int)key & 0xff] && wasHeld[(int)key & 0xff];

    public bool anyKeyDown
    {
        get
        {
            for (int i = 0; i < held.Length; i++) if (held[i] && !wasHeld[i]) return true;
            return false;
        }
    }

    /// <summary>Pointers currently known (down, or the hovering mouse).</summary>
    public IReadOnlyList<Pointer> Pointers => pointers;

    /// <summary>Starts a new frame: what was held becomes last frame's state.</summary>
    public void BeginFrame()
    {
        Array.Copy(held, wasHeld, held.Length);
    }

    public void SetKey(Keys key, bool down) => held[(int)key & 0xff] = down;

    /// <summary>Spends this frame's press of a key: whoever reads it later in the frame sees the
    /// key held but not pressed (the Space that clicks a focused button is not also a jump).</summary>
    public void Consume(Keys key) => wasHeld[(int)key & 0xff] = held[(int)key & 0xff];

    /// <summary>Releases every key (focus lost, scene changed).</summary>
    public void ReleaseAll() => Array.Clear(held);

    public void SetPointer(int id, Vector2 position, bool isDown)
    {
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].id != id) continue;
            pointers[i] = new Pointer { id = id, position = position, isDown = isDown };
            return;
        }
        pointers.Add(new Pointer { id = id, position = position, isDown = isDown });
    }

    public void RemovePointer(int id)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].id == id) { pointers.RemoveAt(i); return; }
    }
}
