/*
 * Builds the greenback pop-up: an intro line and a row of cards, each explaining one way to earn
 * or use greenback. Register ties Build to ViewType.LvStore; Build makes the panel and the grid,
 * then runs through the Ways table and lets Card draw one entry at a time. The cards are fixed
 * text with no buttons, and the UILvStore component receives the close button and the grid.
 */
using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Panels;

/// <summary>The greenback panel of the HUD: what greenback is and the three ways to come by it.</summary>
public static class UILvStoreTemplate
{
    public static void Register() => Resources.RegisterTemplate(ViewType.LvStore, Build);

    /// <summary>
    /// The table sets both the number of the cards and their order from left to right.
    /// </summary>
    private static readonly (string sprite, string title, string text)[] Ways =
    {
        (Sprites.Calendar, "Daily sign-in", "Sign in every day: some days pay greenback."),
        (Sprites.Task, "City tasks", "Finish the tasks of the task office for rewards."),
        (Sprites.Shop, "Gold store", "Turn greenback into gold when you need coins."),
    };

    public static SceneObject Build()
    {
        var root = UIKit.PopUpRoot("UILvStore");
        var panel = UIKit.Panel(root, "Panel", "Greenback", new Vector2(880, 460));
        var view = root.AddComponent<UILvStore>();
        view.close = panel.Close;
        var body = panel.Body;
        UIKit.Icon(body, "Icon", Sprites.Greenback, UIKit.TopLeft, new Vector2(40, -30), new Vector2(48, 48));
        UIKit.Label(body, "Intro", "Greenback is the city's rare money. Here is how to earn it:", Style.FontBody, Style.InkSoft, TextAnchor.MiddleLeft,
            UIKit.TopLeft, new Vector2(80 + 340, -30), new Vector2(680, 32), bold: true);

        // Three cards of 250 with two gaps of 20 take 790 of the 820 available, so a fourth entry
        // in Ways would need narrower cards or a wider panel.
        var grid = UIKit.Rect("grid", body, UIKit.Bottom, new Vector2(0, 150), new Vector2(820, 290));
        var layout = grid.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 20f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        view.grid = grid.RectTransform;
        for (int i = 0; i < Ways.Length; i++) Card(grid, i, Ways[i].sprite, Ways[i].title, Ways[i].text);
        return root;
    }

    private static void Card(SceneObject grid, int index, string sprite, string title, string text)
    {
        // The zero position does not matter, as the horizontal layout on the grid places the card;
        // the size of 250 by 270 is the card's own.
        var card = UIKit.Rect("Way" + index, grid, UIKit.Center, Vector2.Zero, new Vector2(250, 270));
        var face = UIKit.Box(card, Style.Row, Color.FromHex("#FBF6EE"), 20f, border: 2f, borderColor: Style.RowEdge);
        UIKit.Drop(face, Style.Shadow.WithAlpha(0.2f), 4f, 6f);
        // A 110 square with a corner radius of 55, half its side, comes out as a circle.
        var disc = UIKit.Rect("Disc", card, UIKit.Top, new Vector2(0, -76), new Vector2(110, 110));
        UIKit.Box(disc, Color.FromHex("#E3F4D9"), Color.FromHex("#C9EBB5"), 55f, border: 3f, borderColor: Style.White).RaycastTarget = false;
        UIKit.Icon(disc, "Icon", sprite, UIKit.Center, Vector2.Zero, new Vector2(72, 72));
        UIKit.Label(card, "Title", title, Style.FontHeading, Style.Ink, TextAnchor.MiddleCenter, UIKit.Top, new Vector2(0, -156), new Vector2(230, 32), bold: true);
        // Anchored to the top of its box, so short and long texts start at the same height: 70
        // high around -214, it begins at -179, just under the title, and ends at -249 inside the
        // 270-high card.
        var info = UIKit.Label(card, "Text", text, Style.FontSmall, Style.InkSoft, TextAnchor.UpperCenter, UIKit.Top, new Vector2(0, -214), new Vector2(210, 70));
        info.Wrap = true;
    }
}
