using Velmoran.Platform.Core;

namespace Velmoran.Game.UI;

/// <summary>The hidden cheat panel: it hides itself when the scene starts.</summary>
public sealed class UICheat : Behaviour
{
    protected override void Start()
    {
        gameObject.SetActive(false);
    }
}
