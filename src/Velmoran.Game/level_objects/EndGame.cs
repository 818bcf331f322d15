using System.Collections;
using Microsoft.Xna.Framework;
using Velmoran.Game.Content;
using Velmoran.Game.Heroes;
using Velmoran.Game.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Physics;

namespace Velmoran.Game.LevelObjects;

/// <summary>
/// The way out at the end of the game: when the hero steps in, the game takes over its controls
/// and walks it out to the right for 3.7 s, then lifts <see cref="blockDisable"/>, lets it
/// stand and brings on the final titles behind the level's curtains. The game stays ended until
/// the titles begin.
/// </summary>
public sealed class EndGame : Behaviour
{
    public const float WalkSpeed = 2.7f;
    public const float WalkTime = 3.7f;

    /// <summary>A dialog to close as the walk begins.</summary>
    public GameObject? ui;

    /// <summary>The hero (a physics body and <see cref="Movement"/>); found by its tag at start when unset.</summary>
    public GameObject? hero;

    public bool move;

    /// <summary>Removed when the walk ends (a wall that held the way shut).</summary>
    [LevelField] public GameObject? blockDisable;

    /// <summary>The level's curtains, handed over by its interface: the final titles load
    /// behind them once the walk is over. Without them the hero is left standing.</summary>
    public LoadingScreen? loadingScreen;

    private Routine? walkHandle;
    private Rigidbody? body;

    protected override void Start()
    {
        hero ??= scene.FindWithTag("hero");
        body = hero?.GetComponent<Rigidbody>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (HeroReach.Of(other) == null) return;
        ui?.GetComponent<UIDialog>()?.closeDialog();
        GameTempSettings.gameEnd = true;
        // One walk, however often the hero's reach touches the zone: a touch after it ended
        // must not set the hero going again with nothing left to stop it.
        if (walkHandle != null) return;
        move = true;
        walkHandle = StartRoutine(walk());
    }

    protected override void Update()
    {
        if (!move || body == null) return;
        body.velocity = new Vector2(WalkSpeed, body.velocity.Y);
    }

    private IEnumerator walk()
    {
        var movement = hero?.GetComponent<Movement>();
        if (hero != null)
        {
            // Out of the level is to the right.
            var s = hero.localScale;
            hero.localScale = new Vector3(MathF.Abs(s.X), s.Y, s.Z);
        }
        if (movement != null) yield return movement.StartRoutine(movement.stopRunningAnimation(WalkTime));
        else yield return new WaitForSeconds(WalkTime);
        scene.Destroy(blockDisable);
        if (body != null) body.velocity = new Vector2(0f, body.velocity.Y);
        move = false;
        // The hero takes no more input: without the titles the game would end on a standstill.
        loadingScreen?.loadLevel(TitlesScene.Name);
    }
}
