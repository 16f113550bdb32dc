using System.Numerics;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Engine.UI;

public static partial class UIFactory
{
    /// <summary>
    /// A horizontal slider, 200 by 20: its own image is the track, a child "Fill" image spans it from the left
    /// edge to the value, and a child "Handle" image (20 wide) sits at the value.
    /// </summary>
    public static Slider CreateSlider(string name, SceneObject parent, float min = 0f, float max = 1f, float value = 0f,
        SliderDirection direction = SliderDirection.LeftToRight)
    {
        var track = CreateImage(name, parent, new Color(0.8f, 0.8f, 0.8f));
        track.RectTransform.SetSize(new Vector2(200, 20));
        var fill = CreateImage("Fill", track.SceneObject, new Color(0.3f, 0.6f, 0.9f));
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        var handle = CreateImage("Handle", track.SceneObject, Color.White);
        handle.RectTransform.AnchorMin = Vector2.Zero;
        handle.RectTransform.AnchorMax = new Vector2(0, 1);
        handle.RectTransform.SizeDelta = new Vector2(20, 0);
        if (direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom)
        {
            track.RectTransform.SetSize(new Vector2(20, 200));
            handle.RectTransform.SizeDelta = new Vector2(0, 20);
        }

        var slider = track.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.Direction = direction;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        slider.UpdateVisuals();
        return slider;
    }

    /// <summary>
    /// A one-line input field, 200 by 40: its own image is the box, a child "Text" label shows the text and a
    /// child "Placeholder" label shows <paramref name="placeholder"/> while the text is empty.
    /// </summary>
    public static InputField CreateInputField(string name, SceneObject parent, string placeholder = "", int fontSize = 14)
    {
        var box = CreateImage(name, parent, Color.White);
        box.RectTransform.SetSize(new Vector2(200, 40));
        var text = CreateText("Text", box.SceneObject, "", fontSize, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch();
        text.RectTransform.OffsetMin = new Vector2(8, 4);
        text.RectTransform.OffsetMax = new Vector2(-8, -4);
        var hint = CreateText("Placeholder", box.SceneObject, placeholder, fontSize, TextAnchor.MiddleLeft);
        hint.RectTransform.Stretch();
        hint.RectTransform.OffsetMin = new Vector2(8, 4);
        hint.RectTransform.OffsetMax = new Vector2(-8, -4);
        hint.Color = new Color(0.5f, 0.5f, 0.5f, 0.8f);

        var field = box.SceneObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }
}
