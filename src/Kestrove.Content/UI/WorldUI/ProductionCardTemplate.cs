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
        float width = ProductCount * ProductCardTemplate.Size.X + (ProductCount - 1) * ProductGap;
        Header(body, "ProductsHeader", "Drag a product onto the building", ProductsLeft, width);
        var row = UIKit.Rect("Products", body, UIKit.BottomLeft, new Vector2(ProductsLeft, 0), new Vector2(width, ProductCardTemplate.Size.Y), new Vector2(0, 0));
        for (int i = 0; i < ProductCount; i++)
        {
            float x = ProductCardTemplate.Size.X * 0.5f + i * (ProductCardTemplate.Size.X + ProductGap);
            var (drag, suo) = ProductCardTemplate.Build(row, i, new Vector2(x, 0));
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
        float width = SlotCount * TaskSlotTemplate.Size.X + (SlotCount - 1) * SlotGap;
        Header(body, "QueueHeader", "Production", QueueLeft, width);
        // Only the slots live under the panel: each one shows the task at its own position among them.
        var panel = UIKit.Rect(GameUIProduction.ProductionPanelName, body, UIKit.BottomLeft, new Vector2(QueueLeft, 0), new Vector2(width, TaskSlotTemplate.Size.Y), new Vector2(0, 0));
        card.productionPanel = panel;
        for (int i = 0; i < SlotCount; i++)
        {
            float x = TaskSlotTemplate.Size.X * 0.5f + i * (TaskSlotTemplate.Size.X + SlotGap);
            TaskSlotTemplate.Build(panel, i, new Vector2(x, 0));
        }
    }

    private static void Header(SceneObject body, string name, string text, float left, float width)
    {
        var label = UIKit.Label(body, name, text, Style.FontSmall, Style.InkSoft, TextAnchor.MiddleLeft,
            UIKit.TopLeft, new Vector2(left + width * 0.5f, -HeaderHeight * 0.5f + 6f), new Vector2(width, HeaderHeight), bold: true);
        label.RaycastTarget = false;
    }
}
