using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;
using Velmoran.Platform.UI;

namespace Velmoran.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: boolean flags by name drive the
/// transitions between states; a state shows sprite frames (on the object's sprite renderer or
/// interface image) or tweens the object's panel. <see cref="Play"/> jumps to a state from its start.
///
/// The animator runs after the frame's updates and routines (in LateUpdate), so flags set during
/// a frame take effect in that frame. Tweened positions and scales are offsets from the object's
/// rest pose: code that moves or scales the object meanwhile moves the rest pose, not the tween.
/// </summary>
public sealed class Animator : Core.Behaviour
{
    private AnimatorController? controllerField;
    private bool[] values = [];
    // Flags the controller does not declare: they drive nothing, but read back what was set.
    private Dictionary<string, bool>? undeclared;
    private HashSet<string>? warnedStates;
    private AnimatorState? state;
    private long enteredOnFrame = -1;

    private SpriteRenderer? spriteTarget;
    private Image? imageTarget;
    private PanelPose pose;
    private Vector2 appliedOffset;
    private float appliedScale = 1f;
    private Vector3 restScale = Vector3.One;
    private Vector3 lastWrittenScale = Vector3.One;
    private readonly float[] entryValues = new float[StateTween.ChannelCount];

    public AnimatorController? controller
    {
        get => controllerField;
        set
        {
            if (controllerField == value) return;
            var old = controllerField;
            var oldValues = values;
            controllerField = value;
            values = value == null ? [] : new bool[value.Flags.Count];
            // Flags keep their values across a change of controller, matched by name.
            if (old != null)
                for (int i = 0; i < oldValues.Length; i++)
                    (undeclared ??= new Dictionary<string, bool>())[old.Flags[i]] = oldValues[i];
            if (value != null && undeclared != null)
                foreach (var (flag, v) in undeclared)
                    if (value.FlagIndex(flag) is var index and >= 0) values[index] = v;
            state = null;
            currentState = "";
            stateTime = 0;
            if (started && value != null) EnterDefault();
        }
    }

    /// <summary>Playback rate; 1 is normal.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Plays on unscaled time, so panels keep moving while the game is paused. Unless set,
    /// an animator on an interface object (one with a rectangle) plays on unscaled time and any
    /// other on scaled time.</summary>
    public bool unscaledTime
    {
        get => unscaledChoice ?? GetComponent<RectTransform>() != null;
        set => unscaledChoice = value;
    }

    private bool? unscaledChoice;

    public string currentState { get; private set; } = "";

    /// <summary>Told the name of every state the animator enters, as it enters it.</summary>
    public event Action<Animator, string>? StateEntered;

    // The state time up to which the state's events have been sent.
    private float eventsSentTo;

    /// <summary>Seconds into the current state.</summary>
    public float stateTime { get; private set; }

    /// <summary>Play-throughs of the current state so far (1 once a one-shot has finished);
    /// a state of no length counts as finished.</summary>
    public float normalizedTime
    {
        get
        {
            float length = state?.length ?? 0f;
            return length > 0f ? stateTime / length : 1f;
        }
    }

    /// <summary>Sets a flag. A flag the controller does not declare changes nothing on screen,
    /// but reads back through <see cref="GetBool"/>.</summary>
    public void SetBool(string flag, bool value)
    {
        int index = controllerField?.FlagIndex(flag) ?? -1;
        if (index >= 0)
        {
            values[index] = value;
            return;
        }
        undeclared ??= new Dictionary<string, bool>();
        undeclared[flag] = value;
    }

    public bool GetBool(string flag)
    {
        int index = controllerField?.FlagIndex(flag) ?? -1;
        if (index >= 0) return values[index];
        return undeclared != null && undeclared.TryGetValue(flag, out var v) && v;
    }

    public bool HasFlag(string flag) => controllerField?.HasFlag(flag) ?? false;

    /// <summary>Jumps to the named state and plays it from its start (also when it is the current
    /// state). An unknown name is reported once and ignored.</summary>
    public void Play(string stateName)
    {
        var target = controllerField?.FindState(stateName);
        if (target == null)
        {
            warnedStates ??= new HashSet<string>();
            if (warnedStates.Add(stateName))
                scene.Log.Warning($"animator on {gameObject.name} has no state {stateName}");
            return;
        }
        Enter(target);
        if (started) ApplyPose();
    }

    protected internal override void Start()
    {
        spriteTarget = GetComponent<SpriteRenderer>();
        imageTarget = GetComponent<Image>();
        unscaledChoice ??= GetComponent<RectTransform>() != null;
        if (state == null) EnterDefault();
        else ApplyPose();
        enteredOnFrame = Time.frameCount;
    }

    protected internal override void LateUpdate()
    {
        var c = controllerField;
        if (c == null || state == null) return;
        if (enteredOnFrame != Time.frameCount)
            stateTime += (unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        SendEvents();
        var transitions = c.Transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (!CanFire(t)) continue;
            Enter(t.to);
            break;
        }
        ApplyPose();
    }

    private bool CanFire(AnimatorTransition t)
    {
        if (t.from == null ? t.to == state : t.from != state) return false;
        var conditions = t.conditions;
        for (int i = 0; i < conditions.Length; i++)
            if (values[conditions[i].flagIndex] != conditions[i].value) return false;
        return t.exitTime is not { } exit || stateTime >= exit * state!.length;
    }

    private void EnterDefault()
    {
        var c = controllerField;
        if (c == null) return;
        var first = c.FindState(c.defaultState);
        if (first == null) return;
        Enter(first);
        ApplyPose();
    }

    private void Enter(AnimatorState target)
    {
        state = target;
        currentState = target.name;
        stateTime = 0f;
        enteredOnFrame = started ? Time.frameCount : -1;
        eventsSentTo = -1f;
        StateEntered?.Invoke(this, target.name);
        if (state == target) SendEvents();
        if (target.tween != null)
        {
            BindPose();
            entryValues[(int)TweenChannel.Alpha] = pose.alpha;
            entryValues[(int)TweenChannel.Scale] = appliedScale;
            entryValues[(int)TweenChannel.X] = appliedOffset.X;
            entryValues[(int)TweenChannel.Y] = appliedOffset.Y;
        }
    }

    /// <summary>Sends the calls of the current state that fall after the last sent moment and
    /// at or before its time now; a looping state's calls come again on every loop.</summary>
    private void SendEvents()
    {
        var s = state;
        if (s == null || s.events.Count == 0 || stateTime <= eventsSentTo) return;
        float from = eventsSentTo, to = stateTime, length = s.length;
        eventsSentTo = to;
        bool loops = s.animation is { loop: true } && length > 0f;
        int firstLoop = loops && from > 0f ? (int)(from / length) : 0;
        int lastLoop = loops ? (int)(to / length) : 0;
        for (int loop = firstLoop; loop <= lastLoop; loop++)
        {
            var events = s.events;
            for (int i = 0; i < events.Count; i++)
            {
                float at = loop * length + events[i].time;
                if (at <= from || at > to) continue;
                gameObject.SendMessage(events[i].call);
                // The call may have changed the state or destroyed the object.
                if (state != s || destroyed) return;
            }
        }
    }

    private void BindPose()
    {
        if (pose.isBound) return;
        pose.Bind(gameObject);
        restScale = lastWrittenScale = pose.scale;
    }

    private void ApplyPose()
    {
        var s = state;
        if (s == null) return;
        if (s.animation != null)
        {
            var frame = s.animation.FrameAt(stateTime);
            if (spriteTarget != null) spriteTarget.sprite = frame;
            else if (imageTarget != null) imageTarget.sprite = frame;
        }
        else if (s.tween != null) ApplyTween(s.tween);
    }

    private void ApplyTween(StateTween tween)
    {
        float p = tween.duration > 0f ? Easing.Apply(tween.ease, stateTime / tween.duration) : 1f;
        if (tween.Drives(TweenChannel.Alpha)) pose.alpha = Math.Clamp(Channel(tween, TweenChannel.Alpha, p), 0f, 1f);
        if (tween.Drives(TweenChannel.Scale))
        {
            var current = pose.scale;
            // Someone else rescaled the object since our last write: that is its new rest scale.
            if (current != lastWrittenScale) restScale = appliedScale != 0f ? current / appliedScale : current;
            appliedScale = Channel(tween, TweenChannel.Scale, p);
            lastWrittenScale = restScale * appliedScale;
            pose.scale = lastWrittenScale;
        }
        bool x = tween.Drives(TweenChannel.X), y = tween.Drives(TweenChannel.Y);
        if (x || y)
        {
            var offset = new Vector2(
                x ? Channel(tween, TweenChannel.X, p) : appliedOffset.X,
                y ? Channel(tween, TweenChannel.Y, p) : appliedOffset.Y);
            pose.position = pose.position - appliedOffset + offset;
            appliedOffset = offset;
        }
    }

    private float Channel(StateTween tween, TweenChannel channel, float p)
    {
        int i = (int)channel;
        float from = tween.hasFrom[i] ? tween.from[i] : entryValues[i];
        float to = tween.hasTo[i] ? tween.to[i] : from;
        return from + (to - from) * p;
    }
}
