/*
 * Builds the road panel on the frame that CategoryPanelKit.Frame makes, wires its parts into a
 * UIRoadPanel and returns it switched off. Two toggles in one ToggleGroup stand for the modes, and
 * the one that turns on calls addRoad or RomeRoad on the panel. ModeToggle and Caption make the
 * repeated pieces, while Build places them and stores them in the panel's fields. Offsets are
 * fixed numbers, so they must be checked again when Size or ToggleSize changes.
 */
using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Menu;

/// <summary>
/// The road panel: a low strip with two big toggles, drawing and removing roads, the one that is on lit in
/// green, and under them the caption of the mode: how the finger draws or removes. It leaves the ground
/// above free to draw on.
/// </summary>
internal static class RoadPanelTemplate
{
    public static readonly Vector2 Size = new(660, 206);
    /// <summary>
    /// With centres at x = -150 and 150 the toggles span -290 to -10 and 10 to 290: a gap of 20,
    /// and 40 to spare at each side of the 660-wide panel.
    /// </summary>
    private static readonly Vector2 ToggleSize = new(280, 100);

    private static readonly Color OnTop = Color.FromHex("#D9F7C9");
    private static readonly Color OnBottom = Color.FromHex("#B3EC98");

    public static UIRoadPanel Build(SceneObject holder, string name)
    {
        var parts = CategoryPanelKit.Frame(holder, name, "Roads", Size);
        var panel = parts.Root.AddComponent<UIRoadPanel>();
        panel.close = parts.Close;

        var group = parts.Root.AddComponent<ToggleGroup>();
        panel.btn1 = ModeToggle(parts.Root, "btn1", Sprites.Road, "Build", new Vector2(-150, 10), group);
        panel.btn2 = ModeToggle(parts.Root, "btn2", Sprites.RoadRemove, "Remove", new Vector2(150, 10), group);
        // Only a change to on reaches the panel, so a toggle that goes off when the mode switches
        // starts nothing.
        panel.btn1.OnValueChanged.AddListener(on => { if (on) panel.addRoad(); });
        panel.btn2.OnValueChanged.AddListener(on => { if (on) panel.RomeRoad(); });

        panel.title1 = Caption(parts.Root, "title1", "Drag across the ground to lay a road, then confirm it.");
        panel.title2 = Caption(parts.Root, "title2", "Tap a road to pick it, then confirm to remove it.");
        // Both captions occupy the same spot, so one has to be off; the panel starts with the
        // drawing text.
        panel.title2.SetActive(false);

        parts.Root.SetActive(false);
        return panel;
    }

    private static Toggle ModeToggle(SceneObject parent, string name, string sprite, string caption, Vector2 at, ToggleGroup group)
    {
        var obj = UIKit.Rect(name, parent, UIKit.Center, at, ToggleSize);
        var face = UIKit.Box(obj, ButtonColors.Cream.Top, ButtonColors.Cream.Bottom, 22f, border: 2f, borderColor: Style.RowEdge,
            lip: Style.ButtonLip, lipColor: ButtonColors.Cream.Lip);
        UIKit.Drop(face, Style.Shadow.WithAlpha(0.25f), 3f, 6f);
        // Added after the face but before the plate and label, so the green covers the cream and
        // not the picture or words. It takes no raycasts, which leaves presses to the face below.
        var on = UIKit.Fill("On", obj);
        var lit = UIKit.Box(on, OnTop, OnBottom, 22f, border: 4f, borderColor: Style.Good, lip: Style.ButtonLip, lipColor: Color.FromHex("#2F8A25"));
        lit.RaycastTarget = false;

        var toggle = obj.AddComponent<Toggle>();
        toggle.TargetGraphic = face;
        toggle.Checkmark = lit;
        toggle.Group = group;

        var plate = UIKit.Rect("Plate", obj, UIKit.Left, new Vector2(54, 0), new Vector2(76, 76));
        UIKit.Box(plate, Style.White, Color.FromHex("#EEF3F7"), 38f, border: 2f, borderColor: Style.RowEdge).RaycastTarget = false;
        UIKit.Icon(plate, "Icon", sprite, UIKit.Center, Vector2.Zero, new Vector2(54, 54));
        var label = UIKit.Label(obj, "Caption", caption, Style.FontTitle, Style.Ink, TextAnchor.MiddleLeft, UIKit.Left, new Vector2(182, 0), new Vector2(170, 44), bold: true);
        label.RaycastTarget = false;
        return toggle;
    }

    private static SceneObject Caption(SceneObject parent, string name, string text)
    {
        var label = UIKit.Label(parent, name, text, Style.FontBody, Style.InkSoft, TextAnchor.MiddleCenter, UIKit.Bottom, new Vector2(0, 30), new Vector2(Size.X - 60, 30), bold: true);
        label.RaycastTarget = false;
        return label.SceneObject;
    }
}
