using Velmoran.Platform.Core;

namespace Velmoran.Game.UI;

/// <summary>Marks the controls editor's panel in the scene content; it has no state and no
/// operations of its own.</summary>
public sealed class UIControlPositionChange : Behaviour
{
}
