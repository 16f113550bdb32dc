using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;

namespace Kestrove.Content.UI.Kit;

/// <summary>The parts of a panel frame that templates fill and wire.</summary>
public sealed record PanelParts(SceneObject Root, SceneObject Frame, SceneObject Body, TextLabel Title, Button? Close);

/// <summary>The parts of a counter chip.</summary>
public sealed record ChipParts(SceneObject Root, Image Icon, TextLabel Text);

/// <summary>
/// The building blocks of every screen: rectangles, panel frames with a title ribbon and a close button,
/// candy buttons, labels, icons, counter chips and list rows, all in the one <see cref="Style"/>. Templates
/// are made of these and hold only layout numbers; what a panel shows is written by its behaviour.
/// </summary>
public static class UIKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    // ---------------------------------------------------------------- rectangles

    /// <summary>
    /// A UI object anchored at a point of its parent with its middle <paramref name="position"/> away from that
    /// point (or, with a pivot, that point of the object), at a size.
    /// </summary>
    public static SceneObject Rect(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = UIFactory.CreateRect(name, parent);
        o.MakeRect().Place(anchor, position, size, pivot ?? Center);
        return o;
    }

    /// <summary>The root of a card or cell template: a UI object of a size, to be placed by its list or layout.</summary>
    public static SceneObject Root(string name, Vector2 size)
    {
        var root = new SceneObject(name) { Layer = Layers.UI };
        root.MakeRect().Place(Center, Vector2.Zero, size);
        return root;
    }

    /// <summary>A UI object filling its parent, less an inset on each side.</summary>
    public static SceneObject Fill(string name, SceneObject parent, float inset = 0f) => Fill(name, parent, inset, inset, inset, inset);

    public static SceneObject Fill(string name, SceneObject parent, float left, float bottom, float right, float top)
    {
        var o = UIFactory.CreateRect(name, parent);
        var r = o.MakeRect();
        r.Stretch();
        r.OffsetMin = new Vector2(left, bottom);
        r.OffsetMax = new Vector2(-right, -top);
        return o;
    }

    /// <summary>A rounded box on an object (its look; the object keeps its place).</summary>
    public static RoundedBox Box(SceneObject obj, Color top, Color? bottom = null, float radius = Style.RowRadius,
        float border = 0f, Color? borderColor = null, bool shadow = false, float lip = 0f, Color? lipColor = null)
    {
        var box = obj.AddComponent<RoundedBox>();
        box.Color = top;
        box.BottomColor = bottom;
        box.CornerRadius = radius;
        box.BorderWidth = border;
        if (borderColor is { } b) box.BorderColor = b;
        if (shadow) Drop(box, Style.Shadow, 5f, 14f);
        box.LipHeight = lip;
        if (lipColor is { } l) box.LipColor = l;
        return box;
    }

    /// <summary>A soft shadow that falls <paramref name="drop"/> units below the box, blurred over <paramref name="blur"/>.</summary>
    public static RoundedBox Drop(RoundedBox box, Color color, float drop, float blur)
    {
        box.ShadowColor = color;
        box.ShadowOffset = new Vector2(0, -drop);
        box.ShadowBlur = blur;
        return box;
    }

    // ---------------------------------------------------------------- text and pictures

    public static TextLabel Label(SceneObject parent, string name, string text, int size, Color color, TextAnchor align,
        Vector2 anchor, Vector2 position, Vector2 box, bool bold = false)
    {
        var label = Rect(name, parent, anchor, position, box).AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        label.Bold = bold;
        Shade(label);
        return label;
    }

    /// <summary>Light text gets a soft dark shadow, so it reads on the city and on bright buttons alike.</summary>
    private static void Shade(TextLabel label)
    {
        var c = label.Color;
        if (c.R * 0.299f + c.G * 0.587f + c.B * 0.114f < 0.7f) return;
        label.ShadowColor = Style.TextShadow;
        label.ShadowOffset = new Vector2(0, -2);
    }

    /// <summary>A label filling its parent (a button's caption, a chip's count).</summary>
    public static TextLabel FillLabel(SceneObject parent, string name, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true, float inset = 0f)
    {
        var label = Fill(name, parent, inset).AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        label.Bold = bold;
        Shade(label);
        return label;
    }

    /// <summary>A picture of the atlas "icon" (or another atlas) that does not catch the pointer.</summary>
    public static Image Icon(SceneObject parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size, string atlas = Atlases.Icon)
    {
        var image = Rect(name, parent, anchor, position, size).AddComponent<Image>();
        // An empty name is a picture its behaviour sets later: nothing shows until then.
        image.Sprite = sprite.Length == 0 ? Glyphs.Blank : Atlases.Get(atlas, sprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    // ---------------------------------------------------------------- buttons

    /// <summary>A candy button with a caption: a rounded face with a lip that darkens while pressed.</summary>
    public static Button Button(SceneObject parent, string name, string text, ButtonColors colors, Vector2 anchor, Vector2 position, Vector2 size,
        int fontSize = Style.FontHeading, float radius = Style.ButtonRadius)
    {
        var obj = Rect(name, parent, anchor, position, size);
        var face = Box(obj, colors.Top, colors.Bottom, radius, lip: Style.ButtonLip, lipColor: colors.Lip);
        Drop(face, Style.Shadow.WithAlpha(0.25f), 3f, 6f);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        if (text.Length > 0) FillLabel(obj, "Text", text, fontSize, colors.Text, inset: 6f);
        return button;
    }

    /// <summary>A square (or round) button showing an icon, with an optional caption under it.</summary>
    public static Button IconButton(SceneObject parent, string name, string sprite, ButtonColors colors, Vector2 anchor, Vector2 position, float size,
        bool round = false, string caption = "")
    {
        var button = Button(parent, name, "", colors, anchor, position, new Vector2(size, size), radius: round ? size : Style.ButtonRadius);
        Icon(button.SceneObject, "Icon", sprite, Center, new Vector2(0, 2), new Vector2(size * 0.66f, size * 0.66f));
        if (caption.Length > 0)
        {
            var label = Label(button.SceneObject, "Caption", caption, Style.FontTiny, Style.White, TextAnchor.MiddleCenter,
                Bottom, new Vector2(0, -12), new Vector2(size + 24, 20), bold: true);
            label.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        }
        return button;
    }

    /// <summary>The red round close button at the top-right corner of a frame.</summary>
    public static Button CloseButton(SceneObject parent, string name = "btnClose")
    {
        var obj = Rect(name, parent, TopRight, new Vector2(-6, -4), new Vector2(Style.CloseSize, Style.CloseSize), new Vector2(0.5f, 0.5f));
        var face = Box(obj, ButtonColors.Red.Top, ButtonColors.Red.Bottom, Style.CloseSize, border: 3f, borderColor: Style.White,
            lip: 4f, lipColor: ButtonColors.Red.Lip);
        Drop(face, Style.Shadow, 3f, 6f);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        Glyphs.Place(obj, "Cross", Glyphs.Cross, new Vector2(24, 24), new Vector2(0, 1));
        return button;
    }

    /// <summary>A round candy button with a white glyph on it (cancel, confirm, delete, arrows).</summary>
    public static Button GlyphButton(SceneObject parent, string name, Sprite glyph, ButtonColors colors, Vector2 anchor, Vector2 position, float size)
    {
        var button = Button(parent, name, "", colors, anchor, position, new Vector2(size, size), radius: size);
        var face = (RoundedBox)button.TargetGraphic!;
        face.BorderWidth = 3f;
        face.BorderColor = Style.White;
        Glyphs.Place(button.SceneObject, "Glyph", glyph, new Vector2(size * 0.46f, size * 0.46f), new Vector2(0, 1));
        return button;
    }

    // ---------------------------------------------------------------- panels

    /// <summary>
    /// A panel frame centred in its parent: a cream card with a soft shadow, a blue title ribbon across its top
    /// edge and the close button at its corner. It shrinks to fit small windows. Content goes under
    /// <see cref="PanelParts.Body"/>, which leaves the ribbon and a padding free.
    /// </summary>
    public static PanelParts Panel(SceneObject parent, string name, string title, Vector2 size, bool close = true, Vector2? position = null)
    {
        var frame = Rect(name, parent, Center, position ?? Vector2.Zero, size);
        Box(frame, Style.Paper, Style.PaperBottom, Style.PanelRadius, border: 3f, borderColor: Style.PaperEdge, shadow: true);
        var fit = frame.AddComponent<FitInCanvas>();
        fit.Margin = Style.EdgeMargin + 8f;

        float ribbonWidth = MathF.Min(size.X * 0.62f, MathF.Max(260f, title.Length * 17f + 90f));
        var ribbon = Rect("TitleBar", frame, Top, new Vector2(0, 8), new Vector2(ribbonWidth, Style.TitleHeight), new Vector2(0.5f, 0.5f));
        var band = Box(ribbon, Style.Ribbon, Style.RibbonBottom, 20f, border: 3f, borderColor: Style.White, lip: 5f, lipColor: Style.RibbonLip);
        Drop(band, Style.Shadow.WithAlpha(0.3f), 4f, 8f);
        var titleLabel = FillLabel(ribbon, "Title", title, Style.FontTitle, Style.White, inset: 8f);

        var body = Fill("Body", frame, Style.Pad, Style.Pad, Style.Pad, Style.TitleHeight * 0.5f + 22f);
        Button? closeButton = close ? CloseButton(frame) : null;
        return new PanelParts(parent, frame, body, titleLabel, closeButton);
    }

    /// <summary>
    /// The root of a pop-up template: it fills the UI root (the pop-up registry stretches it there) and dims
    /// the city behind it; the dim catches presses, so a touch beside the panel never reaches the city.
    /// </summary>
    public static SceneObject PopUpRoot(string name, bool dim = true)
    {
        var root = new SceneObject(name) { Layer = Layers.UI };
        root.MakeRect().Stretch();
        if (dim)
        {
            var shade = Fill("Dim", root).AddComponent<Image>();
            shade.Color = Style.Dim;
        }
        return root;
    }

    /// <summary>A sunken area inside a panel (a list's background, an info box).</summary>
    public static SceneObject Well(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = Rect(name, parent, anchor, position, size);
        Box(o, Style.Well, null, Style.RowRadius, border: 2f, borderColor: Style.WellEdge);
        return o;
    }

    /// <summary>A white rounded row of a list.</summary>
    public static SceneObject ListRow(SceneObject parent, string name, Vector2 size)
    {
        var o = Rect(name, parent, TopLeft, Vector2.Zero, size, new Vector2(0, 1));
        var box = Box(o, Style.Row, Color.FromHex("#FBF6EE"), Style.RowRadius, border: 2f, borderColor: Style.RowEdge);
        Drop(box, Style.Shadow.WithAlpha(0.18f), 3f, 5f);
        return o;
    }

    /// <summary>A counter chip: an icon on the left of a pill with a number, as the HUD shows the city's figures.</summary>
    public static ChipParts Chip(SceneObject parent, string name, string sprite, string text, Vector2 anchor, Vector2 position, Vector2 size, bool dark = true)
    {
        var root = Rect(name, parent, anchor, position, size);
        var pill = Fill("Pill", root, size.Y * 0.45f, 4f, 0f, 4f);
        Box(pill, dark ? Style.Chip : Style.Row, null, size.Y, border: 2f, borderColor: dark ? Style.ChipEdge : Style.RowEdge);
        var icon = Icon(root, "Icon", sprite, Left, new Vector2(size.Y * 0.5f, 0), new Vector2(size.Y, size.Y));
        var label = Label(root, "Text", text, Style.FontBody, dark ? Style.White : Style.Ink, TextAnchor.MiddleCenter,
            Center, new Vector2(size.Y * 0.45f, 0), new Vector2(size.X - size.Y * 1.1f, size.Y), bold: true);
        return new ChipParts(root, icon, label);
    }

    /// <summary>A round marker: a green tick (done, allowed) or a grey lock (not yet).</summary>
    public static SceneObject Marker(SceneObject parent, string name, bool tick, Vector2 anchor, Vector2 position, float size = 30f)
    {
        var o = Rect(name, parent, anchor, position, new Vector2(size, size));
        var colors = tick ? ButtonColors.Green : ButtonColors.Grey;
        var disc = Box(o, colors.Top, colors.Bottom, size, border: 2f, borderColor: Style.White);
        disc.RaycastTarget = false;
        Glyphs.Place(o, "Mark", tick ? Glyphs.Tick : Glyphs.Lock, new Vector2(size * 0.56f, size * 0.56f));
        return o;
    }

    /// <summary>A small badge (a count or "!") at the top-right of a button.</summary>
    public static TextLabel Badge(SceneObject parent, string name, string text)
    {
        var o = Rect(name, parent, TopRight, new Vector2(-4, -4), new Vector2(28, 28), new Vector2(0.5f, 0.5f));
        Box(o, ButtonColors.Red.Top, ButtonColors.Red.Bottom, 14f, border: 2f, borderColor: Style.White);
        return FillLabel(o, "Text", text, Style.FontTiny, Style.White);
    }
}
