/*
 * Builds the task pop-up around an empty, horizontally scrolling grid; the cards themselves are
 * not made here. The "list" object clips and catches presses, and carries both the ScrollList that
 * moves the grid and the CenterOnChild that styles the middle card. The grid lays its children in
 * a row and grows to their width. The UICityTask component on the root receives the grid,
 * carousel, arrows, close button and page label.
 */
using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Panels;

/// <summary>
/// The task list: a wide panel whose well holds a carousel of task cards (the middle one larger, the others
/// faded), arrows at the panel's sides, and under the well the card number and a hint.
/// </summary>
public static class UICityTaskTemplate
{
    public static readonly Vector2 PanelSize = new(1100, 630);
    private static readonly Vector2 WellSize = new(1056, 506);
    private const float CardGap = 52f;

    public static void Register() => Resources.RegisterTemplate(ViewType.UICityTask, Build);

    public static SceneObject Build()
    {
        var root = UIKit.PopUpRoot("UICityTask");
        var panel = UIKit.Panel(root, "Panel", "City Tasks", PanelSize);
        var view = root.AddComponent<UICityTask>();
        view.close = panel.Close;
        var body = panel.Body;

        // The offset is measured to the well's centre, so half its height, 253, sets its top edge
        // level with the top of the body.
        var well = UIKit.Well(body, "Well", UIKit.Top, new Vector2(0, -WellSize.Y / 2f), WellSize);
        var list = UIKit.Fill("list", well, 4f);
        // The list's own picture is clear: it only catches presses between the cards, so they drag it too.
        list.AddComponent<Image>().Color = Color.Clear;
        // Clips the cards to the list's area, since the grid may grow far wider than the well.
        list.AddComponent<RectMask>();

        // The pivot on the left edge keeps the first card's side in place while the grid widens to
        // the right. The height is the well's 506 less the list's inset of 4 at top and bottom.
        var grid = UIKit.Rect("grid", list, UIKit.Left, Vector2.Zero, new Vector2(TaskItemSize.X, WellSize.Y - 8f), new Vector2(0f, 0.5f));
        var row = grid.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = CardGap;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        // The fitter takes the width from the layout group: three cards make three card widths
        // plus two gaps of 52. Without it the grid would stay one card wide.
        grid.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        view.grid = grid;

        var scroll = list.AddComponent<ScrollList>();
        scroll.Content = grid.RectTransform;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        var carousel = list.AddComponent<CenterOnChild>();
        carousel.Dir = ScrollDir.Horizontal;
        carousel.AddMask = true;
        carousel.MaskOpacity = 0.5f;
        // A scale of 1.18 widens the middle card by 9% on each side, towards its neighbours, so
        // weigh a change here against CardGap.
        carousel.CenterChildScale = new Vector3(1.18f, 1.18f, 1.18f);
        view.centerOnChild = carousel;

        // The arrows hang on the frame, not the body, and straddle its edge: centred 6 inside and
        // 66 wide, each reaches 27 beyond the panel.
        view.leftBtn = UIKit.GlyphButton(panel.Frame, "leftBtn", Glyphs.ArrowLeft, ButtonColors.Orange, UIKit.Left, new Vector2(6, 10), 66);
        view.rightBtn = UIKit.GlyphButton(panel.Frame, "rightBtn", Glyphs.ArrowRight, ButtonColors.Orange, UIKit.Right, new Vector2(-6, 10), 66);

        var page = UIKit.Rect("Page", body, UIKit.Bottom, new Vector2(0, 20), new Vector2(120, 34));
        UIKit.Box(page, Style.Chip, null, 17f).RaycastTarget = false;
        view.pagelbl = UIKit.FillLabel(page, "pagelbl", "", Style.FontSmall, Style.White);
        UIKit.Label(body, "Hint", "Drag the cards or turn the wheel. Reach all three goals of a task to claim its reward.",
            Style.FontTiny, Style.InkSoft, TextAnchor.MiddleLeft, UIKit.BottomLeft, new Vector2(230, 20), new Vector2(440, 34)).Wrap = true;
        return root;
    }

    /// <summary>
    /// Read from the card template, so the grid's starting width follows a change to the card's
    /// size.
    /// </summary>
    private static Vector2 TaskItemSize => Lists.TaskItemTemplate.Size;
}
