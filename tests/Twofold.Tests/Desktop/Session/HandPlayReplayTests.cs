using System.Numerics;
using Twofold.Desktop.Cli;
using Twofold.Desktop.Session;

namespace Twofold.Tests.Session;

/// <summary>A game played by hand at an uneven display pace replays exactly, headless.</summary>
public class HandPlayReplayTests
{
    /// <summary>
    /// A display like the window played by hand: pictures at uneven times (a jittery refresh, a slow one, a stall), a
    /// click now and then where a hand would make it, and rests whenever the game stands still.
    /// </summary>
    private sealed class UnevenDisplay(GameSession session, int seed, int clicks, int speed = 1) : IDisplay
    {
        private readonly Random random = new(seed);
        private readonly FrameClock clock = new();
        private bool rested = true;
        public int Clicks { get; private set; }
        public long Rested { get; private set; }

        public bool Closed => Clicks >= clicks && !session.Scene.Underway();

        public bool Rest(ScriptPlayer player, long allowed, out long passed)
        {
            passed = 0;
            if (rested || random.Next(3) > 0) return false;
            passed = IdleTime.Allowed(session.Scene, player, Math.Min(allowed, 1 + random.Next(90)), GameSession.HeadlessFrame);
            if (passed == 0) return false;
            IdleTime.Passed(session.Scene, passed, GameSession.HeadlessFrame);
            rested = true;
            Rested += passed;
            return true;
        }

        public int BeginFrame(long frame, out float dt)
        {
            dt = GameSession.HeadlessFrame;
            var since = random.Next(20) switch
            {
                0 => 0.25,
                < 6 => 1 / 144.0,
                < 12 => 1 / 60.0 + (random.NextDouble() - 0.5) * 0.004,
                _ => 0.005 + random.NextDouble() * 0.04,
            };
            if (Clicks < clicks && random.Next(25) == 0)
            {
                var input = session.Scene.Input;
                input.released = true;
                input.screenPosition = new Vector2(random.Next(5) - 2 + (float)random.NextDouble() * 0.8f - 0.4f, (float)random.NextDouble() * 4 - 2);
                Clicks++;
            }
            var frames = clock.Next(rested ? null : since, session.Scene.Input.Any, speed);
            rested = false;
            return frames;
        }

        public void EndFrame(float dt) { }

        public void Watch(string replay) { }
    }

    // At 2x and 3x animation speed more frames play a picture; the replay, played at one a frame, is the same game.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void A_game_played_at_an_uneven_pace_replays_to_the_same_score_and_board(int seed, int speed)
    {
        using var game = new TestGame(seed);
        var session = game.Session;
        var display = new UnevenDisplay(session, seed, clicks: 40, speed);
        var loop = new PlayLoop(new ScriptPlayer(session, null), display, 100_000, CancellationToken.None);

        loop.Run();

        Assert.True(display.Clicks == 40, $"only {display.Clicks} clicks in {loop.Frames} frames");
        Assert.True(loop.Drawn != loop.Played, "the pictures were not uneven: every one played one frame");
        var recorded = session.Scene.Recording.Ended == null ? session.Scene.Recording.Text() : session.Scene.Recording.Kept!;
        var replay = ReplayText.Read(recorded, out var error) ?? throw new InvalidOperationException(error);
        Assert.Equal(loop.Played + display.Rested, replay.Frames);
        var verdict = ReplayRun.Play(replay);
        Assert.Equal(session.Scene.Recording.Ended ?? ReplayText.ClaimOf(session.Scene.Playfield), verdict.Played);
        Assert.True(verdict.Played.Score > 0, "nothing merged: the game did not get far enough to show anything");
    }
}
