using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.worldui;

namespace Kestrove.Content.UI.WorldUI;

/// <summary>
/// One material chip of the upgrade card's requirement panel: a small tile with the material's picture and
/// its "have/need" count under it. Nothing on it catches the pointer, so pressing a chip grabs the panel.
/// </summary>
public static class GameUIUpdataDragItemTemplate
{
    public const string Path = ViewType.GameUIUpdataDragItem;
    public const float Width = 104f;
    public const float IconSize = 50f;

    public static void Register() => Resources.RegisterTemplate(Path, Build);

    public static SceneObject Build()
    {
        var root = new SceneObject("GameUIUpdataDragItem") { Layer = Layers.UI };
        root.MakeRect().Place(UIKit.Center, Vector2.Zero, new Vector2(Width, 90));
        root.AddComponent<LayoutElement>().PreferredWidth = Width;
        var tile = UIKit.Box(root, Color.FromHex("#FFFDF8"), Style.Well, 14f, border: 2f, borderColor: Style.RowEdge);
        tile.RaycastTarget = false;

        var chip = root.AddComponent<GameUIUpdataDragItem>();
        chip.img = UIKit.Icon(root, "img", "", UIKit.Top, new Vector2(0, -6 - IconSize * 0.5f), new Vector2(IconSize, IconSize));
        chip.num = UIKit.Label(root, "num", "0/0", Style.FontSmall, GameUIUpdataDragItem.Covered, TextAnchor.MiddleCenter,
            UIKit.Bottom, new Vector2(0, 14), new Vector2(Width - 6, 24), bold: true);
        return root;
    }
}
