using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Engine.UI;

/// <summary>
/// What the UI event system knows about the pointer when it calls a handler. There is one pointer (the
/// primary touch, or the mouse on the desktop) and one event object for it, reused from frame to frame, so
/// a handler that wants to keep a value must copy it. Positions are screen pixels, bottom-left origin, y up.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last pointer event (the last frame); zero on the frame of a press.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current (or last) press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel steps this frame (positive away from the player).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The object that receives the click of the current press (its pointer-up too); nothing when
    /// the press hit no handler or a drag took the press over.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The UI object the press actually hit, whether or not it handles anything.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that receives the drag events of the current press, or nothing.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The UI object under the pointer as the enter and exit events last saw it.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The topmost UI object under the pointer this frame, or nothing.</summary>
    public SceneObject? CurrentRaycast { get; internal set; }

    /// <summary>The topmost UI object under the pointer when the press began, or nothing.</summary>
    public SceneObject? PressRaycast { get; internal set; }

    /// <summary>The camera that renders the canvas of the press; nothing for screen canvases (all of ours).</summary>
    public Camera? PressCamera { get; internal set; }

    /// <summary>Set by a handler that consumed the event; cleared at the start of every frame.</summary>
    public bool Used { get; set; }

    /// <summary>True from the begin-drag of the current press until its end-drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>True while the release of the current press may still count as a click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>True while the pointer is down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Marks the event consumed.</summary>
    public void Use() => Used = true;

    public override string ToString() =>
        FormattableString.Invariant($"PointerEvent(pos {Position}, delta {Delta}, press {PointerPress?.Name}, drag {PointerDrag?.Name}, over {CurrentRaycast?.Name})");
}

/// <summary>One UI graphic under a screen point.</summary>
public readonly record struct UIRaycastHit(Graphic Graphic, Canvas Canvas, Vector2 ScreenPosition)
{
    /// <summary>The object that carries the hit graphic.</summary>
    public SceneObject SceneObject => Graphic.SceneObject;
}

// The pointer callbacks a component can implement. The event system looks for them on the hit object and
// up its parent chain, and calls only components that are active and enabled.

public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }

public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }

public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }

public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

/// <summary>Sent to the drag target at the press, before any drag: a scroll list stops its glide here.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEvent e); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }

public interface IDragHandler { void OnDrag(PointerEvent e); }

public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }

/// <summary>Sent on the release of a drag to the first handler up the chain of the object under the pointer.</summary>
public interface IDropHandler { void OnDrop(PointerEvent e); }

/// <summary>Sent when the wheel turns over the object (first handler up the chain).</summary>
public interface IScrollHandler { void OnScroll(PointerEvent e); }

/// <summary>Sent to an object when it becomes the selected UI object.</summary>
public interface ISelectHandler { void OnSelect(PointerEvent? e); }

/// <summary>Sent to an object when it stops being the selected UI object.</summary>
public interface IDeselectHandler { void OnDeselect(PointerEvent? e); }
