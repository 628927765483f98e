/*
 * Checks how the camera's view is fitted to the screen, by running frames of a TestGame and then
 * reading the camera. Fit prepares a ScreenWidth with keepWhole off, for the theory about width,
 * height and blend. The other theory takes the game as it starts and demands that the whole
 * designed view stays visible.
 */
using System.Numerics;

namespace Twofold.Tests.Game;

public class ScreenFitTests
{
    /// <summary>A game whose camera was designed with <paramref name="size"/>, on a screen of w by h.</summary>
    private static ScreenWidth Fit(float w, float h, float widthOrHeight, float size = 5)
    {
        // The design values go in before the first frame and the screen size after it, so the
        // second frame has a changed screen to fit.
        var game = new TestGame(start: false);
        var camera = game.Scene.Camera;
        camera.orthographicSize = size;
        var fit = game.Scene.ScreenWidth;
        fit.keepWhole = false;
        fit.WidthOrHeight = widthOrHeight;
        game.Frame();
        camera.screenSize = new Vector2(w, h);
        game.Frame();
        return fit;
    }

    /// <summary>
    /// 720x1280 has an aspect of 0.5625 and leaves size 5 alone. 1080x2340 has 0.4615, so keeping
    /// the width takes 5 * 0.5625 / 0.4615 = 6.09. A blend of 0.5 lies halfway, at 5.55, and 7
    /// counts as 1.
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

    [Theory]
    [InlineData(360, 640)] [InlineData(640, 360)] [InlineData(360, 2000)] [InlineData(3000, 640)]
    [InlineData(1280, 720)] [InlineData(720, 1280)] [InlineData(1080, 2340)] [InlineData(641, 1139)] [InlineData(7680, 4320)]
    public void The_game_shows_the_whole_designed_view_at_every_window_size(int w, int h)
    {
        var game = new TestGame();
        var camera = game.Scene.Camera;
        camera.screenSize = new Vector2(w, h);
        game.Frame();
        // Half the view in world units: at 1280x720 a half height of 6.4 means 56.25 pixels a
        // unit, and so a half width of 11.38.
        var half = new Vector2(w, h) / (2 * camera.PixelsPerUnit);
        Assert.True(half.X >= 3.6f - 1e-4f && half.Y >= 6.4f - 1e-4f, $"{w}x{h} shows only ±{half}");
        // And no more than it must: one of the two fits exactly.
        Assert.True(MathF.Abs(half.X - 3.6f) < 1e-3f || MathF.Abs(half.Y - 6.4f) < 1e-3f, $"{w}x{h} shows ±{half}");
        // A tap mapped through the camera lands where it was aimed.
        var corner = new System.Numerics.Vector3(2.5f, -3.5f, 0);
        Assert.True(Vector3.Distance(corner, camera.ScreenToWorld(camera.WorldToScreen(corner))) < 1e-3f);
    }
}
