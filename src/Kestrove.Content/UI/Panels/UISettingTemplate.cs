/*
 * Registers a builder for the settings pop-up and assembles its object tree on request. Build
 * makes the root and panel, puts the UISetting component on the root, and stores in that
 * component's fields the controls it works with. Row makes both switch lines, so they share one
 * geometry. Build attaches no handlers itself and keeps nothing between calls.
 */
using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Panels;

/// <summary>The settings: sound and music switches, where the city is kept, and the terms of play.</summary>
public static class UISettingTemplate
{
    public static void Register() => Resources.RegisterTemplate(ViewType.Setting, Build);

    public static SceneObject Build()
    {
        var root = UIKit.PopUpRoot("UISetting");
        var panel = UIKit.Panel(root, "Panel", "Settings", new Vector2(600, 392));
        var view = root.AddComponent<UISetting>();
        view.close = panel.Close;
        var body = panel.Body;

        view.btn1 = Row(body, 0, Sprites.Sound, "Sound effects", "btn1", "text1", out view.text1);
        view.btn2 = Row(body, 1, Sprites.Music, "Music", "btn2", "text2", out view.text2);

        var note = UIKit.Label(body, "Saved", "Your city is saved on this device after every change.", Style.FontSmall, Style.InkSoft,
            TextAnchor.MiddleCenter, UIKit.Top, new Vector2(0, -202), new Vector2(520, 28));
        note.Wrap = true;
        view.agreement = UIKit.Button(body, "agreement", "Terms of play", ButtonColors.Cream, UIKit.Bottom, new Vector2(-110, 44), new Vector2(220, 58), Style.FontBody);
        UIKit.Label(body, "Version", "Kestrove 1.0", Style.FontSmall, Style.InkSoft, TextAnchor.MiddleCenter, UIKit.Bottom, new Vector2(130, 44), new Vector2(200, 28), bold: true);
        return root;
    }

    /// <summary>
    /// Returns the toggle and hands its text out through onText, which may be null, so a caller can
    /// store both in the view.
    /// </summary>
    private static Toggle Row(SceneObject body, int index, string sprite, string caption, string name, string textName, out SceneObject? onText)
    {
        var row = UIKit.ListRow(body, "Row" + index, new Vector2(540, 78));
        // The pivot is on the row's top edge, so y is where the row starts: index 0 gives -12 and
        // index 1 gives -104. The step of 92 leaves 14 between rows 78 high.
        row.RectTransform!.Place(UIKit.Top, new Vector2(0, -12 - index * 92), new Vector2(540, 78), new Vector2(0.5f, 1f));
        UIKit.Icon(row, "Icon", sprite, UIKit.Left, new Vector2(44, 0), new Vector2(44, 44));
        UIKit.Label(row, "Caption", caption, Style.FontHeading, Style.Ink, TextAnchor.MiddleLeft, UIKit.Left, new Vector2(84 + 130, 0), new Vector2(260, 40), bold: true);
        var toggle = PanelBits.Switch(row, name, textName, UIKit.Right, new Vector2(-80, 0), out var look);
        onText = look;
        return toggle;
    }
}
