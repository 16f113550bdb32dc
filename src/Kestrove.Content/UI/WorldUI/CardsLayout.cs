using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.worldui;

namespace Kestrove.Content.UI.WorldUI;

/// <summary>
/// The name card a touched building shows when it can neither produce nor be upgraded: a banner at the
/// bottom of the screen with its picture and name.
/// </summary>
public static class TitleCard
{
    public static SceneObject Build(SceneObject canvas)
    {
        var root = UIKit.Rect(GameItemUI.TitleName, canvas, UIKit.Bottom, new Vector2(0, 150), new Vector2(460, 112), new Vector2(0.5f, 0f));
        UIKit.Box(root, Style.Paper, Style.PaperBottom, Style.PanelRadius, border: 3f, borderColor: Style.PaperEdge, shadow: true);
        root.AddComponent<FitInCanvas>().Margin = Style.EdgeMargin;
        var card = root.AddComponent<GameUITitle>();
        var well = UIKit.Rect("ImgBack", root, UIKit.Left, new Vector2(64, 0), new Vector2(88, 88));
        UIKit.Box(well, Style.Well, null, 20f, border: 2f, borderColor: Style.WellEdge);
        card.img = UIKit.Icon(well, "img", "", UIKit.Center, Vector2.Zero, new Vector2(72, 72));
        card.namelbl = UIKit.Label(root, "namelbl", "", Style.FontTitle, Style.Ink, TextAnchor.MiddleLeft, UIKit.Left, new Vector2(280, 12), new Vector2(290, 44), bold: true);
        UIKit.Label(root, "caption", "Fully upgraded", Style.FontSmall, Style.InkSoft, TextAnchor.MiddleLeft, UIKit.Left, new Vector2(280, -24), new Vector2(290, 28));
        root.SetActive(false);
        return root;
    }
}
