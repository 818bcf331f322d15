using System.Collections;
using Velmoran.Platform.Core;

namespace Velmoran.Game.UI;

/// <summary>Starts the final titles a moment after the titles scene has opened its curtains.</summary>
public sealed class TitlesCue : Behaviour
{
    public LoadingScreen? titles;
    public float delay = 2.5f;

    protected override void Start() => StartRoutine(titlesDelay());

    private IEnumerator titlesDelay()
    {
        yield return new WaitForSeconds(delay);
        titles?.loadTitles();
    }
}
