using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;

namespace Kestrove.Content.UI.Tips;

/// <summary>
/// The shape all tip cards share: a root that the loader stretches over its parent (so its anchored position
/// is the point the tip stands at) and, centred on it, a small cream card that stays inside the window.
/// Rows on the card pair an icon with the label the tip's behaviour fills.
/// </summary>
internal static class TipKit
{
    public const float Width = 300f;
    public const float RowHeight = 36f;

    public static (SceneObject root, SceneObject card) Card(string name, int rows, float width = Width)
    {
        var root = new SceneObject(name) { Layer = Layers.UI };
        root.MakeRect().Stretch();
        float height = 64f + rows * RowHeight + 14f;
        var card = UIKit.Rect("Card", root, UIKit.Center, Vector2.Zero, new Vector2(width, height));
        var box = UIKit.Box(card, Style.Paper, Style.PaperBottom, 20f, border: 3f, borderColor: Style.PaperEdge, shadow: true);
        box.RaycastTarget = false;
        var fit = card.AddComponent<FitInCanvas>();
        fit.ScaleDown = false;
        fit.Margin = Style.EdgeMargin;
        return (root, card);
    }

    public static TextLabel Name(SceneObject card, string name = "namelbl") =>
        UIKit.Label(card, name, "", Style.FontHeading, Style.Ink, TextAnchor.MiddleCenter, UIKit.Top, new Vector2(0, -32), new Vector2(Width - 40, 40), bold: true);

    /// <summary>One row: an icon, a caption and the value label.</summary>
    public static TextLabel Row(SceneObject card, int index, string sprite, string caption, string valueName)
    {
        float y = -70f - index * RowHeight;
        var row = UIKit.Rect("Row" + index, card, UIKit.Top, new Vector2(0, y), new Vector2(Width - 36, RowHeight - 4));
        UIKit.Box(row, Style.Well, null, 12f).RaycastTarget = false;
        UIKit.Icon(row, "Icon", sprite, UIKit.Left, new Vector2(20, 0), new Vector2(26, 26));
        UIKit.Label(row, "Caption", caption, Style.FontSmall, Style.InkSoft, TextAnchor.MiddleLeft, UIKit.Left, new Vector2(100, 0), new Vector2(110, 30));
        // Ends short of the row's right end, where a lock or a tick may stand.
        return UIKit.Label(row, valueName, "", Style.FontBody, Style.Ink, TextAnchor.MiddleRight, UIKit.Right, new Vector2(-92, 0), new Vector2(100, 30), bold: true);
    }

    /// <summary>The lock and the tick at the end of a row (the behaviour shows one of them).</summary>
    public static (SceneObject suo, SceneObject gou) Markers(SceneObject card, int rowIndex, string suo = "suo", string gou = "gou")
    {
        var row = card.Find("Row" + rowIndex)!;
        var lockMarker = UIKit.Marker(row, suo, tick: false, UIKit.Right, new Vector2(-20, 0), 26f);
        var tickMarker = UIKit.Marker(row, gou, tick: true, UIKit.Right, new Vector2(-20, 0), 26f);
        return (lockMarker, tickMarker);
    }

    /// <summary>A line of text under the rows (what a lock means).</summary>
    public static TextLabel Info(SceneObject card, int rows, string name) =>
        UIKit.Label(card, name, "", Style.FontSmall, Style.InkSoft, TextAnchor.MiddleCenter, UIKit.Top, new Vector2(0, -70f - rows * RowHeight + 4f), new Vector2(Width - 40, 26), bold: true);

    public static readonly Color Accent = Style.Good;
}
