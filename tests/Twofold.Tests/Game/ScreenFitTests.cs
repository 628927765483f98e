/*
 * Checks how ScreenWidth adapts the camera to a screen of another shape than the designed one. Fit
 * sets up the camera, plays one frame in which the design is taken in, changes the screen size and
 * plays a second frame that refits it. The tests with Fit switch keepWhole off to study the
 * width-height blend; the last one keeps the game's own setup and asks that the whole view stays
 * visible.
 */
using System.Numerics;

namespace Twofold.Tests.Game;

public class ScreenFitTests
{
    /// <summary>A game whose camera was designed with <paramref name="size"/> (orthographic) or <paramref name="fov"/> (perspective), on a screen of w by h.</summary>
    private static ScreenWidth Fit(float w, float h, float widthOrHeight, float size = 5, float? fov = null)
    {
        // The game is left unstarted so that the camera's size or angle can still be changed
        // before it is taken as the design.
        var game = new TestGame(start: false);
        var camera = game.Scene.Camera;
        camera.orthographicSize = size;
        if (fov is { } f)
        {
            camera.orthographic = false;
            camera.fieldOfView = f;
        }
        var fit = game.Scene.ScreenWidth;
        fit.keepWhole = false;
        fit.WidthOrHeight = widthOrHeight;
        game.Frame();
        // The size changes only after the first frame; set earlier, it would itself count as the
        // designed screen.
        camera.screenSize = new Vector2(w, h);
        game.Frame();
        return fit;
    }

    /// <summary>
    /// At 0 the width is kept: 5 * (720/1280) / (1080/2340) = 6.09. At 1 the height is kept, so 5;
    /// halfway gives 5.55. A blend of 7 acts as 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 0f, 6.09f)]
    [InlineData(1080, 2340, 1f, 5f)]
    [InlineData(1080, 2340, 0.5f, 5.55f)]
    [InlineData(720, 1280, 0f, 5f)]
    [InlineData(720, 1280, 0.3f, 5f)]
    [InlineData(720, 1280, 1f, 5f)]
    [InlineData(1080, 2340, 7f, 5f)]
    public void An_orthographic_camera_keeps_the_designed_width_height_or_a_blend(int w, int h, float t, float expected)
    {
        var fit = Fit(w, h, t);
        Assert.True(MathF.Abs(fit.componentCamera.orthographicSize - expected) < 0.01f, $"{w}x{h} at {t}: {fit.componentCamera.orthographicSize}");
    }

    /// <summary>
    /// 60 degrees at 720x1280 is 2 * atan(tan 30 * 0.5625), about 36 across. Keeping those 36 on
    /// 1080x2340 takes 70.3 degrees of height.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0f, 60f)]
    [InlineData(1080, 2340, 0f, 70.3f)]
    [InlineData(1080, 2340, 1f, 60f)]
    public void A_perspective_camera_keeps_the_designed_horizontal_angle(int w, int h, float t, float expected)
    {
        var fit = Fit(w, h, t, fov: 60);
        Assert.True(MathF.Abs(fit.horizontalFov - 36.0f) < 0.05f, $"horizontal {fit.horizontalFov}");
        Assert.True(MathF.Abs(fit.componentCamera.fieldOfView - expected) < 0.05f, $"{w}x{h} at {t}: {fit.componentCamera.fieldOfView}");
    }

    [Fact]
    public void The_angle_conversion_goes_both_ways()
    {
        // Passing the inverse aspect undoes the first call: 36 becomes about 60, and that turns
        // back into 36.
        var v = ScreenWidth.CalcVerticalFov(36f, 0.5625f);
        Assert.True(MathF.Abs(ScreenWidth.CalcVerticalFov(v, 1 / 0.5625f) - 36f) < 1e-3f);
    }

    [Theory]
    [InlineData(360, 640)] [InlineData(640, 360)] [InlineData(360, 2000)] [InlineData(3000, 640)]
    [InlineData(1280, 720)] [InlineData(720, 1280)] [InlineData(1080, 2340)] [InlineData(641, 1139)] [InlineData(7680, 4320)]
    public void The_game_shows_the_whole_designed_view_at_every_window_size(int w, int h)
    {
        var game = new TestGame();
        var camera = game.Scene.Camera;
        camera.screenSize = new Vector2(w, h);
        game.Frame();
        // Half the visible width and height in world units; the design is 7.2 by 12.8. At 1280x720
        // the height decides: 56.25 pixels per unit, so 6.4 up and about 11.4 sideways.
        var half = new Vector2(w, h) / (2 * camera.PixelsPerUnit);
        Assert.True(half.X >= 3.6f - 1e-4f && half.Y >= 6.4f - 1e-4f, $"{w}x{h} shows only ±{half}");
        // And no more than it must: one of the two fits exactly.
        Assert.True(MathF.Abs(half.X - 3.6f) < 1e-3f || MathF.Abs(half.Y - 6.4f) < 1e-3f, $"{w}x{h} shows ±{half}");
        // A tap mapped through the camera lands where it was aimed.
        var corner = new System.Numerics.Vector3(2.5f, -3.5f, 0);
        Assert.True(Vector3.Distance(corner, camera.ScreenToWorld(camera.WorldToScreen(corner))) < 1e-3f);
    }
}
