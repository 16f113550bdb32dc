using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Menu;

/// <summary>The parts of a build menu panel frame.</summary>
internal sealed record MenuPanelParts(SceneObject Root, SceneObject Frame, TextLabel Title, Button Close);

/// <summary>
/// The frames of the build menu's panels: a wide cream strip along the bottom edge with its title ribbon at
/// the top-left corner and the close button at the top-right one, and, for the category panels, a sunken
/// well holding a horizontal list of cards that the finger or the wheel scrolls sideways.
/// </summary>
internal static class CategoryPanelKit
{
    /// <summary>A category panel: wide enough for six cards, narrow enough to leave the HUD's right-hand column free.</summary>
    public static readonly Vector2 Size = new(1040, 268);

    /// <summary>Canvas units between the panel and the bottom edge.</summary>
    public const float Lift = 10f;

    public const float CardGap = 14f;

    public static MenuPanelParts Frame(SceneObject holder, string name, string title, Vector2 size)
    {
        var root = UIKit.Rect(name, holder, UIKit.Bottom, new Vector2(0, Lift + size.Y * 0.5f), size);
        var frame = UIKit.Fill("Frame", root);
        UIKit.Box(frame, Style.Paper, Style.PaperBottom, Style.PanelRadius, border: 3f, borderColor: Style.PaperEdge, shadow: true);

        var ribbon = UIKit.Rect("TitleBar", root, UIKit.TopLeft, new Vector2(150, -2), new Vector2(240, 52));
        var band = UIKit.Box(ribbon, Style.Ribbon, Style.RibbonBottom, 18f, border: 3f, borderColor: Style.White, lip: 5f, lipColor: Style.RibbonLip);
        UIKit.Drop(band, Style.Shadow.WithAlpha(0.3f), 4f, 8f);
        var titleLabel = UIKit.FillLabel(ribbon, "Title", title, Style.FontHeading, Style.White, inset: 8f);

        var close = UIKit.CloseButton(root, "close");
        return new MenuPanelParts(root, frame, titleLabel, close);
    }

    /// <summary>A category panel with its card list; the panel's fields are wired and the panel starts closed.</summary>
    public static T Build<T>(SceneObject holder, string name, string title) where T : BuildPanel, new()
    {
        var parts = Frame(holder, name, title, Size);
        var panel = parts.Root.AddComponent<T>();
        panel.close = parts.Close;

        var list = UIKit.Fill("List", parts.Root, 18f, 16f, 18f, 34f);
        UIKit.Box(list, Style.Well, null, Style.RowRadius, border: 2f, borderColor: Style.WellEdge);
        list.AddComponent<RectMask>();
        var scroll = list.AddComponent<ScrollList>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.LockToAxis = true;
        scroll.MovementType = ScrollMovement.Elastic;
        scroll.ScrollSensitivity = 80f;

        var grid = UIKit.Rect("grid", list, UIKit.Left, Vector2.Zero, new Vector2(0, Size.Y - 50), new Vector2(0, 0.5f));
        var stretch = grid.RectTransform!;
        stretch.AnchorMin = new Vector2(0, 0);
        stretch.AnchorMax = new Vector2(0, 1);
        stretch.SizeDelta = new Vector2(0, 0);
        var row = grid.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = CardGap;
        row.Padding = new RectPadding(12, 12, 9, 9);
        row.ChildAlignment = TextAnchor.MiddleLeft;
        var fit = grid.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = FitMode.PreferredSize;
        scroll.Content = stretch;
        panel.grid = grid;

        parts.Root.SetActive(false);
        return panel;
    }
}
