using System.Numerics;
using Kestrove.Content.UI.Hud;
using Kestrove.Content.UI.Kit;
using Kestrove.Content.UI.WorldUI;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.ui;
using Kestrove.Game.worldui;

namespace Kestrove.Content.UI;

/// <summary>
/// The screen canvas of the city, in draw order (later children on top): the per-building bubbles, the name
/// card, the HUD, the build menu, the confirm bubble, the production and upgrade cards, and last the pop-up
/// root "main", under which pop-ups, tips and free flying icons go.
/// </summary>
public static class CanvasLayout
{
    public const string PopUpRoot = "main";

    public static (SceneObject canvas, UIEventSystem events) Build()
    {
        var root = new SceneObject("Canvas") { Layer = Layers.UI };
        root.MakeRect();
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = Style.Reference;
        var events = root.AddComponent<UIEventSystem>();

        UIKit.Fill(GameItemUI.ContainerName, root);
        TitleCard.Build(root);
        HudLayout.Build(root);
        Menu.MenuLayout.Build(root);
        // Over the HUD and the menu: a building dropped low on the screen keeps its buttons in reach.
        ConfirmBubble.Build(root);
        ProductionCardTemplate.Build(root);
        UpgradeCardTemplate.Build(root);
        var main = UIKit.Fill(PopUpRoot, root);

        var ui = root.AddComponent<UIManager>();
        ui.main = main;
        return (root, events);
    }
}
