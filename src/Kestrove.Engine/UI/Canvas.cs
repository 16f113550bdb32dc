using System.Numerics;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Engine.UI;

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

    /// <summary>The canvas's rectangle (it fills the screen, in canvas units).</summary>
    public RectTransform RectTransform => SceneObject.MakeRect();

    // A canvas made in a scene or template builder is only created when its tree joins the scene, but the
    // builder lays its children out before that: the rectangle must exist from the moment it is attached.
    internal override void OnAttachedInternal()
    {
        base.OnAttachedInternal();
        SceneObject.MakeRect();
    }

    protected internal override void OnCreate()
    {
        SceneObject.MakeRect();
        _lastScreen = ScreenSize;
        // A new canvas lays out afresh for the screen it finds.
        RectTransform.LayoutChanged();
    }

    protected internal override void OnFrame() => SyncScreenSize();

    /// <summary>Re-lays the canvas out when the screen size changed since it last looked.</summary>
    public void SyncScreenSize()
    {
        var s = ScreenSize;
        if (s == _lastScreen) return;
        _lastScreen = s;
        (Transform as RectTransform)?.LayoutChanged();
    }

    /// <summary>True for a canvas with no canvas above it; a canvas inside another draws as part of the outer one.</summary>
    public bool IsRootCanvas => SceneObject.Parent?.GetComponentInParent<Canvas>() == null;

    /// <summary>Drawn and hit at all: enabled, alive, active, and not inside another canvas.</summary>
    public bool IsLiveRoot => IsActiveAndEnabled && IsRootCanvas;

    // ---------------------------------------------------------------- draw order

    private readonly List<Graphic> _graphics = new();
    private long _graphicsVersion = -1;
    private Runtime? _graphicsWorld;

    /// <summary>
    /// The graphics below this canvas in draw order (depth first, later ones on top), from the objects that
    /// are active in the hierarchy. Disabled graphics are listed too; check <see cref="Graphic.IsDrawn"/>.
    /// The list is rebuilt when objects join, leave, move or change activity.
    /// </summary>
    public IReadOnlyList<Graphic> Graphics
    {
        get
        {
            var rt = SceneObject.Runtime;
            if (rt == null) return Array.Empty<Graphic>();
            if (_graphicsWorld != rt || _graphicsVersion != rt.StructureVersion)
            {
                _graphics.Clear();
                if (SceneObject.ActiveInHierarchy) Collect(SceneObject, _graphics);
                _graphicsWorld = rt;
                _graphicsVersion = rt.StructureVersion;
            }
            return _graphics;
        }
    }

    private static void Collect(SceneObject obj, List<Graphic> into)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && !g.IsDestroyed) into.Add(g);
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf && !children[i].IsDestroyed) Collect(children[i], into);
    }

    /// <summary>
    /// The live root canvases of a world in draw order: lower <see cref="SortingOrder"/> first, equal orders in
    /// the order the canvases joined. Hit testing walks the list backwards.
    /// </summary>
    public static void DrawOrder(Runtime world, List<Canvas> into)
    {
        into.Clear();
        foreach (var c in world.Registry.Canvases)
        {
            if (!c.IsLiveRoot) continue;
            int at = into.Count;
            while (at > 0 && into[at - 1].SortingOrder > c.SortingOrder) at--;
            into.Insert(at, c);
        }
    }
}
