using System.Numerics;

namespace Twofold.Platform;

/// <summary>
/// The main camera: orthographic, centred on the world origin. Maps screen pixels to world units.
/// Headless, it has no screen and maps a position to itself, so a script's world position comes back exactly.
/// </summary>
public sealed class Camera(Vector2 designSize, float designHalfHeight)
{
    /// <summary>The screen the scene is designed for, in pixels; headless, the camera takes its shape.</summary>
    public Vector2 DesignSize { get; } = designSize;
    /// <summary>Half of the visible height, in world units; the designed value until the scene fits it to a screen.</summary>
    public float orthographicSize = designHalfHeight;
    /// <summary>The world height the screen's middle shows; headless, nothing moves.</summary>
    public float centreY;
    /// <summary>Screen size in pixels; zero when there is no screen (headless).</summary>
    public Vector2 screenSize;

    public bool Headless => screenSize.X <= 0 || screenSize.Y <= 0;
    public float aspect => Headless ? DesignSize.X / DesignSize.Y : screenSize.X / screenSize.Y;

    /// <summary>Pixels per world unit.</summary>
    public float PixelsPerUnit => Headless ? 1f : screenSize.Y / (2f * orthographicSize);

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        if (Headless) return new Vector3(screen.X, screen.Y, 0);
        var ppu = PixelsPerUnit;
        return new Vector3((screen.X - screenSize.X / 2f) / ppu, (screenSize.Y / 2f - screen.Y) / ppu + centreY, 0);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        if (Headless) return new Vector2(world.X, world.Y);
        var ppu = PixelsPerUnit;
        return new Vector2(screenSize.X / 2f + world.X * ppu, screenSize.Y / 2f - (world.Y - centreY) * ppu);
    }
}
