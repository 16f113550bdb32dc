using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Engine.UI;

/// <summary>
/// Shortcuts for building UI in code (templates, scenes, tests): objects on the UI layer with a rectangle,
/// placed under a parent. They work alike while a template or scene is being built and in the running scene.
/// </summary>
public static partial class UIFactory
{
    /// <summary>A new UI object with a rectangle (centred, 100 by 100) under <paramref name="parent"/>.</summary>
    public static SceneObject CreateRect(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name) { Layer = Layers.UI };
        o.MakeRect();
        if (parent != null) o.SetParent(parent);
        return o;
    }

    /// <summary>A new UI object placed at a point of its parent: anchor and pivot there, a size and an offset.</summary>
    public static SceneObject CreateRect(string name, SceneObject parent, Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        var o = CreateRect(name, parent);
        o.MakeRect().Place(anchor, anchoredPosition, size);
        return o;
    }

    /// <summary>A screen canvas root; with <paramref name="withEventSystem"/> it also carries the world's UI event system.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", bool withEventSystem = true)
    {
        var o = new SceneObject(name) { Layer = Layers.UI };
        var canvas = o.AddComponent<Canvas>();
        if (withEventSystem) o.AddComponent<UIEventSystem>();
        return canvas;
    }

    /// <summary>A new object with an image (a plain colour until it gets a sprite).</summary>
    public static Image CreateImage(string name, SceneObject parent, Color? color = null, Sprite? sprite = null)
    {
        var image = CreateRect(name, parent).AddComponent<Image>();
        if (color is { } c) image.Color = c;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A new object with a text label that fills it.</summary>
    public static TextLabel CreateText(string name, SceneObject parent, string text, int fontSize = 14, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = CreateRect(name, parent).AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A button: an image to hit and tint, and when <paramref name="caption"/> is given a centred label child "Text".</summary>
    public static Button CreateButton(string name, SceneObject parent, string? caption = null, Color? color = null)
    {
        var image = CreateImage(name, parent, color);
        var button = image.SceneObject.AddComponent<Button>();
        if (caption != null)
        {
            var label = CreateText("Text", image.SceneObject, caption);
            label.RectTransform.Stretch();
        }
        return button;
    }
}
