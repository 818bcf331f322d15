using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.UI;

/// <summary>A status timer (poison or freeze): shown when the hero is struck by it, its child
/// "Slider" filling over the effect's length; it hides itself once the run is over.</summary>
public sealed class UICurse : Behaviour
{
    public bool timerEnded;
    public Slider? slider;
    public float timer;
    public float currentTimer;

    protected override void Start() => slider ??= Bar();

    /// <summary>Runs the timer for <paramref name="timer"/> seconds from empty; a call during a run restarts it.</summary>
    public void startTimer(float timer)
    {
        // The timer waits inactive, so its start step may not have run yet.
        slider ??= Bar();
        TimerBar.Start(gameObject, slider, timer, ref timerEnded, ref currentTimer, ref this.timer);
    }

    protected override void Update() => TimerBar.Step(gameObject, slider, Time.deltaTime, ref timerEnded, ref currentTimer, timer);

    private Slider? Bar() => gameObject.FindChild("Slider")?.GetComponent<Slider>();
}
