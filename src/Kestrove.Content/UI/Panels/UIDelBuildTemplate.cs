/*
 * Builds the scene tree for the delete-building question and hands its changing parts to a
 * UIDelBuild component on the root. Register ties Build to ViewType.UIDelBuild in Resources. Build
 * lays out the icon, texts and buttons and attaches no click handlers itself.
 */
using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Panels;

/// <summary>The question before a building is deleted: its name, a warning that nothing is refunded, keep or delete.</summary>
public static class UIDelBuildTemplate
{
    public static void Register() => Resources.RegisterTemplate(ViewType.UIDelBuild, Build);

    public static SceneObject Build()
    {
        var root = UIKit.PopUpRoot("UIDelBuild");
        // The panel is asked for without a close button and view.close is not set here, so the
        // answer goes through the two buttons below.
        var panel = UIKit.Panel(root, "Panel", "Delete building?", new Vector2(560, 330), close: false);
        var view = root.AddComponent<UIDelBuild>();
        var body = panel.Body;
        UIKit.Icon(body, "Icon", Sprites.Bin, UIKit.Top, new Vector2(0, -34), new Vector2(64, 64));
        // Starts empty, as the building is not known at build time.
        view.text1 = UIKit.Label(body, "text1", "", Style.FontHeading, Style.Ink, TextAnchor.MiddleCenter, UIKit.Top, new Vector2(0, -92), new Vector2(480, 36), bold: true);
        UIKit.Label(body, "Warning", "It will be removed for good. Its price is not refunded.", Style.FontSmall, Style.InkSoft, TextAnchor.MiddleCenter,
            UIKit.Top, new Vector2(0, -126), new Vector2(480, 28));
        view.btn1 = UIKit.Button(body, "btn1", "Keep", ButtonColors.Green, UIKit.Bottom, new Vector2(-120, 44), new Vector2(200, 66));
        view.btn2 = UIKit.Button(body, "btn2", "Delete", ButtonColors.Red, UIKit.Bottom, new Vector2(120, 44), new Vector2(200, 66));
        return root;
    }
}
