using System.Numerics;

namespace Kestrove.Engine;

/// <summary>
/// The root of a screen UI. It scales from a reference resolution: the canvas is <see cref="Size"/> units
/// wide and high, its centre is the origin of canvas space, and one unit is <see cref="ScaleFactor"/> pixels.
/// Children draw in hierarchy order, later ones on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    private Vector2 _lastScreen;

    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 matches the width, 1 the height, between blends the two (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases with a higher order draw later (on top) and are hit first.</summary>
    public int SortingOrder { get; set; }

    public float ScaleFactor
    {
        get
        {
            var s = ScreenSize;
            float lw = MathF.Log2(s.X / ReferenceResolution.X), lh = MathF.Log2(s.Y / ReferenceResolution.Y);
            return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        }
    }

    public Vector2 Size => ScreenSize / ScaleFactor;

    private static Vector2 ScreenSize
    {
        get
        {
            var rt = Runtime.Current;
            return rt == null ? new Vector2(1280, 720) : new Vector2(rt.Screen.Width, rt.Screen.Height);
        }
    }

    /// <summary>Screen pixels (bottom-left origin) to canvas space.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - ScreenSize * 0.5f) / ScaleFactor;

    /// <summary>Canvas space to screen pixels (bottom-left origin).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor + ScreenSize * 0.5f;

    /// <summary>A screen point in the local space of a UI object below this canvas.</summary>
    public Vector2 ScreenToLocal(RectTransform rect, Vector2 screen)
    {
        var c = ScreenToCanvas(screen);
        var local = rect.InverseTransformPoint(new Vector3(c, 0));
        return new Vector2(local.X, local.Y);
    }

    protected internal override void OnCreate()
    {
        SceneObject.MakeRect();
        _lastScreen = ScreenSize;
    }

    protected internal override void OnFrame()
    {
        var s = ScreenSize;
        if (s != _lastScreen)
        {
            _lastScreen = s;
            (Transform as RectTransform)?.LayoutChanged();
        }
    }
}
