/*
 * Presses two overlapping buttons in a scene with no window and checks whose action runs. Setup
 * builds the scene, and Release steps one frame with the pointer let go at a point. Each action
 * appends its button's name to Pressed, which the tests then read.
 */
using System.Numerics;
using Twofold.Platform;

namespace Twofold.Tests.Platform;

public class ButtonTests
{
    private sealed class Setup
    {
        public readonly Scene Scene = new(new SceneServices(), new Camera(new Vector2(720, 1280), 6.4f));
        public readonly List<string> Pressed = [];
        public readonly FrameRunner Runner;
        public readonly Button Below, Above;
        /// <summary>
        /// Above reads this through its lambda, so a test can change it after the button is made.
        /// </summary>
        public bool aboveEnabled = true;

        /// <summary>
        /// Below spans x 0 to 2 and Above x 1 to 2, both y 0.5 to 1.5, so x 1.6 lies on both.
        /// </summary>
        public Setup()
        {
            Runner = new FrameRunner(Scene);
            var a = Scene.CreateObject("a");
            a.position = new Vector3(1, 1, 0);
            var b = Scene.CreateObject("b");
            b.position = new Vector3(1.5f, 1, 0);
            Below = Scene.AddButton(a, "Below", () => Pressed.Add("Below"), new Vector2(2, 1));
            Above = Scene.AddButton(b, "Above", () => Pressed.Add("Above"), new Vector2(1, 1), () => aboveEnabled);
        }

        public void Release(float x, float y) => Runner.Step(1f / 60, true, new Vector2(x, y));
    }

    [Theory]
    [InlineData(0.2f, 1f, "Below")]
    [InlineData(1.6f, 1.4f, "Above")] // where both lie, the one added later is on top
    [InlineData(1.95f, 0.6f, "Above")]
    [InlineData(3f, 1f, "")]
    [InlineData(0.2f, 1.6f, "")]
    public void A_release_presses_the_topmost_button_under_it(float x, float y, string expected)
    {
        var s = new Setup();
        s.Release(x, y);
        Assert.Equal(expected, string.Join(",", s.Pressed));
    }

    [Fact]
    public void Hidden_and_disabled_buttons_take_no_press_and_a_disabled_one_does_not_pass_it_down()
    {
        var s = new Setup();
        s.aboveEnabled = false;
        s.Release(1.6f, 1f);
        Assert.Empty(s.Pressed);
        Assert.False(s.Above.Press());

        s.Above.Owner.SetActive(false);
        s.Release(1.6f, 1f);
        Assert.Equal(["Below"], s.Pressed);
        // A frame with no release adds no press.
        s.Runner.Step(1f / 60);
        Assert.Single(s.Pressed);
    }
}
