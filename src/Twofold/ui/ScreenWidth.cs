using System.Numerics;
using Twofold.Platform;

namespace Twofold;

/// <summary>
/// Fits the camera to the screen every frame, so that a scene designed for one shape shows well on any:
/// <see cref="WidthOrHeight"/> 0 keeps the designed width, 1 the designed height, and values between blend them.
/// </summary>
public sealed class ScreenWidth : GameComponent
{
    public Vector2 DefaultResolution = TwofoldScene.DesignSize;
    public float WidthOrHeight;
    /// <summary>
    /// Chooses <see cref="WidthOrHeight"/> anew every frame so that the whole designed view shows: the width on
    /// screens narrower than the design (more shows above and below), the height on wider ones (more at the sides).
    /// </summary>
    public bool keepWhole;
    /// <summary>
    /// With <see cref="keepWhole"/>: the screen is wide, and shows the board at its full height, with what a tall
    /// screen shows above and below it standing beside it (the host lays that out). Nothing moves in the world: taps
    /// and buttons keep their places. Entered at an aspect of <see cref="LandscapeFrom"/> and left at
    /// <see cref="PortraitFrom"/>, so that a resize near square does not flip between the two.
    /// </summary>
    public bool landscape;
    public const float LandscapeFrom = 1.05f, PortraitFrom = 0.95f;
    /// <summary>Half the height a wide screen shows: the board, the waiting block above it and the hints under it, with a margin.</summary>
    public const float LandscapeHalfHeight = 5.0f;
    /// <summary>Half the width it shows at the least: the board and a column either side of it.</summary>
    public const float LandscapeHalfWidth = 6.2f;
    /// <summary>The banner's strip along the bottom of a tall screen. Without advertising there is none, and the view
    /// leaves its place out, centred on the rest.</summary>
    public const float BannerStrip = 0.6f;

    public Camera componentCamera = null!;
    public float initialSize;
    public float targetAspect;

    public override void Start()
    {
        componentCamera = Scene.Camera;
        initialSize = componentCamera.orthographicSize;
        targetAspect = DefaultResolution.X / DefaultResolution.Y;
    }

    public override void Update() => Fit();

    /// <summary>Fits the camera to the screen's shape now; the window calls it as soon as it knows its size, before the frame.</summary>
    public void Fit()
    {
        if (componentCamera == null) return;
        var aspect = componentCamera.aspect;
        var (size, target) = (initialSize, targetAspect);
        componentCamera.centreY = 0;
        if (keepWhole)
        {
            if (aspect >= LandscapeFrom) landscape = true;
            else if (aspect <= PortraitFrom) landscape = false;
            if (landscape)
            {
                componentCamera.orthographicSize = MathF.Max(LandscapeHalfHeight, LandscapeHalfWidth / aspect);
                return;
            }
            if (!Scene.Config.Ads && !componentCamera.Headless)
            {
                size = initialSize - BannerStrip / 2;
                target = targetAspect * initialSize / size;
                componentCamera.centreY = BannerStrip / 2;
            }
            WidthOrHeight = aspect < target ? 0 : 1;
        }
        componentCamera.orthographicSize = Lerp(size * (target / aspect), size, WidthOrHeight);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);
}
