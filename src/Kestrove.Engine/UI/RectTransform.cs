using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Engine.UI;

/// <summary>
/// The transform of a UI object: a rectangle placed in its parent's rectangle by anchors (fractions of the
/// parent), a pivot (fraction of its own size), an anchored position (pivot relative to the anchor point)
/// and a size delta (own size minus the anchor span). Its local position follows from those, so its world
/// space is the canvas plane: x right, y up, the canvas centre at the origin.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    internal RectTransform(SceneObject owner) : base(owner) { }

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Changed(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Changed(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Changed(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Changed(); } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - (_anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Changed();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Changed();
        }
    }

    /// <summary>Anchors at both corners and zero offsets: the rectangle fills its parent.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        Changed();
    }

    /// <summary>Anchors and pivot at one point of the parent, with a fixed size at an offset from it.</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = size;
        Changed();
    }

    /// <summary>Sets the size whatever the anchors span.</summary>
    public void SetSize(Vector2 size)
    {
        var span = AnchorSpan();
        _sizeDelta = size - span;
        Changed();
    }

    private void Changed() => MarkDirty();

    /// <summary>Call when the parent's rectangle changed in a way the transform cannot see (the canvas size).</summary>
    public void LayoutChanged() => MarkDirty();

    private Rect ParentRect()
    {
        var parent = SceneObject.Parent;
        if (parent?.Transform is RectTransform pr) return pr.Rect;
        return default;
    }

    private Vector2 AnchorSpan()
    {
        var p = ParentRect();
        return (_anchorMax - _anchorMin) * p.Size;
    }

    /// <summary>The rectangle in its own space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var canvas = SceneObject.GetComponent<Canvas>();
            Vector2 size;
            if (canvas != null && (SceneObject.Parent == null || SceneObject.Parent.Transform is not RectTransform))
                size = canvas.Size;
            else
                size = AnchorSpan() + _sizeDelta;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size => Rect.Size;

    protected override Vector3 GetLocalPosition()
    {
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas != null && (SceneObject.Parent == null || SceneObject.Parent.Transform is not RectTransform))
            return StoredLocalPosition;
        var p = ParentRect();
        var minA = p.Min + _anchorMin * p.Size;
        var maxA = p.Min + _anchorMax * p.Size;
        var reference = minA + (maxA - minA) * _pivot;
        var xy = reference + _anchoredPosition;
        return new Vector3(xy, StoredLocalPosition.Z);
    }

    protected override void SetLocalPosition(Vector3 value)
    {
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas != null && (SceneObject.Parent == null || SceneObject.Parent.Transform is not RectTransform))
        {
            StoredLocalPosition = value;
            return;
        }
        var p = ParentRect();
        var minA = p.Min + _anchorMin * p.Size;
        var maxA = p.Min + _anchorMax * p.Size;
        var reference = minA + (maxA - minA) * _pivot;
        _anchoredPosition = new Vector2(value.X, value.Y) - reference;
        StoredLocalPosition = new Vector3(0, 0, value.Z);
    }

    /// <summary>The four corners in canvas space: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector3[] WorldCorners()
    {
        var r = Rect;
        var m = LocalToWorld;
        return new[]
        {
            Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m),
            Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m),
        };
    }

    /// <summary>The rectangle in canvas space (axis-aligned around the corners).</summary>
    public Rect CanvasRect
    {
        get
        {
            var r = Rect;
            var m = LocalToWorld;
            var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
            var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
            return Rect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        }
    }

    /// <summary>Whether a canvas-space point lies in the rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 p) => CanvasRect.Contains(p);

    /// <summary>The canvas this object draws on (the outermost canvas above it, or its own), or nothing.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var o = SceneObject; o != null; o = o.Parent)
            {
                var c = o.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    /// <summary>
    /// A screen point (pixels, bottom-left origin) in this rectangle's own space (the pivot at the origin).
    /// False when the object is on no canvas. The camera is the one of the press; screen canvases (ours)
    /// need none, so it may be nothing.
    /// </summary>
    public bool TryScreenToLocal(Vector2 screen, Camera? camera, out Vector2 local)
    {
        local = default;
        var canvas = Canvas;
        if (canvas == null) return false;
        var p = InverseTransformPoint(new Vector3(canvas.ScreenToCanvas(screen), Position.Z));
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>A screen point as a world (canvas-space) point in the plane of this rectangle; false off a canvas.</summary>
    public bool TryScreenToWorld(Vector2 screen, Camera? camera, out Vector3 world)
    {
        world = default;
        var canvas = Canvas;
        if (canvas == null) return false;
        world = new Vector3(canvas.ScreenToCanvas(screen), Position.Z);
        return true;
    }

    /// <summary>Whether a screen point lies in the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var canvas = Canvas;
        return canvas != null && ContainsCanvasPoint(canvas.ScreenToCanvas(screen));
    }
}
