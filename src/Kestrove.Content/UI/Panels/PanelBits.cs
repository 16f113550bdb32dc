using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;

namespace Kestrove.Content.UI.Panels;

/// <summary>The parts of a text box that a template wires.</summary>
internal sealed record TextBoxParts(InputField Field, TextLabel Count, TextLabel Hint);

/// <summary>Pieces the information panels share beyond the kit: read-only bars, on/off switches, text boxes, tip lines.</summary>
internal static class PanelBits
{
    /// <summary>A bar that only shows a value from 0 to 1: a sunken track and a coloured fill; the player cannot drag it.</summary>
    public static Slider Bar(SceneObject parent, string name, Color fill, Color fillBottom, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var track = UIKit.Rect(name, parent, anchor, position, size);
        var well = UIKit.Box(track, Style.Well, null, size.Y * 0.5f, border: 2f, borderColor: Style.WellEdge);
        well.RaycastTarget = false;
        var area = UIKit.Fill("FillArea", track, 3f);
        var fillObj = UIKit.Fill("Fill", area);
        var box = UIKit.Box(fillObj, fill, fillBottom, (size.Y - 6f) * 0.5f);
        box.RaycastTarget = false;
        var slider = track.AddComponent<Slider>();
        slider.FillRect = fillObj.RectTransform;
        slider.TintTransition = false;
        slider.Interactable = false;
        slider.SetValueWithoutNotify(0f);
        slider.UpdateVisuals();
        return slider;
    }

    /// <summary>
    /// An on/off switch: a grey pill with its knob on the left, and while on a green pill with the knob on the
    /// right (the toggle's check mark). <paramref name="onLook"/> holds the knob and the "ON" text of the on
    /// side, for the behaviour to show exactly while the switch is on.
    /// </summary>
    public static Toggle Switch(SceneObject parent, string name, string onName, Vector2 anchor, Vector2 position, out SceneObject onLook)
    {
        var size = new Vector2(118, 52);
        var obj = UIKit.Rect(name, parent, anchor, position, size);
        var track = UIKit.Box(obj, ButtonColors.Grey.Top, ButtonColors.Grey.Bottom, size.Y * 0.5f, border: 3f, borderColor: Style.White);
        UIKit.Drop(track, Style.Shadow.WithAlpha(0.25f), 3f, 6f);
        UIKit.Label(obj, "Off", "OFF", Style.FontSmall, Style.White, TextAnchor.MiddleCenter, UIKit.Right, new Vector2(-34, 0), new Vector2(50, 30), bold: true);
        Knob(obj, "KnobOff", UIKit.Left, new Vector2(26, 0));
        var on = UIKit.Fill("Checkmark", obj);
        var green = UIKit.Box(on, ButtonColors.Green.Top, ButtonColors.Green.Bottom, size.Y * 0.5f, border: 3f, borderColor: Style.White);
        green.RaycastTarget = false;
        onLook = UIKit.Fill(onName, obj);
        UIKit.Label(onLook, "On", "ON", Style.FontSmall, Style.White, TextAnchor.MiddleCenter, UIKit.Left, new Vector2(36, 0), new Vector2(50, 30), bold: true);
        Knob(onLook, "KnobOn", UIKit.Right, new Vector2(-26, 0));
        var toggle = obj.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        toggle.Checkmark = green;
        return toggle;
    }

    private static void Knob(SceneObject parent, string name, Vector2 anchor, Vector2 position)
    {
        var knob = UIKit.Rect(name, parent, anchor, position, new Vector2(40, 40));
        var face = UIKit.Box(knob, Style.White, Color.FromHex("#ECE4D6"), 20f);
        UIKit.Drop(face, Style.Shadow.WithAlpha(0.3f), 2f, 4f);
        face.RaycastTarget = false;
    }

    /// <summary>
    /// A one-line text box on a white rounded face, with a placeholder, a "count/limit" counter under its right
    /// end and a hidden red hint below that. The text shrinks to fit rather than run out of the box.
    /// </summary>
    public static TextBoxParts TextBox(SceneObject parent, string name, string placeholder, int characterCap, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = UIKit.Rect(name, parent, anchor, position, size);
        var face = UIKit.Box(obj, Style.White, Color.FromHex("#FBF7F0"), 14f, border: 3f, borderColor: Style.Ribbon);
        UIKit.Drop(face, Style.Shadow.WithAlpha(0.18f), 2f, 4f);
        var area = UIKit.Fill("TextArea", obj, 18f, 6f, 18f, 6f);
        area.AddComponent<RectMask>();
        var text = UIKit.FillLabel(area, "Text", "", Style.FontHeading, Style.Ink, TextAnchor.MiddleLeft, bold: true);
        text.Overflow = TextOverflow.Clip;
        text.SetBestFit(12, Style.FontHeading);
        text.RaycastTarget = false;
        var hint = UIKit.FillLabel(area, "Placeholder", placeholder, Style.FontBody, Style.InkSoft.WithAlpha(0.7f), TextAnchor.MiddleLeft, bold: false);
        hint.RaycastTarget = false;
        var field = obj.AddComponent<InputField>();
        field.TargetGraphic = face;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = characterCap;
        field.SelectAllOnFocus = true;
        field.CaretColor = Style.Ribbon;
        field.CaretWidth = 3f;

        var count = UIKit.Label(parent, name + "Count", "0", Style.FontSmall, Style.InkSoft, TextAnchor.MiddleRight,
            anchor, position + new Vector2(size.X * 0.5f - 60f, -size.Y * 0.5f - 18f), new Vector2(120, 26), bold: true);
        var problem = UIKit.Label(parent, name + "Hint", "", Style.FontSmall, Style.Bad, TextAnchor.MiddleCenter,
            anchor, position + new Vector2(0f, -size.Y * 0.5f - 48f), new Vector2(size.X, 26), bold: true);
        problem.SceneObject.SetActive(false);
        return new TextBoxParts(field, count, problem);
    }

    /// <summary>A line of advice: a small icon and a wrapped sentence beside it.</summary>
    public static TextLabel TipLine(SceneObject parent, string name, string sprite, string text, Vector2 anchor, Vector2 position, float width)
    {
        var row = UIKit.Rect(name, parent, anchor, position, new Vector2(width, 44));
        UIKit.Icon(row, "Icon", sprite, UIKit.Left, new Vector2(20, 0), new Vector2(32, 32));
        var label = UIKit.Label(row, "Text", text, Style.FontSmall, Style.Ink, TextAnchor.MiddleLeft, UIKit.Left,
            new Vector2(48 + (width - 48) * 0.5f, 0), new Vector2(width - 48, 44));
        label.Wrap = true;
        return label;
    }

    /// <summary>A small caption above a section of a page.</summary>
    public static TextLabel Caption(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, float width, TextAnchor align = TextAnchor.MiddleLeft) =>
        UIKit.Label(parent, name, text, Style.FontSmall, Style.InkSoft, align, anchor, position, new Vector2(width, 26), bold: true);
}
