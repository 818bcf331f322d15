using Microsoft.Xna.Framework;
using Velmoran.Game.LevelObjects;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.Content;

/// <summary>
/// The level's items: what the hero lights, opens, breaks and picks up, as kinds a map places
/// and as the templates drop tables name.
/// </summary>
public static class ItemKinds
{
    /// <summary>Makes an object the hero's action can use: its <see cref="Common_item"/> and the
    /// area, <paramref name="size"/> wide and tall standing on the object's origin, that the
    /// hero's reach enters.</summary>
    public static Common_item MakeActivatable(GameObject root, Vector2 size)
    {
        var area = root.AddComponent<BoxCollider>();
        area.isTrigger = true;
        area.size = size;
        area.offset = new Vector2(0f, size.Y / 2f);
        var item = root.AddComponent<Common_item>();
        item.canBeActivated = true;
        return item;
    }
}
