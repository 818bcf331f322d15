/*
 * Feeds short text tracks to LevelTrack.Parse and checks the timed key presses it returns, with no
 * engine or scene involved.
 */
using Velmoran.Game.Content;
using Velmoran.Platform.Input;

namespace Velmoran.Game.Tests.Levels;

public sealed class LevelTrackTests
{
    [Fact]
    public void A_track_reads_holds_releases_and_repeated_taps_in_time_order_and_refuses_what_it_cannot_read()
    {
        var track = LevelTrack.Parse("""
            # run to the first ledge
            1.5 hold Right
            3 tap Attack 3 0.5   # three swings
            2.25 release Right
            """);

        // The release at 2.25 is written after the tap at 3 yet comes second, so presses are
        // ordered by time and not by line.
        Assert.Equal([(1.5, GameKeys.Right, true), (2.25, GameKeys.Right, false)], track.Presses.Take(2).Select(p => (p.time, p.key, p.down)));
        Assert.Equal([3.0, 3.5, 4.0], track.Presses.Where(p => p.key == GameKeys.Attack && p.down).Select(p => p.time));
        Assert.All(track.Presses.Where(p => p.key == GameKeys.Attack && !p.down), p => Assert.True(p.time % 0.5 > 0.01));
        // A tap is held for a frame and a half, 0.025 s, so the last of three taps from 3 s, half
        // a second apart, ends at 4.025.
        Assert.Equal(4.0 + 1.5 / 60.0, track.length, 6);

        // In turn: an unknown key, a time that is no number, an unknown verb and a negative time.
        foreach (var bad in (string[])["1 hold Rihgt", "soon hold Right", "1 press Right", "-1 tap Jump"])
            Assert.Throws<FormatException>(() => LevelTrack.Parse(bad));
    }
}
