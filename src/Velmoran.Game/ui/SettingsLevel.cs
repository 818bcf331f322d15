using Velmoran.Platform.Core;

namespace Velmoran.Game.UI;

/// <summary>
/// The per-level record on a scene's settings object: which level this scene is, what follows it,
/// and the once-per-visit advert marks. The scene is rebuilt on every load, so the marks start over
/// with each visit.
/// </summary>
public sealed class SettingsLevel : Behaviour
{
    /// <summary>This scene's level number; 0 in scenes that are not a level.</summary>
    public int currentLevel;

    /// <summary>Finishing this level reveals <see cref="nextLevel"/>.</summary>
    public bool loadNextLevel;

    public int nextLevel;

    /// <summary>The revive advert was used in this visit, or none can be offered.</summary>
    public bool onceRevived;

    /// <summary>The end-of-level reward advert was used in this visit, or none can be offered.</summary>
    public bool onceRewarded;

    /// <summary>The advert button whose advert is on screen; empty when none.</summary>
    public string currentAdBtn = "";
}
