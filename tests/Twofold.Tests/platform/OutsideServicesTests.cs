/*
 * Checks how SceneServices shares input, clicks and rest time among the services listed in
 * Outside, using fakes that record what reaches them. Services supplies that list with its first
 * entry topmost. Separate tests check the game's own list, the camera's measures and the key codes
 * a frame's input accepts.
 */
using System.Numerics;
using Twofold.Platform;

namespace Twofold.Tests.Platform;

/// <summary>The outside services are an ordered list, topmost first: the scene layer knows no service by name.</summary>
public class OutsideServicesTests
{
    /// <summary>
    /// Covers is fixed for the fake's life, while its due time shrinks with rest: due 3 after
    /// resting 1 second leaves 2.
    /// </summary>
    private sealed class Fake(string name, bool covers, float due, List<string> seen) : IOutsideService
    {
        public float rested;
        public bool Covering => covers;
        public bool Busy => false;
        public float NextChangeDue => due - rested;
        public void Rested(float seconds) => rested += seconds;
        public bool Click(string handler) => handler == name;

        public bool Step(float deltaTime, FrameInput input, Camera camera)
        {
            // Logs whether the release was still in the input when this service's turn came, which
            // shows if one above kept it.
            seen.Add($"{name}:{(input.released ? "released" : "nothing")}");
            return covers && input.released;
        }
    }

    private sealed class Services(params IOutsideService[] outside) : SceneServices
    {
        public override IReadOnlyList<IOutsideService> Outside => outside;
    }

    private static readonly Camera Camera = new(new Vector2(720, 1280), 6.4f);

    /// <summary>
    /// With the top covering, the bottom is still stepped but sees no release. With only the bottom
    /// covering, both see it and it still counts as taken.
    /// </summary>
    [Theory]
    [InlineData(false, false, "top:released bottom:released", false)]
    [InlineData(true, false, "top:released bottom:nothing", true)]
    [InlineData(false, true, "top:released bottom:released", true)]
    public void The_topmost_service_reads_the_input_first_and_a_covering_one_keeps_it_from_those_beneath(
        bool topCovers, bool bottomCovers, string expected, bool taken)
    {
        var seen = new List<string>();
        var services = new Services(new Fake("top", topCovers, 9, seen), new Fake("bottom", bottomCovers, 9, seen));
        var input = new FrameInput { released = true };
        Assert.Equal(taken, services.StepOutside(1f / 60, input, Camera));
        Assert.Equal(expected, string.Join(" ", seen));
    }

    /// <summary>
    /// No fake is named "game", so that click is taken only in the row where the bottom one covers.
    /// </summary>
    [Theory]
    [InlineData("top", false, true)]
    [InlineData("bottom", false, true)]
    [InlineData("game", false, false)]
    [InlineData("game", true, true)]
    public void A_scripts_click_goes_to_the_service_that_has_it_or_to_any_that_covers(string handler, bool covers, bool taken)
    {
        var services = new Services(new Fake("top", false, 9, []), new Fake("bottom", covers, 9, []));
        Assert.True(taken == services.TakeClick(handler), $"{handler}, covering {covers}");
    }

    [Fact]
    public void The_next_change_is_the_soonest_and_a_rest_counts_for_every_service()
    {
        var a = new Fake("a", false, 3, []);
        var b = new Fake("b", false, 5, []);
        var services = new Services(a, b);
        // The smaller of 3 and 5; after one second's rest they are 2 and 4, so the answer becomes
        // 2.
        Assert.Equal(3, services.NextChangeDue());
        services.Rested(1);
        Assert.Equal((1f, 1f), (a.rested, b.rested));
        Assert.Equal(2, services.NextChangeDue());
        // With no services nothing is ever due, hence infinity and not zero.
        Assert.Equal(float.PositiveInfinity, new SceneServices().NextChangeDue());
    }

    [Fact]
    public void The_game_lays_the_review_dialog_over_the_ads()
    {
        var services = new TwofoldServices();
        // The list runs topmost first, so Review leads.
        Assert.Equal([services.Review, services.Ads], services.Outside);
    }

    [Fact]
    public void Headless_the_camera_takes_the_shape_of_its_design()
    {
        var camera = new Camera(new Vector2(600, 800), 5);
        // The aspect is width over height: 600 / 800 = 0.75.
        Assert.Equal((0.75f, 5f, 1f), (camera.aspect, camera.orthographicSize, camera.PixelsPerUnit));
    }

    [Fact]
    public void Keys_are_the_games_own_codes_and_a_frame_clears_them()
    {
        var input = new FrameInput();
        input.Press(Key.F11);
        // 63 is the highest code accepted; 64 throws.
        input.Press(63);
        Assert.True(input.KeyPressed(Key.F11) && input.KeyPressed(63) && !input.KeyPressed(Key.H));
        input.Clear();
        Assert.False(input.KeyPressed(Key.F11) || input.KeyPressed(63));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.Press(64));
    }
}
