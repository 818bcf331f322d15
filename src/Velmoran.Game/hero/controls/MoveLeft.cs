namespace Velmoran.Game.Heroes.Controls;

/// <summary>The on-screen button that runs the hero left.</summary>
public sealed class MoveLeft : MoveButton
{
    protected override void SetTouch(Movement movement, bool held) => movement.touchMoveLeft = held;
}
