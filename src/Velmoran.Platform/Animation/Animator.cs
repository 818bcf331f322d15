namespace Velmoran.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: boolean flags by name drive the
/// transitions between states; a state shows sprite frames (on the object's sprite renderer) or
/// tweens the object's interface panel. <see cref="Play"/> jumps to a state from its start.
/// </summary>
public sealed class Animator : Core.Behaviour
{
    private readonly Dictionary<string, bool> flags = new();

    public AnimatorController? controller { get; set; }

    /// <summary>Playback rate; 1 is normal.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Plays on unscaled time (interface panels keep moving while the game is paused).</summary>
    public bool unscaledTime { get; set; }

    public string currentState { get; private set; } = "";

    /// <summary>Seconds into the current state.</summary>
    public float stateTime { get; private set; }

    public void SetBool(string flag, bool value) => flags[flag] = value;

    public bool GetBool(string flag) => flags.TryGetValue(flag, out var v) && v;

    public bool HasFlag(string flag) => controller?.HasFlag(flag) ?? false;

    /// <summary>Jumps to the named state and plays it from its start.</summary>
    public void Play(string state)
    {
        currentState = state;
        stateTime = 0;
    }
}

/// <summary>The states, flags and transitions of an animator, defined in content.</summary>
public sealed class AnimatorController
{
    private readonly HashSet<string> flagNames = new();

    public AnimatorController(string name)
    {
        this.name = name;
    }

    public string name { get; }

    public bool HasFlag(string flag) => flagNames.Contains(flag);

    public void AddFlag(string flag) => flagNames.Add(flag);
}
