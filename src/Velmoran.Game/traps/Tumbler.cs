using System.Collections;
using Velmoran.Game.LevelObjects;
using Velmoran.Game.Progress;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Traps;

/// <summary>
/// A lever the hero pulls with the action: its own children go (the glint that marks it), the
/// view shakes and 0.4 s later its targets play their activation animation, or are activated
/// in full (a torch lights, a chest opens). It acts once unless its item allows repeated use.
/// </summary>
public sealed class Tumbler : Behaviour
{
    public const float ActDelay = 0.4f;
    public const float SustainedFadeOut = 0.1f;
    private static readonly WaitForSeconds ActingDelay = new(ActDelay);

    public bool isActivated;
    [LevelField] public Common_item[] actvationItems = [];
    [LevelField] public bool shakeCam;
    /// <summary>0: one short shake; otherwise the view shakes this many seconds, then settles.</summary>
    [LevelField] public float shakeCamDuration;
    private AudioSource? soundPlayer;
    [LevelField] public bool activateAnimation = true;
    /// <summary>The latest sustained shake.</summary>
    public CameraShake.Shake? cShake;

    /// <summary>A pull waiting to act, and then to fade its sustained shake, in delays made
    /// once. A pull made while all of them are busy waits in routines instead: each pull keeps
    /// its own time however fast the lever is pulled.</summary>
    private sealed class Pull
    {
        public Delay acting = null!, fading = null!;
        public CameraShake.Shake? shake;
        public bool busy => acting.isRunning || fading.isRunning;
    }

    private readonly Pull[] pulls = new Pull[4];

    public Tumbler()
    {
        for (int i = 0; i < pulls.Length; i++)
        {
            var pull = new Pull();
            pull.acting = new Delay(this, () => Act(pull));
            pull.fading = new Delay(this, () => pull.shake!.StartFadeOut(SustainedFadeOut));
            pulls[i] = pull;
        }
    }

    /// <summary>Pulls the lever (the hero's action, through its <see cref="Common_item"/>).</summary>
    public bool activateItem()
    {
        isActivated = true;
        GetComponent<Animator>()?.SetBool("isActivated", isActivated);
        // Every pull acts (a lever used any number of times), each 0.4 s after it was made.
        var free = Array.Find(pulls, p => !p.busy);
        if (free != null) free.acting.Start(ActDelay);
        else StartRoutine(activateItemDelay());
        soundPlayer = GetComponent<AudioSource>();
        soundPlayer?.PlayOneShot(GetComponent<Common_item>()?.soundActivation, GameTempSettings.UIEffectsLoudness);
        for (int i = 0; i < gameObject.childCount; i++) gameObject.GetChild(i).SetActive(false);
        return isActivated;
    }

    private IEnumerator activateItemDelay()
    {
        yield return ActingDelay;
        Act(null);
    }

    private void Act(Pull? pull)
    {
        if (shakeCam)
        {
            var shaker = CameraShake.Of(scene);
            if (shakeCamDuration != 0f)
            {
                cShake = shaker?.StartShake(2f, 3f, 0.2f);
                // Each sustained shake is faded by the pull that holds it: a lever pulled
                // again before the first shake ends must not leave that one running for ever.
                if (cShake != null && pull != null)
                {
                    pull.shake = cShake;
                    pull.fading.Start(shakeCamDuration);
                }
                else if (cShake != null) StartRoutine(stopCShake(cShake, shakeCamDuration));
            }
            else shaker?.ShakeOnce(4f, 3f, 0.1f, 2f);
        }
        for (int i = 0; i < actvationItems.Length; i++)
        {
            var target = actvationItems[i];
            if (target == null) continue;
            if (activateAnimation) target.activateAnimation();
            else target.activateItem(false);
        }
    }

    private IEnumerator stopCShake(CameraShake.Shake shake, float duration)
    {
        yield return new WaitForSeconds(duration);
        shake.StartFadeOut(SustainedFadeOut);
    }
}
