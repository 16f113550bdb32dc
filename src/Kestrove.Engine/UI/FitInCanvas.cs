using System.Numerics;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Engine.UI;

/// <summary>
/// Keeps a panel on screen whatever the window's size: shrinks it uniformly when it is larger than the canvas
/// (less a margin) and pushes it back inside when it pokes out. Panels are laid out for the reference canvas;
/// a small or oddly shaped window then still shows all of every panel.
/// </summary>
public sealed class FitInCanvas : Behaviour
{
    /// <summary>Canvas units kept free between the panel and the canvas edge.</summary>
    public float Margin { get; set; } = 12f;

    /// <summary>Whether the panel shrinks to fit (a tip or a bubble only moves).</summary>
    public bool ScaleDown { get; set; } = true;

    /// <summary>Whether the panel is pushed back inside when it pokes out.</summary>
    public bool KeepInside { get; set; } = true;

    protected internal override void OnEnable() => Apply();

    protected internal override void OnFrame() => Apply();

    /// <summary>Fits the panel now (also called by code that has just placed it, so no frame shows it outside).</summary>
    public void Apply()
    {
        var rect = SceneObject.RectTransform;
        var canvas = rect?.Canvas;
        if (rect == null || canvas == null) return;
        if (ScaleDown) ScaleToFit(rect, canvas, Margin);
        if (KeepInside) ClampInside(rect, canvas, Margin);
    }

    /// <summary>The uniform scale at which a rectangle of <paramref name="size"/> fits the canvas less the margin (at most 1).</summary>
    public static float FitScale(Vector2 size, Vector2 canvasSize, float margin)
    {
        if (size.X <= 0 || size.Y <= 0) return 1f;
        float sx = (canvasSize.X - 2 * margin) / size.X;
        float sy = (canvasSize.Y - 2 * margin) / size.Y;
        return Math.Clamp(MathF.Min(sx, sy), 0.1f, 1f);
    }

    public static void ScaleToFit(RectTransform rect, Canvas canvas, float margin)
    {
        float s = FitScale(rect.Rect.Size, canvas.Size, margin);
        var current = rect.LocalScale;
        if (MathF.Abs(current.X - s) > 1e-4f || MathF.Abs(current.Y - s) > 1e-4f) rect.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>Moves a rectangle the least distance that puts it inside the canvas less the margin (centred when it cannot fit).</summary>
    public static void ClampInside(RectTransform rect, Canvas canvas, float margin)
    {
        var r = rect.CanvasRect;
        var half = canvas.Size * 0.5f - new Vector2(margin, margin);
        var shift = new Vector2(Shift(r.XMin, r.XMax, -half.X, half.X), Shift(r.YMin, r.YMax, -half.Y, half.Y));
        if (shift == Vector2.Zero) return;
        rect.Position += new Vector3(shift, 0f);
    }

    private static float Shift(float min, float max, float lo, float hi)
    {
        if (max - min > hi - lo) return (lo + hi) * 0.5f - (min + max) * 0.5f;
        if (min < lo) return lo - min;
        if (max > hi) return hi - max;
        return 0f;
    }
}
