namespace Velmoran.Desktop.Rendering;

internal enum DrawKind : byte { Sprite, Tiles, Line }

/// <summary>One thing to draw this frame, with everything its place in the order depends on.</summary>
internal struct DrawItem
{
    public int sortingLayer;
    public int sortingOrder;
    /// <summary>Depth: farther things (larger z) are drawn first.</summary>
    public float depth;
    public DrawKind kind;
    /// <summary>Index in the scene's list of that kind, which is creation order.</summary>
    public int index;
    public bool lit;
}

/// <summary>Back to front: sorting layer, order in layer, depth, then creation order.</summary>
internal sealed class DrawItemOrder : IComparer<DrawItem>
{
    public static readonly DrawItemOrder Instance = new();

    /// <summary>The comparison as a delegate made once, so sorting each frame allocates nothing.</summary>
    public static readonly Comparison<DrawItem> Comparison = Instance.Compare;

    /// <summary>Sorts a run of items as a frame does: the sort's code, generic over the item and
    /// so not compiled ahead, is then ready before the first frame sorts.</summary>
    public static void WarmUp() => new DrawItem[32].AsSpan().Sort(Comparison);

    public int Compare(DrawItem a, DrawItem b)
    {
        if (a.sortingLayer != b.sortingLayer) return a.sortingLayer.CompareTo(b.sortingLayer);
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder.CompareTo(b.sortingOrder);
        if (a.depth != b.depth) return b.depth.CompareTo(a.depth);
        if (a.kind != b.kind) return (int)a.kind - (int)b.kind;
        return a.index.CompareTo(b.index);
    }
}
