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
        if (keepWhole) WidthOrHeight = aspect < targetAspect ? 0 : 1;
        componentCamera.orthographicSize = Lerp(initialSize * (targetAspect / aspect), initialSize, WidthOrHeight);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);
}
