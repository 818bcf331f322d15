using System.Globalization;
using Microsoft.Xna.Framework.Input;
using Velmoran.Game.Progress;
using Velmoran.Platform.Core;
using Velmoran.Platform.Input;

namespace Velmoran.Game.Content;

/// <summary>
/// A level's input track ("levels/&lt;number&gt;.track" beside its map): timed key presses that
/// play the level through the same keys a player presses. One line an event, times in seconds
/// from the moment the level is entered:
///   1.5 hold Right          press and keep holding
///   2.25 release Right      let go
///   3 tap Jump              press for one frame
///   4 tap Attack 3 0.5      three taps, half a second apart
/// Keys: Left, Right, Up, Down, Jump, Attack, Action, Skill, HealthPotion, ManaPotion, Back.
/// "#" starts a comment. Tests replay each level's track to prove the level can be finished.
/// </summary>
public sealed class LevelTrack
{
    public readonly record struct Press(double time, Keys key, bool down);

    private readonly List<Press> presses = new();

    public IReadOnlyList<Press> Presses => presses;

    /// <summary>When the last key changes.</summary>
    public double length => presses.Count == 0 ? 0 : presses[^1].time;

    private const double Frame = 1.0 / 60.0;

    public static LevelTrack Parse(string text)
    {
        var track = new LevelTrack();
        int lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double at) || at < 0)
                throw new FormatException($"line {lineNumber}: \"<seconds> hold|release|tap <key>\", not \"{line}\"");
            var key = KeyOf(parts[2]) ?? throw new FormatException($"line {lineNumber}: no key named {parts[2]}");
            switch (parts[1])
            {
                case "hold": track.presses.Add(new Press(at, key, true)); break;
                case "release": track.presses.Add(new Press(at, key, false)); break;
                case "tap":
                    int count = parts.Length > 3 ? int.Parse(parts[3], CultureInfo.InvariantCulture) : 1;
                    double every = parts.Length > 4 ? double.Parse(parts[4], CultureInfo.InvariantCulture) : 0.25;
                    for (int i = 0; i < count; i++)
                    {
                        track.presses.Add(new Press(at + i * every, key, true));
                        track.presses.Add(new Press(at + i * every + Frame * 1.5, key, false));
                    }
                    break;
                default: throw new FormatException($"line {lineNumber}: \"{parts[1]}\" is not hold, release or tap");
            }
        }
        track.presses.Sort((a, b) => a.time.CompareTo(b.time));
        return track;
    }

    private static Keys? KeyOf(string name) => name switch
    {
        "Left" => GameKeys.Left,
        "Right" => GameKeys.Right,
        "Up" => GameKeys.Up,
        "Down" => GameKeys.Down,
        "Jump" => GameKeys.Jump,
        "Attack" => GameKeys.Attack,
        "Action" => GameKeys.Action,
        "Skill" => GameKeys.Skill,
        "HealthPotion" => GameKeys.HealthPotion,
        "ManaPotion" => GameKeys.ManaPotion,
        "Back" => GameKeys.Back,
        _ => null,
    };

    /// <summary>How a replay went.</summary>
    public readonly record struct Outcome(bool finished, double seconds, bool heroDied, float heroX, float heroY);

    /// <summary>Plays the track on the running level scene at 60 frames a second until the level
    /// is finished (its end sign, or the final exit), the hero dies, or <paramref name="grace"/>
    /// seconds after the track's last key.</summary>
    public Outcome Play(Engine engine, double grace = 5)
    {
        double t = 0;
        int next = 0;
        var hero = engine.Scene.Find("Hero");
        var movement = hero?.GetComponent<Heroes.Movement>();
        while (t < length + grace)
        {
            while (next < presses.Count && presses[next].time <= t)
            {
                engine.Input.SetKey(presses[next].key, presses[next].down);
                next++;
            }
            engine.Step((float)Frame);
            t += Frame;
            if (GameTempSettings.gameIsFinished || GameTempSettings.gameEnd)
                return new Outcome(true, t, false, hero?.position.X ?? 0, hero?.position.Y ?? 0);
            if (movement?.isDying == true)
                return new Outcome(false, t, true, hero!.position.X, hero.position.Y);
        }
        return new Outcome(false, t, false, hero?.position.X ?? 0, hero?.position.Y ?? 0);
    }
}
