using System.Numerics;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;

namespace Kestrove.Engine.Tests;

/// <summary>A world at 60 frames a second with a 1280×720 screen canvas that carries the UI event system.</summary>
public abstract class UITest : EngineTest
{
    protected readonly Canvas Canvas;
    protected readonly UIEventSystem Events;

    protected UITest() : base(1f / 60f)
    {
        Canvas = UIFactory.CreateCanvas();
        Events = Canvas.GetComponent<UIEventSystem>()!;
    }

    /// <summary>A coloured box at a canvas position (the canvas centre is the origin), 100 by 100 unless told otherwise.</summary>
    protected Image Box(string name, float x, float y, SceneObject? parent = null, float w = 100, float h = 100)
    {
        var image = UIFactory.CreateImage(name, parent ?? Canvas.SceneObject, Color.Grey);
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h));
        return image;
    }

    protected Button ButtonAt(string name, float x, float y, SceneObject? parent = null, float w = 100, float h = 100)
    {
        var image = Box(name, x, y, parent, w, h);
        return image.SceneObject.AddComponent<Button>();
    }

    protected Vector2 Screen(Component c) => Host.ScreenPointOf(c.SceneObject.RectTransform!);

    protected Vector2 Screen(SceneObject o) => Host.ScreenPointOf(o.RectTransform!);

    /// <summary>Moves the hovering pointer and runs one frame.</summary>
    protected void HoverTo(Vector2 screen)
    {
        Host.Move(screen);
        Host.Step();
    }
}

/// <summary>Writes every pointer callback it gets, as "name:event", into a shared journal.</summary>
public class UIProbe : Behaviour,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Journal = new();
    public readonly List<Vector2> DragDeltas = new();
    public string? ThrowOn;

    private void Note(string what)
    {
        Journal.Add(SceneObject.Name + ":" + what);
        if (ThrowOn == what) throw new InvalidOperationException("probe " + SceneObject.Name + " fails on " + what);
    }

    public void OnPointerDown(PointerEvent e) => Note("down");
    public void OnPointerUp(PointerEvent e) => Note("up");
    public void OnPointerClick(PointerEvent e) => Note("click");
    public void OnPointerEnter(PointerEvent e) => Note("enter");
    public void OnPointerExit(PointerEvent e) => Note("exit");
    public void OnBeginDrag(PointerEvent e) => Note("begin");
    public void OnDrag(PointerEvent e) { DragDeltas.Add(e.Delta); Note("drag"); }
    public void OnEndDrag(PointerEvent e) => Note("end");
}

/// <summary>A probe that only cares about clicks.</summary>
public class UIClickProbe : Behaviour, IPointerClickHandler
{
    public int Clicks;
    public string? Fail;

    public void OnPointerClick(PointerEvent e)
    {
        Clicks++;
        if (Fail != null) throw new InvalidOperationException(Fail);
    }
}

/// <summary>
/// A plain rule of thumb as the text measurer: a glyph is 0.55 of the pixel size wide (a wide glyph a whole
/// size), bold 5 % wider, lines 1.2 sizes apart. Counts its calls, so a test can see layout went through it.
/// </summary>
public sealed class RoughMeasurer : ITextMeasurer
{
    public int Calls;

    public float Width(ReadOnlySpan<char> text, float pixelSize, bool bold)
    {
        Calls++;
        float sum = 0f;
        foreach (char c in text) sum += TextMetrics.IsWide(c) ? 1f : 0.55f;
        return sum * pixelSize * (bold ? 1.05f : 1f);
    }

    public float LineHeight(float pixelSize) => pixelSize * 1.2f;
}

/// <summary>Plugs a measurer into the engine for the length of a test and puts the previous one back.</summary>
public sealed class PluggedMeasurer : IDisposable
{
    private readonly ITextMeasurer _previous = TextMetrics.Measurer;

    public PluggedMeasurer(ITextMeasurer measurer) { TextMetrics.Measurer = measurer; }

    public void Dispose() => TextMetrics.Measurer = _previous;
}
