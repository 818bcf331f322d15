using System.Text.Json.Nodes;

namespace Velmoran.AssetGen;

/// <summary>Writes animator controllers ("content/animators/&lt;name&gt;.json") in the shared format.</summary>
public sealed class Controller(string name, string? atlas, string defaultState)
{
    private readonly List<string> flags = new();
    private readonly JsonObject states = new();
    private readonly JsonArray transitions = new();

    public Controller Flags(params string[] names) { flags.AddRange(names.Where(n => !flags.Contains(n))); return this; }

    public Controller State(string state, string animation) { states[state] = new JsonObject { ["animation"] = animation }; return this; }

    /// <summary>A state that shows nothing of its own (a resting pose).</summary>
    public Controller Empty(string state) { states[state] = new JsonObject(); return this; }

    /// <summary>The state calls <paramref name="call"/> on its object <paramref name="time"/>
    /// seconds in (0: as it is entered).</summary>
    public Controller Event(string state, float time, string call)
    {
        var s = (JsonObject)states[state]!;
        if (s["events"] is not JsonArray events) s["events"] = events = new JsonArray();
        events.Add(new JsonObject { ["time"] = time, ["call"] = call });
        return this;
    }

    public Controller Tween(string state, float duration, string ease, Pose from, Pose to)
    {
        states[state] = new JsonObject
        {
            ["tween"] = new JsonObject { ["duration"] = duration, ["ease"] = ease, ["from"] = from.Json(), ["to"] = to.Json() },
        };
        return this;
    }

    /// <summary>A transition from each listed state ("any" for every state but the target).</summary>
    public Controller When(string from, string to, object conditions, float? exitTime = null)
    {
        foreach (var source in from.Split(',', StringSplitOptions.TrimEntries))
        {
            var t = new JsonObject { ["from"] = source, ["to"] = to, ["when"] = Conditions(conditions) };
            if (exitTime is float e) t["exitTime"] = e;
            transitions.Add(t);
        }
        return this;
    }

    private static JsonObject Conditions(object conditions)
    {
        var o = new JsonObject();
        foreach (var prop in conditions.GetType().GetProperties()) o[prop.Name] = (bool)prop.GetValue(conditions)!;
        return o;
    }

    public void Write(Output output)
    {
        var file = new JsonObject { ["name"] = name };
        if (atlas != null) file["atlas"] = atlas;
        file["flags"] = new JsonArray(flags.Select(f => (JsonNode)f).ToArray());
        file["defaultState"] = defaultState;
        file["states"] = states;
        file["transitions"] = transitions;
        output.WriteJson($"animators/{name}.json", file);
    }

    /// <summary>The channels a tween state drives; a channel left out keeps its value.</summary>
    public readonly record struct Pose(float? Alpha = null, float? Scale = null, float? X = null, float? Y = null)
    {
        /// <summary>An interface object at rest: opaque, full size, in place.</summary>
        public static Pose Rest => new(Alpha: 1, Scale: 1, X: 0, Y: 0);

        public JsonObject Json()
        {
            var o = new JsonObject();
            if (Alpha is float a) o["alpha"] = a;
            if (Scale is float s) o["scale"] = s;
            if (X is float x) o["x"] = x;
            if (Y is float y) o["y"] = y;
            return o;
        }
    }
}

/// <summary>The controllers of the hero, the on-screen controls and the interface pieces drawn here.</summary>
public static class Animators
{
    /// <summary>Every flag the hero's controller sets on both animators.</summary>
    public static readonly string[] HeroFlags =
        ["isJumping", "isRunning", "isFalling", "stopRunning", "isAttacking", "isTouching", "isTakenDamage", "isDying", "isCursed"];

    public static void Build(Output output)
    {
        Hero("hero_body", "sprites/hero_body", upperBody: true).Write(output);
        Hero("hero_legs", "sprites/hero_legs", upperBody: false).Write(output);
        Interface(output);
    }

    /// <summary>
    /// The hero's graph. Death and hurt come first; then the actions (swing, using an item) on the
    /// body only, so the legs keep running under a swing; then air, then ground. "isCursed" swaps the
    /// idle and run looks for their frozen versions.
    /// </summary>
    private static Controller Hero(string name, string atlas, bool upperBody)
    {
        var c = new Controller(name, atlas, "torcher_idle").Flags(HeroFlags);
        foreach (var state in new[] { "idle", "run", "stop", "jump", "fall", "attack", "touching", "taking_damage", "empty", "cursed_idle", "cursed_run" })
            c.State("torcher_" + state, state);

        const string grounded = "torcher_idle,torcher_run,torcher_stop,torcher_cursed_idle,torcher_cursed_run";
        const string airborne = "torcher_jump,torcher_fall";
        c.When("any", "torcher_empty", new { isDying = true })
         .When("torcher_empty", "torcher_idle", new { isDying = false })
         .When("any", "torcher_taking_damage", new { isTakenDamage = true, isDying = false })
         .When("torcher_taking_damage", "torcher_idle", new { isTakenDamage = false }, exitTime: 1f);
        if (upperBody)
        {
            c.When($"{grounded},{airborne},torcher_touching", "torcher_attack", new { isAttacking = true, isDying = false })
             .When("torcher_attack", "torcher_idle", new { isAttacking = false })
             .When($"{grounded},torcher_attack", "torcher_touching", new { isTouching = true, isAttacking = false })
             .When("torcher_touching", "torcher_idle", new { isTouching = false });
        }
        else
        {
            c.When(grounded, "torcher_touching", new { isTouching = true, isRunning = false })
             .When("torcher_touching", "torcher_idle", new { isTouching = false });
        }
        c.When($"{grounded},torcher_jump", "torcher_fall", new { isFalling = true, stopRunning = true })
         .When(grounded, "torcher_jump", new { isJumping = true, isFalling = false })
         .When("torcher_fall", "torcher_jump", new { isJumping = true, isFalling = false })
         .When(airborne, "torcher_idle", new { isJumping = false, isFalling = false })
         .When("torcher_run", "torcher_stop", new { isRunning = false, isCursed = false })
         .When("torcher_stop", "torcher_run", new { isRunning = true })
         .When("torcher_stop", "torcher_idle", new { isRunning = false }, exitTime: 1f)
         .When("torcher_idle,torcher_cursed_idle,torcher_cursed_run", "torcher_run", new { isRunning = true, isCursed = false })
         .When("torcher_idle,torcher_run,torcher_stop,torcher_cursed_run", "torcher_cursed_idle", new { isRunning = false, isCursed = true })
         .When("torcher_idle,torcher_run,torcher_stop,torcher_cursed_idle", "torcher_cursed_run", new { isRunning = true, isCursed = true })
         .When("torcher_cursed_idle,torcher_cursed_run", "torcher_idle", new { isRunning = false, isCursed = false });
        return c;
    }

    private static void Interface(Output output)
    {
        var rest = Controller.Pose.Rest;
        // Move buttons sink in while held ("isActive"). Only the scale: the buttons' own code
        // sets their alpha, and a tweened alpha would fight it.
        // Each state starts from wherever the last one left the button.
        var current = new Controller.Pose();
        new Controller("control_button", null, "control_idle").Flags("isActive")
            .Tween("control_idle", 0.12f, "outQuad", current, new Controller.Pose(Scale: 1f))
            .Tween("control_active", 0.06f, "outQuad", current, new Controller.Pose(Scale: 0.88f))
            .When("any", "control_active", new { isActive = true })
            .When("any", "control_idle", new { isActive = false })
            .Write(output);

        // The action button's prompt pops up at an item that can be used, and shrinks away.
        new Controller("action_prompt", null, "prompt_hidden").Flags("isShown", "isHiding")
            .Tween("prompt_hidden", 0.01f, "linear", rest with { Alpha = 0, Scale = 0.6f }, rest with { Alpha = 0, Scale = 0.6f })
            .Tween("prompt_shown", 0.3f, "outBack", rest with { Alpha = 0, Scale = 0.6f }, rest)
            .Tween("prompt_hiding", 0.18f, "inQuad", rest, rest with { Alpha = 0, Scale = 0.6f })
            .When("any", "prompt_hiding", new { isHiding = true })
            .When("prompt_hidden,prompt_hiding", "prompt_shown", new { isShown = true, isHiding = false })
            .Write(output);
    }
}
