using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Menu;

/// <summary>
/// The one look of every build card: a white card with the building's picture on a sky-blue plate, the lock
/// with the level it needs at the plate's corner, the name under it and the price in a gold pill at the
/// bottom. A gold ring lights the card whose tip is shown. The four card templates differ only in the class.
/// </summary>
internal static class BuildCardKit
{
    public static readonly Vector2 Size = new(160, 200);

    private static readonly Color PlateTop = Color.FromHex("#EAF7FF");
    private static readonly Color PlateBottom = Color.FromHex("#C9E8FB");
    private static readonly Color PlateEdge = Color.FromHex("#A9D3EE");
    private static readonly Color PriceFill = Color.FromHex("#FFF3CF");
    private static readonly Color PriceEdge = Color.FromHex("#EACB7C");
    private static readonly Color LockFill = new(0.16f, 0.18f, 0.26f, 0.86f);
    private static readonly Color Ring = Color.FromHex("#FFB400");

    public static SceneObject Build<T>(string name) where T : BuildCard, new()
    {
        var root = new SceneObject(name) { Layer = Layers.UI };
        root.MakeRect().Place(UIKit.TopLeft, Vector2.Zero, Size, new Vector2(0, 1));
        var face = UIKit.Box(root, Style.Row, Color.FromHex("#FBF4E8"), 20f, border: 2f, borderColor: Style.RowEdge);
        UIKit.Drop(face, Style.Shadow.WithAlpha(0.22f), 4f, 7f);
        var card = root.AddComponent<T>();
        card.face = face;

        var plate = UIKit.Rect("Plate", root, UIKit.Top, new Vector2(0, -60), new Vector2(Size.X - 20, 104));
        var plateBox = UIKit.Box(plate, PlateTop, PlateBottom, 15f, border: 2f, borderColor: PlateEdge);
        plateBox.RaycastTarget = false;
        card.plate = plateBox;
        card.img = UIKit.Icon(plate, "img", "", UIKit.Center, Vector2.Zero, new Vector2(84, 84));

        // The lock and the level it opens at, over the plate's top-right corner.
        var suo = UIKit.Rect("suo", plate, UIKit.TopRight, new Vector2(-34, -16), new Vector2(62, 28));
        UIKit.Box(suo, LockFill, null, 14f, border: 2f, borderColor: Style.White).RaycastTarget = false;
        Glyphs.Place(suo, "Lock", Glyphs.Lock, new Vector2(15, 15), new Vector2(-14, 1));
        card.lvlbl = UIKit.Label(suo, "lvlbl", "", Style.FontSmall, Style.White, TextAnchor.MiddleCenter, UIKit.Center, new Vector2(11, 0), new Vector2(30, 24), bold: true);
        card.lvlbl.RaycastTarget = false;
        card.suo = suo;
        suo.SetActive(false);

        card.namelbl = UIKit.Label(root, "namelbl", "", Style.FontSmall, Style.Ink, TextAnchor.MiddleCenter, UIKit.Top, new Vector2(0, -129), new Vector2(Size.X - 14, 26), bold: true);
        card.namelbl.SetBestFit(12, Style.FontSmall);
        card.namelbl.RaycastTarget = false;

        var price = UIKit.Rect("Price", root, UIKit.Bottom, new Vector2(0, 25), new Vector2(128, 32));
        UIKit.Box(price, PriceFill, null, 16f, border: 2f, borderColor: PriceEdge).RaycastTarget = false;
        UIKit.Icon(price, "Coin", Sprites.Gold, UIKit.Left, new Vector2(18, 0), new Vector2(26, 26));
        card.pricelbl = UIKit.Label(price, "pricelbl", "", Style.FontBody, Style.Ink, TextAnchor.MiddleCenter, UIKit.Center, new Vector2(12, 0), new Vector2(90, 28), bold: true);
        card.pricelbl.RaycastTarget = false;

        // The counter the card keeps at 0; it has nothing to tell the player, so it is not shown.
        card.num = UIKit.Label(root, "num", "0", Style.FontTiny, Style.InkSoft, TextAnchor.MiddleCenter, UIKit.Top, new Vector2(0, -10), new Vector2(40, 18));
        card.num.SceneObject.SetActive(false);

        var ring = UIKit.Fill("select", root, -4f);
        UIKit.Box(ring, Color.Clear, null, 24f, border: 5f, borderColor: Ring).RaycastTarget = false;
        card.select = ring;
        ring.SetActive(false);
        return root;
    }
}
