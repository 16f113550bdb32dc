using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.worldui;

namespace Kestrove.Content.UI.WorldUI;

/// <summary>
/// The upgrade card, shared by every building with a next level: a cream card at the bottom of the screen
/// with the building's picture, name and levels on the left, what the next level brings in the middle, and
/// on the right the requirement panel (the material chips) in a sunken slot, to be dragged onto the
/// building. Arrows on both edges page through the buildings of the same kind.
/// </summary>
public static class UpgradeCardTemplate
{
    public static readonly Vector2 CardSize = new(1000, 250);
    public static readonly Vector2 SlotSize = new(480, 126);
    public static readonly Vector2 PanelSize = new(466, 110);
    public static readonly Vector2 GainSize = new(210, 40);
    public const float ArrowSize = 56f;

    /// <summary>
    /// Where the finger holds the requirement panel while dragging it: a little above its top edge, so the
    /// panel hangs just below the finger and the building the finger points at stays in sight.
    /// </summary>
    public static readonly Vector2 PanelGrip = new(0.5f, 1.22f);

    public static void Build(SceneObject canvas)
    {
        var holder = UIKit.Rect(GameItemUI.UpdataName, canvas, UIKit.Bottom, new Vector2(0, 24 + CardSize.Y * 0.5f), CardSize);
        var panel = UIKit.Panel(holder, "Panel", "Upgrade", CardSize, close: false);
        panel.Frame.RectTransform!.Stretch();
        var card = holder.AddComponent<GameUIUpdata>();
        var body = panel.Body;

        // ---- the building
        var well = UIKit.Rect("ImgBack", body, UIKit.Left, new Vector2(105, 30), new Vector2(100, 100));
        UIKit.Box(well, Style.Well, null, 24f, border: 2f, borderColor: Style.WellEdge);
        card.img = UIKit.Icon(well, "img", "", UIKit.Center, Vector2.Zero, new Vector2(84, 84));
        card.namelbl = UIKit.Label(body, "namelbl", "", Style.FontHeading, Style.Ink, TextAnchor.MiddleCenter,
            UIKit.Left, new Vector2(105, -40), new Vector2(210, 30), bold: true);
        card.levellbl = UIKit.Label(body, "levellbl", "", Style.FontSmall, Style.InkSoft, TextAnchor.MiddleCenter,
            UIKit.Left, new Vector2(105, -70), new Vector2(210, 24), bold: true);

        // ---- what the next level brings
        const float gainsX = 226f + 105f;
        UIKit.Label(body, "GainsCaption", "Next level brings", Style.FontSmall, Style.InkSoft, TextAnchor.MiddleLeft,
            UIKit.Left, new Vector2(gainsX, 76), new Vector2(GainSize.X, 22), bold: true);
        card.popu = Gain(body, "popu", Sprites.People, "people", new Vector2(gainsX, 36));
        card.exp = Gain(body, "exp", Sprites.Exp, "experience", new Vector2(gainsX, -8));
        card.gold = Gain(body, "gold", Sprites.Gold, "gold reward", new Vector2(gainsX, -52));

        // ---- the materials: a slot in the card, and the panel that sits in it until dragged out
        const float slotX = 452f + SlotSizeHalfX;
        UIKit.Label(body, "NeedsCaption", "Materials needed", Style.FontSmall, Style.InkSoft, TextAnchor.MiddleLeft,
            UIKit.Left, new Vector2(slotX, 76), new Vector2(SlotSize.X, 22), bold: true);
        card.hintReady = Style.Good;
        card.hintShort = Style.Bad;
        card.hintlbl = UIKit.Label(body, "hintlbl", "", Style.FontSmall, Style.Ink, TextAnchor.MiddleCenter,
            UIKit.Left, new Vector2(slotX, -75), new Vector2(SlotSize.X, 24), bold: true);
        var slot = UIKit.Well(body, "Slot", UIKit.Left, new Vector2(slotX, 2), SlotSize);

        float gripY = PanelSize.Y * (PanelGrip.Y - 0.5f);
        var drag = UIKit.Rect("LeftItemPanel", slot, UIKit.Center, new Vector2(0, gripY), PanelSize, PanelGrip);
        var face = UIKit.Box(drag, Style.Row, Color.FromHex("#FBF6EE"), Style.RowRadius, border: 2f, borderColor: Style.RowEdge);
        UIKit.Drop(face, Style.Shadow.WithAlpha(0.3f), 4f, 8f);
        var row = drag.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new RectPadding(10, 10, 10, 10);
        row.Spacing = 10f;
        row.ControlChildWidth = true;
        row.ControlChildHeight = true;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        card.LeftItemPanel = drag.AddComponent<GameUpdataDragPanel>();

        // ---- paging, half over the card's edges
        card.leftbtn = UIKit.GlyphButton(panel.Frame, "leftbtn", Glyphs.ArrowLeft, ButtonColors.Blue, UIKit.Left, new Vector2(0, 0), ArrowSize);
        card.rightbtn = UIKit.GlyphButton(panel.Frame, "rightbtn", Glyphs.ArrowRight, ButtonColors.Blue, UIKit.Right, new Vector2(0, 0), ArrowSize);

        // The panel is drawn after everything else on the card, so it stays on top while it is dragged.
        body.SetAsLastSibling();
        holder.SetActive(false);
    }

    private const float SlotSizeHalfX = 240f;

    /// <summary>One gain of the next level: its icon, the "+N" the card writes, and what it is.</summary>
    private static TextLabel Gain(SceneObject parent, string name, string sprite, string caption, Vector2 position)
    {
        var rowObj = UIKit.Rect(name + "Row", parent, UIKit.Left, position, GainSize);
        UIKit.Box(rowObj, Style.Row, Color.FromHex("#FBF6EE"), GainSize.Y * 0.5f, border: 2f, borderColor: Style.RowEdge).RaycastTarget = false;
        UIKit.Icon(rowObj, "Icon", sprite, UIKit.Left, new Vector2(24, 0), new Vector2(32, 32));
        var value = UIKit.Label(rowObj, name, "", Style.FontBody, Style.Ink, TextAnchor.MiddleLeft,
            UIKit.Left, new Vector2(48 + 40, 0), new Vector2(80, 34), bold: true);
        UIKit.Label(rowObj, "Caption", caption, Style.FontTiny, Style.InkSoft, TextAnchor.MiddleRight,
            UIKit.Right, new Vector2(-12 - 45, 0), new Vector2(90, 30));
        return value;
    }
}
