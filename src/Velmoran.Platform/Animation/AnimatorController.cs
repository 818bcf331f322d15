using System.Text.Json;
using System.Text.Json.Serialization;
using Velmoran.Platform.Content;

namespace Velmoran.Platform.Animation;

/// <summary>
/// The states, flags and transitions of an animator, defined in content
/// ("content/animators/&lt;name&gt;.json") or built in code. Flags are numbered in the order they
/// are declared so a running animator tests them without looking names up.
/// </summary>
public sealed partial class AnimatorController
{
    /// <summary>The source of a transition that may fire from every state but its own target.</summary>
    public const string AnyState = "any";

    private readonly Dictionary<string, int> flagIndices = new();
    private readonly List<string> flagNames = new();
    private readonly Dictionary<string, AnimatorState> states = new();
    private readonly List<AnimatorTransition> transitions = new();

    public AnimatorController(string name)
    {
        this.name = name;
    }

    public string name { get; }

    /// <summary>The atlas sprite states take their frames from, if any.</summary>
    public Atlas? atlas { get; set; }

    /// <summary>The state an animator enters when it starts; empty: the first state added.</summary>
    public string defaultState { get; set; } = "";

    public IReadOnlyList<string> Flags => flagNames;
    public IReadOnlyDictionary<string, AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public bool HasFlag(string flag) => flagIndices.ContainsKey(flag);

    public void AddFlag(string flag)
    {
        if (flagIndices.ContainsKey(flag)) return;
        flagIndices.Add(flag, flagNames.Count);
        flagNames.Add(flag);
    }

    /// <summary>The flag's number, or -1 when the controller does not know it.</summary>
    public int FlagIndex(string flag) => flagIndices.TryGetValue(flag, out var i) ? i : -1;

    public AnimatorState? FindState(string state) => states.GetValueOrDefault(state);

    public AnimatorState AddState(AnimatorState state)
    {
        if (!states.TryAdd(state.name, state))
            throw new ArgumentException($"animator {name} already has a state {state.name}");
        if (defaultState.Length == 0) defaultState = state.name;
        return state;
    }

    /// <summary>Adds a transition checked after those added before it. Conditions name flags the
    /// controller knows; <paramref name="from"/> is a state or <see cref="AnyState"/>.</summary>
    public AnimatorTransition AddTransition(string from, string to, IEnumerable<KeyValuePair<string, bool>>? when = null,
        float? exitTime = null)
    {
        AnimatorState? source = null;
        if (from != AnyState)
            source = FindState(from) ?? throw new ArgumentException($"animator {name}: transition from unknown state {from}");
        var target = FindState(to) ?? throw new ArgumentException($"animator {name}: transition to unknown state {to}");
        var conditions = new List<AnimatorCondition>();
        foreach (var (flag, value) in when ?? [])
        {
            int index = FlagIndex(flag);
            if (index < 0) throw new ArgumentException($"animator {name}: transition {from} -> {to} tests undeclared flag {flag}");
            conditions.Add(new AnimatorCondition(index, value));
        }
        var transition = new AnimatorTransition(source, target, conditions.ToArray(), exitTime);
        transitions.Add(transition);
        return transition;
    }

    // ---- file format -----------------------------------------------------------------------

    private sealed class FileJson
    {
        [JsonPropertyName("name")] public string? Name { get; set; }
        [JsonPropertyName("atlas")] public string? Atlas { get; set; }
        [JsonPropertyName("flags")] public List<string> Flags { get; set; } = new();
        [JsonPropertyName("defaultState")] public string? DefaultState { get; set; }
        [JsonPropertyName("states")] public Dictionary<string, StateJson> States { get; set; } = new();
        [JsonPropertyName("transitions")] public List<TransitionJson> Transitions { get; set; } = new();
    }

    private sealed class StateJson
    {
        [JsonPropertyName("animation")] public string? Animation { get; set; }
        [JsonPropertyName("tween")] public TweenJson? Tween { get; set; }
        [JsonPropertyName("events")] public List<EventJson> Events { get; set; } = new();
    }

    private sealed class EventJson
    {
        [JsonPropertyName("time")] public float Time { get; set; }
        [JsonPropertyName("call")] public string Call { get; set; } = "";
    }

    private sealed class TweenJson
    {
        [JsonPropertyName("duration")] public float Duration { get; set; }
        [JsonPropertyName("ease")] public string Ease { get; set; } = "linear";
        [JsonPropertyName("from")] public Dictionary<string, float> From { get; set; } = new();
        [JsonPropertyName("to")] public Dictionary<string, float> To { get; set; } = new();
    }

    private sealed class TransitionJson
    {
        [JsonPropertyName("from")] public string From { get; set; } = AnyState;
        [JsonPropertyName("to")] public string To { get; set; } = "";
        [JsonPropertyName("when")] public Dictionary<string, bool> When { get; set; } = new();
        [JsonPropertyName("exitTime")] public float? ExitTime { get; set; }
    }

    // The reader is generated at build time: start-up reads many controllers, and the general
    // reader would first look the format up by reflection and compile code for it.
    [JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
        // A null where the format has a value is damage, reported as the file's fault.
        RespectNullableAnnotations = true)]
    [JsonSerializable(typeof(FileJson))]
    private sealed partial class AnimatorFormat : JsonSerializerContext;

    /// <summary>Reads a file of every field from memory (see <see cref="Content.ContentFormats"/>).</summary>
    internal static void WarmUpFormat() => JsonSerializer.Deserialize(
        """{"name":"a","atlas":"a","flags":["a"],"defaultState":"a","states":{"a":{"animation":"a","tween":{"duration":1,"ease":"linear","from":{"a":0},"to":{"a":1}},"events":[{"time":0,"call":"a"}]}},"transitions":[{"from":"a","to":"a","when":{"a":true},"exitTime":1}]}""",
        AnimatorFormat.Default.FileJson);

    /// <summary>Reads a controller file. <paramref name="atlases"/> resolves the atlas the file
    /// names; sprite states need it. Faulty content throws <see cref="InvalidDataException"/>.</summary>
    public static AnimatorController Load(string path, Func<string, Atlas?>? atlases = null)
    {
        string fallbackName = Path.GetFileNameWithoutExtension(path);
        return Parse(File.ReadAllText(path), fallbackName, atlases);
    }

    /// <summary>Parses the text of a controller file (see <see cref="Load"/>).</summary>
    public static AnimatorController Parse(string json, string fallbackName, Func<string, Atlas?>? atlases = null)
    {
        FileJson file;
        try
        {
            file = JsonSerializer.Deserialize(json, AnimatorFormat.Default.FileJson) ?? throw new InvalidDataException("empty animator " + fallbackName);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"animator {fallbackName} is not valid: {e.Message}", e);
        }
        // The parser checks properties for nulls but not the entries of lists and tables.
        if (file.Flags.Contains(null!) || file.Transitions.Contains(null!) || file.States.Values.Any(s => s == null || s.Events.Contains(null!)))
            throw new InvalidDataException($"animator {fallbackName} has an empty entry where a value belongs");
        var controller = new AnimatorController(string.IsNullOrEmpty(file.Name) ? fallbackName : file.Name);
        if (!string.IsNullOrEmpty(file.Atlas))
            controller.atlas = atlases?.Invoke(file.Atlas)
                               ?? throw new InvalidDataException($"animator {controller.name}: atlas {file.Atlas} is not available");
        foreach (var flag in file.Flags) controller.AddFlag(flag);
        try
        {
            foreach (var (stateName, s) in file.States)
            {
                var state = controller.AddState(ReadState(controller, stateName, s));
                foreach (var e in s.Events)
                {
                    if (e.Call.Length == 0 || !float.IsFinite(e.Time) || e.Time < 0)
                        throw new ArgumentException($"animator {controller.name}: state {stateName} has an event without a call or with a bad time");
                    state.AddEvent(e.Time, e.Call);
                }
            }
            foreach (var t in file.Transitions) controller.AddTransition(t.From, t.To, t.When, t.ExitTime);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
        if (!string.IsNullOrEmpty(file.DefaultState))
        {
            if (controller.FindState(file.DefaultState) == null)
                throw new InvalidDataException($"animator {controller.name}: default state {file.DefaultState} does not exist");
            controller.defaultState = file.DefaultState;
        }
        return controller;
    }

    private static AnimatorState ReadState(AnimatorController controller, string stateName, StateJson s)
    {
        if (s.Animation != null && s.Tween != null)
            throw new ArgumentException($"animator {controller.name}: state {stateName} is both a sprite and a tween state");
        if (s.Animation != null)
        {
            var atlas = controller.atlas ?? throw new ArgumentException($"animator {controller.name}: state {stateName} plays an animation but no atlas is named");
            if (!atlas.Animations.TryGetValue(s.Animation, out var animation))
                throw new ArgumentException($"animator {controller.name}: atlas {atlas.name} has no animation {s.Animation}");
            return AnimatorState.Sprite(stateName, animation);
        }
        if (s.Tween != null)
        {
            var t = s.Tween;
            if (!float.IsFinite(t.Duration) || t.Duration < 0)
                throw new ArgumentException($"animator {controller.name}: state {stateName} has a bad duration");
            if (!Easing.TryParse(t.Ease, out var ease))
                throw new ArgumentException($"animator {controller.name}: state {stateName} has an unknown ease {t.Ease}");
            var tween = new StateTween(t.Duration, ease);
            foreach (var (channel, value) in t.From) tween.SetFrom(ParseChannel(controller, stateName, channel), value);
            foreach (var (channel, value) in t.To) tween.SetTo(ParseChannel(controller, stateName, channel), value);
            return AnimatorState.Tween(stateName, tween);
        }
        return AnimatorState.Empty(stateName);
    }

    private static TweenChannel ParseChannel(AnimatorController controller, string stateName, string channel) => channel switch
    {
        "alpha" => TweenChannel.Alpha,
        "scale" => TweenChannel.Scale,
        "x" => TweenChannel.X,
        "y" => TweenChannel.Y,
        _ => throw new ArgumentException($"animator {controller.name}: state {stateName} tweens unknown channel {channel}"),
    };
}

/// <summary>One state: sprite frames from an atlas animation, a tween of the object's panel
/// channels, or nothing (a resting pose that leaves the object as it is).</summary>
public sealed class AnimatorState
{
    private AnimatorState(string name, SpriteAnimation? animation, StateTween? tween)
    {
        this.name = name;
        this.animation = animation;
        this.tween = tween;
    }

    public static AnimatorState Sprite(string name, SpriteAnimation animation) => new(name, animation, null);
    public static AnimatorState Tween(string name, StateTween tween) => new(name, null, tween);
    public static AnimatorState Empty(string name) => new(name, null, null);

    public string name { get; }
    public SpriteAnimation? animation { get; }
    public StateTween? tween { get; }

    private readonly List<AnimationEvent> eventList = new();

    /// <summary>The calls the state makes to its object as it plays, by time.</summary>
    public IReadOnlyList<AnimationEvent> events => eventList;

    /// <summary>At <paramref name="time"/> seconds into the state (0: as it is entered) the
    /// animator sends <paramref name="call"/> to every behaviour of its object that has that
    /// operation; a looping state calls again on every loop.</summary>
    public AnimatorState AddEvent(float time, string call)
    {
        int at = eventList.FindIndex(e => e.time > time);
        eventList.Insert(at < 0 ? eventList.Count : at, new AnimationEvent(time, call));
        return this;
    }

    /// <summary>Seconds of one play-through: the animation's frames, the tween's duration, or 0.</summary>
    public float length => animation?.duration ?? tween?.duration ?? 0f;
}

/// <summary>A call an animation makes to its object at a moment of a state.</summary>
public readonly record struct AnimationEvent(float time, string call);

/// <summary>What a tween state drives. Channels the state leaves out keep their last value.</summary>
public enum TweenChannel { Alpha, Scale, X, Y }

/// <summary>
/// The tween of a state: for each channel it drives, a start and an end value. A channel given
/// only an end starts from wherever the previous state left it.
/// </summary>
public sealed class StateTween
{
    internal const int ChannelCount = 4;
    internal readonly bool[] hasFrom = new bool[ChannelCount];
    internal readonly bool[] hasTo = new bool[ChannelCount];
    internal readonly float[] from = new float[ChannelCount];
    internal readonly float[] to = new float[ChannelCount];

    public StateTween(float duration, Ease ease)
    {
        this.duration = duration;
        this.ease = ease;
    }

    public float duration { get; }
    public Ease ease { get; }

    public StateTween SetFrom(TweenChannel channel, float value)
    {
        from[(int)channel] = value;
        hasFrom[(int)channel] = true;
        return this;
    }

    public StateTween SetTo(TweenChannel channel, float value)
    {
        to[(int)channel] = value;
        hasTo[(int)channel] = true;
        return this;
    }

    public bool Drives(TweenChannel channel) => hasFrom[(int)channel] || hasTo[(int)channel];
}

/// <summary>A flag that must have a value for a transition to fire.</summary>
public readonly record struct AnimatorCondition(int flagIndex, bool value);

/// <summary>A transition: from a state (null: any state but the target), when every condition
/// holds and, with an exit time, once the source has played that fraction of its length.</summary>
public sealed class AnimatorTransition(AnimatorState? from, AnimatorState to, AnimatorCondition[] conditions, float? exitTime)
{
    public AnimatorState? from { get; } = from;
    public AnimatorState to { get; } = to;
    public AnimatorCondition[] conditions { get; } = conditions;
    public float? exitTime { get; } = exitTime;
}
