using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.UI;

/// <summary>The sword's cool-down bar: shown by each swing and filled over its recovery; it
/// hides itself once the run is over.</summary>
public sealed class UIAttackTimer : Behaviour
{
    public bool timerEnded;
    public Slider? slider;
    public float timer;
    public float currentTimer;

    protected override void Start() => slider ??= GetComponent<Slider>();

    /// <summary>Runs the bar for <paramref name="timer"/> seconds from empty; a call during a run restarts it.</summary>
    public void startTimer(float timer)
    {
        // The bar waits inactive, so its start step may not have run yet.
        slider ??= GetComponent<Slider>();
        TimerBar.Start(gameObject, slider, timer, ref timerEnded, ref currentTimer, ref this.timer);
    }

    protected override void Update() => TimerBar.Step(gameObject, slider, Time.deltaTime, ref timerEnded, ref currentTimer, timer);
}
