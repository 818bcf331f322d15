namespace Velmoran.Game.Heroes.Controls;

/// <summary>The on-screen button that runs the hero right.</summary>
public sealed class MoveRight : MoveButton
{
    protected override void SetTouch(Movement movement, bool held) => movement.touchMoveRight = held;
}
