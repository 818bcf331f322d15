using Velmoran.Platform.Core;

namespace Velmoran.Game.LevelObjects;

/// <summary>One row of a drop table (items and enemies roll their own): the template spawned
/// when the row succeeds, its chance in percent, and the sign an item's drop multiplies the
/// copy's horizontal scale by. Levels set rows as dotted properties ("itemsInside.0.item").</summary>
public sealed class DropItem
{
    public Template? item;
    public float chance;
    public int direction = 1;
}
