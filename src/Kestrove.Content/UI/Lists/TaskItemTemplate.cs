/*
 * Builds the task card and wires its parts into the TaskItem component on the root. Build works
 * from the header down to the foot, storing each label, picture and marker in a field of that
 * component as it goes. Most texts and pictures start empty, because they depend on the task
 * shown. Register offers Build as the template for ViewType.TaskItem.
 */
using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Lists;

/// <summary>
/// A card of the task list: a sky-blue header with the task's picture and number, its name and description,
/// three stars, the three conditions with tick and "now/target", the reward, and at the foot the enter
/// button of the current task or the mark of a task done or still locked.
/// </summary>
public static class TaskItemTemplate
{
    public static readonly Vector2 Size = new(264, 416);
    /// <summary>
    /// Leaves 12 units free on each side of the 264-wide card.
    /// </summary>
    private const float Inner = 240f;

    public static void Register() => Resources.RegisterTemplate(ViewType.TaskItem, Build);

    public static SceneObject Build()
    {
        var root = UIKit.Root("TaskItem", Size);
        var face = UIKit.Box(root, Style.Row, Color.FromHex("#FBF6EE"), 22f, border: 3f, borderColor: Style.RowEdge);
        UIKit.Drop(face, Style.Shadow.WithAlpha(0.3f), 5f, 10f);
        var card = root.AddComponent<TaskItem>();
        // The whole card is a button, so decorations such as the header and the number disc turn
        // off RaycastTarget to let presses through to it.
        card.cardBtn = root.AddComponent<Button>();
        card.cardBtn.TintTransition = false;

        var header = UIKit.Rect("Header", root, UIKit.Top, new Vector2(0, -10), new Vector2(Inner, 118), new Vector2(0.5f, 1f));
        var sky = UIKit.Box(header, Color.FromHex("#9ADCFF"), Color.FromHex("#5BB8F2"), 16f);
        sky.RaycastTarget = false;
        // With an empty name, UIKit.Icon sets a blank sprite and looks nothing up in the atlas, so
        // the card shows no picture until one is assigned.
        card.icon = UIKit.Icon(header, "icon", "", UIKit.Center, new Vector2(0, 0), new Vector2(96, 96), Atlases.Title);
        var number = UIKit.Rect("Number", header, UIKit.TopLeft, new Vector2(22, -20), new Vector2(34, 34));
        UIKit.Box(number, ButtonColors.Orange.Top, ButtonColors.Orange.Bottom, 17f, border: 2f, borderColor: Style.White).RaycastTarget = false;
        card.numlbl = UIKit.FillLabel(number, "numlbl", "", Style.FontTiny, Style.White);

        card.namelbl = UIKit.Label(root, "namelbl", "", Style.FontHeading, Style.Ink, TextAnchor.MiddleCenter,
            UIKit.Top, new Vector2(0, -148), new Vector2(Inner, 30), bold: true);
        // The name has a single line of 30 units, so a long one is cut with an ellipsis and does
        // not run into the description.
        card.namelbl.Overflow = TextOverflow.Ellipsis;
        card.infolbl = UIKit.Label(root, "infolbl", "", Style.FontTiny, Style.InkSoft, TextAnchor.UpperCenter,
            UIKit.Top, new Vector2(0, -184), new Vector2(Inner, 38));
        card.infolbl.Wrap = true;
        card.infolbl.Overflow = TextOverflow.Ellipsis;

        for (int i = 0; i < 3; i++)
        {
            // The slots sit at x = -40, 0 and 40. Each is a faded grey star, and the coloured star
            // is its child at the same size, so hiding the child uncovers the grey one.
            var slot = UIKit.Icon(root, "slot" + (i + 1), Sprites.Star, UIKit.Top, new Vector2((i - 1) * 40, -224), new Vector2(32, 32));
            slot.Material = UIMaterials.Grey;
            slot.Color = Style.White.WithAlpha(0.45f);
            card.stars[i] = UIKit.Icon(slot.SceneObject, "star" + (i + 1), Sprites.Star, UIKit.Center, Vector2.Zero, new Vector2(32, 32)).SceneObject;
        }

        for (int i = 0; i < 3; i++)
        {
            var line = UIKit.Rect("Line" + (i + 1), root, UIKit.Top, new Vector2(0, -250 - i * 24), new Vector2(Inner, 24));
            var dot = UIKit.Rect("Dot", line, UIKit.Left, new Vector2(10, 0), new Vector2(18, 18));
            UIKit.Box(dot, Style.Well, null, 9f, border: 2f, borderColor: Style.WellEdge).RaycastTarget = false;
            // The 20-unit tick lies exactly over the 18-unit dot, so a hidden tick leaves an empty
            // ring.
            card.ticks[i] = UIKit.Marker(line, "tick" + (i + 1), tick: true, UIKit.Left, new Vector2(10, 0), 20f);
            // The text runs from 26 to 190 and the progress label from 196 to 240, so a long
            // condition is cut before it reaches the numbers.
            var text = UIKit.Label(line, "condition" + (i + 1), "", Style.FontTiny, Style.Ink, TextAnchor.MiddleLeft,
                UIKit.Left, new Vector2(26 + 82, 0), new Vector2(164, 24));
            text.Overflow = TextOverflow.Ellipsis;
            card.conditionlbls[i] = text;
            card.progresslbls[i] = UIKit.Label(line, "progress" + (i + 1), "", Style.FontTiny, Style.InkSoft, TextAnchor.MiddleRight,
                UIKit.Right, new Vector2(-22, 0), new Vector2(44, 24), bold: true);
        }

        var reward = UIKit.Chip(root, "reward", "", "", UIKit.Bottom, new Vector2(0, 80), new Vector2(150, 32), dark: false);
        reward.Icon.SceneObject.Name = "rewardIcon";
        reward.Text.SceneObject.Name = "rewardlbl";
        // UIKit decides on a text shadow when it creates the label, so changing the colour
        // afterwards neither adds nor removes one.
        reward.Text.Color = Color.FromHex("#C9820C");
        card.rewardIcon = reward.Icon;
        card.rewardlbl = reward.Text;

        card.enterBtn = UIKit.Button(root, "enterBtn", "Go", ButtonColors.Green, UIKit.Bottom, new Vector2(0, 34), new Vector2(170, 48), Style.FontBody);
        // UIKit.Button makes the "Text" child only for a non-empty caption, so "Go" must not
        // become empty or this lookup fails. The rename has to come after it.
        card.enterlbl = card.enterBtn.SceneObject.Find("Text")!.GetComponent<TextLabel>();
        card.enterlbl!.SceneObject.Name = "enterlbl";

        // Both marks and the enter button are centred 34 units above the bottom edge, so they
        // overlap until two are hidden. Build hides none of them.
        card.done = Mark(root, "done", "Done", ButtonColors.Green, tick: true);
        card.locked = Mark(root, "locked", "Locked", ButtonColors.Grey, tick: false);

        // Last, so it lies over everything the card shows.
        var mask = UIKit.Fill("mask", root);
        // Has the radius of the card's face, so the corners match. It must ignore the pointer, or
        // it would take the presses meant for the enter button beneath it.
        var veil = UIKit.Box(mask, Style.White.WithAlpha(0f), null, 22f);
        veil.RaycastTarget = false;
        card.mask = veil;
        return root;
    }

    /// <summary>A pill at the card's foot with a tick or a lock and a word.</summary>
    private static SceneObject Mark(SceneObject root, string name, string word, ButtonColors colors, bool tick)
    {
        var pill = UIKit.Rect(name, root, UIKit.Bottom, new Vector2(0, 34), new Vector2(150, 40));
        UIKit.Box(pill, colors.Top.WithAlpha(0.18f), null, 20f, border: 2f, borderColor: colors.Bottom).RaycastTarget = false;
        UIKit.Marker(pill, "Mark", tick, UIKit.Left, new Vector2(22, 0), 28f);
        // The word is centred 14 units to the right, so its box starts at 39, just past the
        // marker's edge at 36.
        UIKit.Label(pill, "Text", word, Style.FontBody, tick ? Style.Good : Style.InkSoft, TextAnchor.MiddleCenter,
            UIKit.Center, new Vector2(14, 0), new Vector2(100, 36), bold: true);
        return pill;
    }
}
