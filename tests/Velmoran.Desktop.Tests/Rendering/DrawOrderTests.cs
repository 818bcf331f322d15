/*
 * Sorts a shuffled-free, hand-ordered list of draw items back from its reverse, to pin down which
 * keys DrawItemOrder.Comparison compares and in what order.
 */
using Velmoran.Desktop.Rendering;

namespace Velmoran.Desktop.Tests.Rendering;

public sealed class DrawOrderTests
{
    private static DrawItem Item(int layer, int order, float depth, int index, DrawKind kind = DrawKind.Sprite) =>
        new() { sortingLayer = layer, sortingOrder = order, depth = depth, index = index, kind = kind };

    [Fact]
    public void Things_are_drawn_by_layer_then_order_then_far_before_near_then_creation()
    {
        // The Tiles item has the lowest index yet follows sprites 1 and 4, so kind is compared
        // before index.
        var expected = new[]
        {
            Item(-300, 5, 0f, 9),                 // background layer first, whatever its order
            Item(0, -1, 0f, 8),
            Item(0, 0, 2f, 7),                    // deeper (farther) before nearer
            Item(0, 0, 0f, 1),
            Item(0, 0, 0f, 4),                    // same place in the order: older first
            Item(0, 0, 0f, 0, DrawKind.Tiles),
            Item(0, 3, -1f, 2),
            Item(200, -50, 9f, 3),
        };
        // Reversed, so a comparison that calls everything equal cannot pass.
        var items = expected.Reverse().ToArray();
        items.AsSpan().Sort(DrawItemOrder.Comparison);
        Assert.Equal(expected, items);
    }
}
