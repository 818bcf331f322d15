using System.Collections;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;

namespace Velmoran.Game.UI;

/// <summary>
/// A menu button that only makes sense once a game has been started (continue, save). It waits
/// for the game loader to read the saved progress, then shows itself only if a game exists.
/// </summary>
public sealed class UIMenuButton : Behaviour
{
    private static readonly WaitForSeconds LoaderDelay = new(0.5f);

    protected override void Start() => StartRoutine(showButtonDelay());

    private IEnumerator showButtonDelay()
    {
        yield return LoaderDelay;
        gameObject.SetActive(GameTempData.isGameActive);
    }
}
