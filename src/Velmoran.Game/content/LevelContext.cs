using Velmoran.Game.Heroes;
using Velmoran.Game.Scenery;

namespace Velmoran.Game.Content;

/// <summary>What a level scene's builder hands to the parts it assembles.</summary>
public sealed class LevelContext
{
    /// <summary>The level's number (its scene's name).</summary>
    public int level;

    /// <summary>The level that follows, revealed when this one is finished (0: none).</summary>
    public int nextLevel;

    /// <summary>Whether finishing the level reveals <see cref="nextLevel"/>.</summary>
    public bool loadNextLevel;

    /// <summary>The level's track ("music/stage1").</summary>
    public string music = "";

    public Movement? hero;
    public MainCamera? camera;

    /// <summary>The level's loading curtains, once the interface is built.</summary>
    public UI.LoadingScreen? loadingScreen;

    /// <summary>The results dialog, once the interface is built: what the end sign opens.</summary>
    public Platform.Core.GameObject? resultsDialog;
}
