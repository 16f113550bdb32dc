using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;

namespace Kestrove.Content.UI.Hud;

/// <summary>The parts of a HUD figure: a dark pill with a big icon at its left end and a bold number.</summary>
public sealed record HudChip(SceneObject Root, Button Button, Image Icon, TextLabel Label);

/// <summary>
/// The HUD's own pieces, in the kit's look: dark translucent pills that keep white figures readable over any
/// part of the city, round icon buttons with a caption, and the experience bar's fill.
/// </summary>
public static class HudKit
{
    public const float ChipHeight = 52f;
    public const float PillInset = 6f;

    /// <summary>The fill of the experience bar: a green pill with a lighter band along its top.</summary>
    public static readonly Sprite BarFill = new("hud_bar_fill", new Vector2(96, 16), new[]
    {
        SpriteShape.RoundedRect(0f, 0f, 1f, 1f, 0.5f, Color.FromHex("#46B83A")),
        SpriteShape.RoundedRect(0.03f, 0.5f, 0.97f, 0.9f, 0.2f, Color.FromHex("#8EE870")),
    });

    /// <summary>
    /// A figure that is also a button: the pill catches the touch, the icon overlaps its left end, the number
    /// fills the rest. A "+" at the right end, when asked, says the figure can be topped up.
    /// </summary>
    public static HudChip Chip(SceneObject parent, string name, string sprite, string labelName, Vector2 anchor, Vector2 position,
        float width, bool plus = false)
    {
        var root = UIKit.Rect(name, parent, anchor, position, new Vector2(width, ChipHeight));
        var pill = UIKit.Fill("Pill", root, ChipHeight * 0.42f, PillInset, 0f, PillInset);
        var face = UIKit.Box(pill, Style.Chip, null, ChipHeight, border: 2f, borderColor: Style.ChipEdge);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = face;

        var icon = UIKit.Icon(root, "Icon", sprite, UIKit.Left, new Vector2(ChipHeight * 0.5f, 0), new Vector2(ChipHeight, ChipHeight));
        float right = plus ? ChipHeight - PillInset * 2f + 4f : 10f;
        var box = UIKit.Fill(labelName, root, ChipHeight + 2f, 0f, right, 0f);
        var label = box.AddComponent<TextLabel>();
        label.FontSize = Style.FontBody;
        label.Bold = true;
        label.Color = Style.White;
        label.Alignment = TextAnchor.MiddleCenter;
        label.ShadowColor = Style.TextShadow;
        label.ShadowOffset = new Vector2(0, -2);
        // Big figures shrink to stay inside their pill.
        label.SetBestFit(Style.FontTiny - 1, Style.FontBody);

        if (plus)
        {
            float d = ChipHeight - PillInset * 2f - 6f;
            var disc = UIKit.Rect("Plus", root, UIKit.Right, new Vector2(-d * 0.5f - 4f, 0), new Vector2(d, d));
            var green = UIKit.Box(disc, ButtonColors.Green.Top, ButtonColors.Green.Bottom, d, border: 2f, borderColor: Style.White);
            green.RaycastTarget = false;
            Glyphs.Place(disc, "Glyph", Glyphs.Plus, new Vector2(d * 0.5f, d * 0.5f));
        }
        return new HudChip(root, button, icon, label);
    }

    /// <summary>A round button with an icon and a short caption on a dark tag under it.</summary>
    public static Button RoundButton(SceneObject parent, string name, string sprite, string caption, Vector2 anchor, Vector2 position, float size)
    {
        var obj = UIKit.Rect(name, parent, anchor, position, new Vector2(size, size));
        var colors = ButtonColors.Cream;
        var face = UIKit.Box(obj, colors.Top, colors.Bottom, size, border: 3f, borderColor: Style.White, lip: 4f, lipColor: colors.Lip);
        UIKit.Drop(face, Style.Shadow, 3f, 8f);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        UIKit.Icon(obj, "Icon", sprite, UIKit.Center, new Vector2(0, 1), new Vector2(size * 0.62f, size * 0.62f));

        var tag = UIKit.Rect("Caption", obj, UIKit.Bottom, new Vector2(0, -13), new Vector2(size + 22f, 20f));
        var tagBox = UIKit.Box(tag, Style.Chip, null, 10f);
        tagBox.RaycastTarget = false;
        UIKit.FillLabel(tag, "Text", caption, Style.FontTiny, Style.White);
        return button;
    }
}
