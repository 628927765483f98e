using System.Numerics;

namespace Twofold.Tests.Game;

public class ScreenFitTests
{
    /// <summary>A game whose camera was designed with <paramref name="size"/>, on a screen of w by h.</summary>
    private static ScreenWidth Fit(float w, float h, float widthOrHeight, float size = 5)
    {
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
    [InlineData(360, 640)]
    [InlineData(640, 360)]
    [InlineData(360, 2000)]
    [InlineData(3000, 640)]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1080, 2340)]
    [InlineData(641, 1139)]
    [InlineData(7680, 4320)]
    public void The_game_shows_the_whole_designed_view_at_every_window_size(int w, int h)
    {
        var game = new TestGame();
        var camera = game.Scene.Camera;
        camera.screenSize = new Vector2(w, h);
        game.Frame();
        var half = new Vector2(w, h) / (2 * camera.PixelsPerUnit);
        if (w > h)
        {
            // A wide window shows the board at its height, with the columns beside it, and no more than it must.
            Assert.True(game.Scene.ScreenWidth.landscape, $"{w}x{h} is not laid out wide");
            Assert.True(half.X >= ScreenWidth.LandscapeHalfWidth - 1e-4f && half.Y >= ScreenWidth.LandscapeHalfHeight - 1e-4f, $"{w}x{h} shows only ±{half}");
            Assert.True(MathF.Abs(half.X - ScreenWidth.LandscapeHalfWidth) < 1e-3f || MathF.Abs(half.Y - ScreenWidth.LandscapeHalfHeight) < 1e-3f, $"{w}x{h} shows ±{half}");
        }
        else
        {
            Assert.True(half.X >= 3.6f - 1e-4f && half.Y >= 6.4f - 1e-4f, $"{w}x{h} shows only ±{half}");
            // And no more than it must: one of the two fits exactly.
            Assert.True(MathF.Abs(half.X - 3.6f) < 1e-3f || MathF.Abs(half.Y - 6.4f) < 1e-3f, $"{w}x{h} shows ±{half}");
        }
        // The board, the waiting block above it and the hints under it always show.
        Assert.True(half.X >= 2.6f && half.Y >= 4.7f, $"{w}x{h} cuts the board: ±{half}");
        // A tap mapped through the camera lands where it was aimed.
        var corner = new System.Numerics.Vector3(2.5f, -3.5f, 0);
        Assert.True(Vector3.Distance(corner, camera.ScreenToWorld(camera.WorldToScreen(corner))) < 1e-3f);
    }

    /// <summary>A window resized step by step, each step with the layout and the half-height it then shows: wide from
    /// an aspect of 1.05, tall again from 0.95, and between the two as it was.</summary>
    [Fact]
    public void The_layout_turns_wide_at_1_05_and_tall_again_at_0_95_and_between_keeps_what_it_was()
    {
        var game = new TestGame();
        var camera = game.Scene.Camera;
        (int W, int H, bool Wide, float Half)[] steps =
        [
            (1000, 1000, false, 6.4f), (1040, 1000, false, 6.4f), (1050, 1000, true, 6.2f / 1.05f), (1000, 1000, true, 6.2f),
            (960, 1000, true, 6.2f / 0.96f), (950, 1000, false, 6.4f), (1000, 1000, false, 6.4f), (1920, 1080, true, ScreenWidth.LandscapeHalfHeight),
            (3840, 1000, true, ScreenWidth.LandscapeHalfHeight), (720, 1280, false, 6.4f),
        ];
        foreach (var (w, h, wide, half) in steps)
        {
            camera.screenSize = new Vector2(w, h);
            game.Frame();
            var fit = game.Scene.ScreenWidth;
            Assert.True(fit.landscape == wide, $"{w}x{h}: wide is {fit.landscape}");
            Assert.True(MathF.Abs(camera.orthographicSize - half) < 1e-3f, $"{w}x{h}: half-height {camera.orthographicSize}, not {half}");
        }
    }

    [Fact]
    public void Headless_the_layout_is_always_the_tall_one()
    {
        var game = new TestGame();
        game.Frames(3);
        Assert.False(game.Scene.ScreenWidth.landscape);
        Assert.Equal(TwofoldScene.DesignHalfHeight, game.Scene.Camera.orthographicSize);
    }

    /// <summary>Without advertising a tall window leaves the banner's strip out: it shows from just under the boosters
    /// to the top, centred on that, and a tap still lands where it was aimed.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 800)]
    [InlineData(700, 1000)]
    public void Without_ads_a_tall_window_shows_no_empty_strip_at_the_bottom(int w, int h)
    {
        var game = new TestGame(config: GameConfig.None with { Ads = false });
        var camera = game.Scene.Camera;
        camera.screenSize = new Vector2(w, h);
        game.Frame();
        var bottom = camera.ScreenToWorld(new Vector2(0, h)).Y;
        var top = camera.ScreenToWorld(Vector2.Zero).Y;
        var side = camera.ScreenToWorld(new Vector2(w, 0)).X;
        Assert.True(side >= 3.6f - 1e-3f && top >= 6.4f - 1e-3f && bottom <= -5.8f + 1e-3f, $"{w}x{h} shows x ±{side}, y {bottom} … {top}");
        Assert.True(MathF.Abs(side - 3.6f) < 1e-3f || (MathF.Abs(top - 6.4f) < 1e-3f && MathF.Abs(bottom + 5.8f) < 1e-3f), $"{w}x{h} shows more than it must");
        var cell = new Vector3(-2, -3, 0);
        Assert.True(Vector3.Distance(cell, camera.ScreenToWorld(camera.WorldToScreen(cell))) < 1e-3f);
        var withAds = new TestGame();
        withAds.Scene.Camera.screenSize = new Vector2(w, h);
        withAds.Frame();
        Assert.Equal(0, withAds.Scene.Camera.centreY);
    }
}
