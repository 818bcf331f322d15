using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.UI;

/// <summary>
/// The run of a timer bar that the attack cool-down and the status timers share: a start shows
/// the bar empty, each frame fills it by the time passed, and the frame after it is full the
/// bar hides itself.
/// </summary>
internal static class TimerBar
{
    public static void Start(GameObject go, Slider? slider, float length, ref bool timerEnded, ref float currentTimer, ref float timer)
    {
        go.SetActive(true);
        timerEnded = false;
        currentTimer = 0f;
        if (slider != null) slider.value = 0f;
        timer = length;
    }

    public static void Step(GameObject go, Slider? slider, float deltaTime, ref bool timerEnded, ref float currentTimer, float timer)
    {
        if (timerEnded)
        {
            go.SetActive(false);
            return;
        }
        if (timer > currentTimer)
        {
            currentTimer += deltaTime;
            if (slider != null) slider.value = currentTimer / timer;
        }
        else timerEnded = true;
    }
}
