using Velmoran.Game.Heroes;
using Velmoran.Game.Scenery;
using Velmoran.Platform.UI;

namespace Velmoran.Game.Content;

/// <summary>What a level scene's builder hands to the parts it assembles.</summary>
public sealed class LevelContext
{
    /// <summary>The level's number (its scene's name).</summary>
    public int level;

    /// <summary>The level that follows, revealed when this one is finished (0: none).</summary>
    public int nextLevel;

    public Movement? hero;
    public MainCamera? camera;

    /// <summary>The canvas of the on-screen controls.</summary>
    public Canvas? hud;
}
