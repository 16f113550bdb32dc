using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Panels;

/// <summary>
/// An unlock icon of the city-info page: the picture of the building or product on the icon's own object,
/// and above it a small card naming it while the pointer is over the icon.
/// </summary>
public static class FunItemTemplate
{
    public static void Register() => Resources.RegisterTemplate(ViewType.FunItem, Build);

    public static SceneObject Build()
    {
        var root = new SceneObject("FunItem") { Layer = Layers.UI };
        root.MakeRect().SetSize(new Vector2(100, 100));
        var image = root.AddComponent<Image>();
        image.Sprite = Atlases.GetIcon(Sprites.Question);
        image.PreserveAspect = true;
        var item = root.AddComponent<FunItem>();

        var tips = UIKit.Rect("tips", root, UIKit.Top, new Vector2(0, 34), new Vector2(230, 76));
        var card = UIKit.Box(tips, Style.Chip.WithAlpha(0.92f), null, 16f, border: 2f, borderColor: Style.ChipEdge);
        card.RaycastTarget = false;
        item.namelbl = UIKit.Label(tips, "namelbl", "", Style.FontBody, Style.White, TextAnchor.MiddleCenter, UIKit.Top, new Vector2(0, -24), new Vector2(210, 30), bold: true);
        item.namelbl.RaycastTarget = false;
        item.infolbl = UIKit.Label(tips, "infolbl", "New at this level", Style.FontTiny, Style.GoldText, TextAnchor.MiddleCenter, UIKit.Bottom, new Vector2(0, 20), new Vector2(210, 22), bold: true);
        item.infolbl.RaycastTarget = false;
        item.tips = tips;
        tips.SetActive(false);
        return root;
    }
}
