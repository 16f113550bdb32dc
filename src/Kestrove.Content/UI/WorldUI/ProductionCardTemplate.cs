using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.worldui;

namespace Kestrove.Content.UI.WorldUI;

/// <summary>
/// The production card, shared by every factory and store: it opens at the bottom of the screen for the
/// building touched, under the building it belongs to. A blue ribbon with the building's name and the paging
/// arrows on either side of it; below, the building's picture, the row of product cards (drag one onto the
/// building) and the two task slots of its queue.
/// </summary>
public static class ProductionCardTemplate
{
    public static readonly Vector2 CardSize = new(940, 240);
    public const float BottomGap = 22f;
    public const int ProductCount = 4;
    public const int SlotCount = 2;

    public const float RibbonWidth = 340f;
    public const float ArrowSize = 54f;
    public static readonly Vector2 PictureSize = new(136, 152);
    public const float ProductsLeft = 158f;
    public const float ProductGap = 12f;
    public const float QueueLeft = 640f;
    public const float SlotGap = 16f;
    public const float HeaderHeight = 24f;

    public static void Build(SceneObject canvas)
    {
        var holder = UIKit.Rect(GameItemUI.ProductionName, canvas, UIKit.Bottom, new Vector2(0, BottomGap + CardSize.Y * 0.5f), CardSize);
        var card = holder.AddComponent<GameUIProduction>();
        var panel = UIKit.Panel(holder, "Panel", "", CardSize, close: false);
        panel.Frame.RectTransform!.Stretch();

        // The ribbon carries the building's name, wide enough for the longest row names.
        var ribbon = panel.Title.SceneObject.Parent!;
        ribbon.RectTransform!.SetSize(new Vector2(RibbonWidth, Style.TitleHeight));
        panel.Title.SceneObject.Name = "namelbl";
        card.namelbl = panel.Title;

        float arrowX = RibbonWidth * 0.5f + ArrowSize * 0.5f + 14f;
        var ribbonY = ribbon.RectTransform.AnchoredPosition.Y;
        card.leftbtn = UIKit.GlyphButton(panel.Frame, "leftbtn", Glyphs.ArrowLeft, ButtonColors.Orange, UIKit.Top, new Vector2(-arrowX, ribbonY), ArrowSize);
        card.rightbtn = UIKit.GlyphButton(panel.Frame, "rightbtn", Glyphs.ArrowRight, ButtonColors.Orange, UIKit.Top, new Vector2(arrowX, ribbonY), ArrowSize);

        var body = panel.Body;
        BuildPicture(body, card);
        BuildProducts(body, card);
        BuildQueue(body, card);
        holder.SetActive(false);
    }

    private static void BuildPicture(SceneObject body, GameUIProduction card)
    {
        var well = UIKit.Well(body, "ImgBack", UIKit.Left, new Vector2(PictureSize.X * 0.5f, 0), PictureSize);
        card.img = UIKit.Icon(well, "img", "", UIKit.Center, new Vector2(0, 14), new Vector2(100, 100));
        var page = UIKit.Rect("PageBack", well, UIKit.Bottom, new Vector2(0, 20), new Vector2(76, 26));
        UIKit.Box(page, Style.Chip, null, 13f).RaycastTarget = false;
        card.pagelbl = UIKit.FillLabel(page, "pagelbl", "", Style.FontTiny, Style.White);
    }

    private static void BuildProducts(SceneObject body, GameUIProduction card)
    {
        float width = ProductCount * ProductCardLayout.Size.X + (ProductCount - 1) * ProductGap;
        Header(body, "ProductsHeader", "Drag a product onto the building", ProductsLeft, width);
        var row = UIKit.Rect("Products", body, UIKit.BottomLeft, new Vector2(ProductsLeft, 0), new Vector2(width, ProductCardLayout.Size.Y), new Vector2(0, 0));
        for (int i = 0; i < ProductCount; i++)
        {
            float x = ProductCardLayout.Size.X * 0.5f + i * (ProductCardLayout.Size.X + ProductGap);
            var (drag, suo) = ProductCardLayout.Build(row, i, new Vector2(x, 0));
            card.DragList.Add(drag);
            card.suoList.Add(suo);
        }

        // A thin rule between what can be made and what is being made.
        var rule = UIKit.Rect("Rule", body, UIKit.BottomLeft, new Vector2(QueueLeft - 20f, 4), new Vector2(2, PictureSize.Y - 8), new Vector2(0, 0)).AddComponent<Image>();
        rule.Color = Style.PaperEdge;
        rule.RaycastTarget = false;
    }

    private static void BuildQueue(SceneObject body, GameUIProduction card)
    {
        float width = SlotCount * TaskSlotLayout.Size.X + (SlotCount - 1) * SlotGap;
        Header(body, "QueueHeader", "Production", QueueLeft, width);
        // Only the slots live under the panel: each one shows the task at its own position among them.
        var panel = UIKit.Rect(GameUIProduction.ProductionPanelName, body, UIKit.BottomLeft, new Vector2(QueueLeft, 0), new Vector2(width, TaskSlotLayout.Size.Y), new Vector2(0, 0));
        card.productionPanel = panel;
        for (int i = 0; i < SlotCount; i++)
        {
            float x = TaskSlotLayout.Size.X * 0.5f + i * (TaskSlotLayout.Size.X + SlotGap);
            TaskSlotLayout.Build(panel, i, new Vector2(x, 0));
        }
    }

    private static void Header(SceneObject body, string name, string text, float left, float width)
    {
        var label = UIKit.Label(body, name, text, Style.FontSmall, Style.InkSoft, TextAnchor.MiddleLeft,
            UIKit.TopLeft, new Vector2(left + width * 0.5f, -HeaderHeight * 0.5f + 6f), new Vector2(width, HeaderHeight), bold: true);
        label.RaycastTarget = false;
    }
}

/// <summary>
/// One product card in its socket: a sunken socket, the card (white face, the product's picture, its name)
/// that the finger lifts out of it, and over both the lock cover with the level that unlocks it.
/// </summary>
public static class ProductCardLayout
{
    public static readonly Vector2 Size = new(100, 128);

    public static (GameUIProductionDragItem drag, SceneObject suo) Build(SceneObject row, int index, Vector2 at)
    {
        var socket = UIKit.Rect("Product" + index, row, UIKit.Left, at, Size);
        UIKit.Box(socket, Style.Well, null, Style.RowRadius, border: 2f, borderColor: Style.WellEdge).RaycastTarget = false;

        var dragObj = UIKit.Fill("DragItem" + index, socket, 4f);
        var face = UIKit.Box(dragObj, Style.Row, Color.FromHex("#FBF3E4"), Style.RowRadius - 2f, border: 2f, borderColor: Style.RowEdge);
        face.ShadowColor = Style.Shadow.WithAlpha(0.22f);
        face.ShadowOffset = new Vector2(0, -3);
        face.ShadowBlur = 6f;
        var drag = dragObj.AddComponent<GameUIProductionDragItem>();
        drag.face = face;
        drag.image = UIKit.Icon(dragObj, "Icon", "", UIKit.Center, new Vector2(0, 14), new Vector2(68, 68));
        drag.namelbl = UIKit.Label(dragObj, "namelbl", "", Style.FontSmall, Style.Ink, TextAnchor.MiddleCenter, UIKit.Bottom, new Vector2(0, 18), new Vector2(Size.X - 12, 24), bold: true);
        drag.namelbl.RaycastTarget = false;

        // The lock lies over the card and lets the pointer through, so a locked card still hears its tap.
        var suo = UIKit.Fill("suo" + index, socket);
        UIKit.Box(suo, Style.Paper.WithAlpha(0.7f), null, Style.RowRadius).RaycastTarget = false;
        UIKit.Marker(suo, "Lock", tick: false, UIKit.Center, new Vector2(0, 12), 42f);
        var limit = UIKit.Rect("limit", suo, UIKit.Bottom, new Vector2(0, 20), new Vector2(66, 26));
        UIKit.Box(limit, Style.Chip, null, 13f).RaycastTarget = false;
        drag.limit = limit;
        drag.limitlbl = UIKit.FillLabel(limit, "limitlbl", "", Style.FontTiny, Style.White);
        drag.limitlbl.RaycastTarget = false;
        return (drag, suo);
    }
}

/// <summary>
/// One task slot of the queue: a sunken socket that is itself the button, the product icon of its task, a
/// dark pill with the seconds left or "已就绪", a green glow while ready, and "Empty" while free.
/// </summary>
public static class TaskSlotLayout
{
    public static readonly Vector2 Size = new(120, 128);

    public static GameUIProductionItem Build(SceneObject panel, int index, Vector2 at)
    {
        var slotObj = UIKit.Rect("Slot" + index, panel, UIKit.Left, at, Size);
        var socket = UIKit.Box(slotObj, Style.Well, null, Style.RowRadius, border: 2f, borderColor: Style.WellEdge);
        var button = slotObj.AddComponent<Button>();
        button.TargetGraphic = socket;

        var ready = UIKit.Fill("readyPanel", slotObj);
        var glow = UIKit.Box(ready, Color.FromHex("#EAFBE0"), Color.FromHex("#C9EFB4"), Style.RowRadius, border: 3f, borderColor: Style.Good);
        glow.ShadowColor = Style.Good.WithAlpha(0.45f);
        glow.ShadowBlur = 10f;
        glow.RaycastTarget = false;
        UIKit.Marker(ready, "Tick", tick: true, UIKit.TopRight, new Vector2(-14, -14), 26f);

        var empty = UIKit.Label(slotObj, "emptyPanel", "Empty", Style.FontSmall, Style.InkSoft.WithAlpha(0.8f), TextAnchor.MiddleCenter, UIKit.Center, Vector2.Zero, new Vector2(Size.X - 16, 28), bold: true);
        empty.RaycastTarget = false;

        var icon = UIKit.Rect(GameUIProductionItem.IconName, slotObj, UIKit.Center, new Vector2(0, 14), new Vector2(ProductionIconTemplates.Size, ProductionIconTemplates.Size));

        var timer = UIKit.Rect(GameUIProductionItem.TimerName, slotObj, UIKit.Bottom, new Vector2(0, 20), new Vector2(Size.X - 20, 30));
        UIKit.Box(timer, Style.Chip, null, 15f, border: 2f, borderColor: Style.ChipEdge).RaycastTarget = false;
        var label = UIKit.FillLabel(timer, "Text", "", Style.FontBody, Style.White);
        label.RaycastTarget = false;

        var slot = slotObj.AddComponent<GameUIProductionItem>();
        slot.clockPanel = timer;
        slot.clockLabel = label;
        slot.iconPanel = icon;
        slot.emptyPanel = empty.SceneObject;
        slot.readyPanel = ready;
        ready.SetActive(false);
        timer.SetActive(false);
        return slot;
    }
}
