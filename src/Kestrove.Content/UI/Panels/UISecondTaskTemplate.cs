/*
 * Builds the pop-up for a single city task and fills the fields of a UISecondTask component with
 * its changing parts. Register ties Build to ViewType.UISecondTask. Build works down the left
 * column, then the right, and stores stars, rows, ticks, condition texts and bars by index, so
 * that entry i in the row arrays belongs to the same condition. Texts and the task picture start
 * empty, and no click handlers are attached here.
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
/// One task in full: on the left its picture with the three stars under it and the reward; on the right its
/// name, description and three condition rows (tick, text with progress, bar), with the claim button and a
/// hint at the foot.
/// </summary>
public static class UISecondTaskTemplate
{
    public static readonly Vector2 PanelSize = new(840, 560);
    private const float LeftColumn = 236f;
    /// <summary>
    /// The right column starts 26 past the left one, and with RightWidth it ends at 262 + 528 =
    /// 790. Its labels are placed by their centres, hence RightX + RightWidth / 2 below.
    /// </summary>
    private const float RightX = 262f;
    private const float RightWidth = 528f;

    public static void Register() => Resources.RegisterTemplate(ViewType.UISecondTask, Build);

    public static SceneObject Build()
    {
        var root = UIKit.PopUpRoot("UISecondTask");
        var panel = UIKit.Panel(root, "Panel", "City Task", PanelSize);
        var view = root.AddComponent<UISecondTask>();
        view.close = panel.Close;
        var body = panel.Body;

        // ---- left: picture, stars, reward
        var picture = UIKit.Rect("Picture", body, UIKit.TopLeft, new Vector2(LeftColumn / 2f, -104), new Vector2(LeftColumn - 16, 196));
        UIKit.Box(picture, Color.FromHex("#9ADCFF"), Color.FromHex("#5BB8F2"), 20f, border: 3f, borderColor: Style.White, shadow: true).RaycastTarget = false;
        // No sprite is chosen yet, but the atlas is: task pictures are looked up in Atlases.Title
        // and not in the default one.
        view.icon = UIKit.Icon(picture, "icon", "", UIKit.Center, Vector2.Zero, new Vector2(150, 150), Atlases.Title);
        // The loop writes into arrays on the view without creating them, so UISecondTask must
        // already hold at least three entries when it is added.
        for (int i = 0; i < 3; i++)
        {
            // The stars stand 62 apart around the column's centre at 118, so at 56, 118 and 180;
            // the middle one hangs 8 lower.
            var slot = UIKit.Icon(body, "slot" + (i + 1), Sprites.Star, UIKit.TopLeft, new Vector2(LeftColumn / 2f + (i - 1) * 62, -240 - (i == 1 ? 8 : 0)), new Vector2(52, 52));
            // The slot is a faded grey star that stays visible, and the coloured star is its child
            // at the same place and size. Turning the child off shows the grey one beneath.
            slot.Material = UIMaterials.Grey;
            slot.Color = Style.White.WithAlpha(0.45f);
            view.stars[i] = UIKit.Icon(slot.SceneObject, "star" + (i + 1), Sprites.Star, UIKit.Center, Vector2.Zero, new Vector2(52, 52)).SceneObject;
        }
        UIKit.Label(body, "RewardCaption", "Reward", Style.FontSmall, Style.InkSoft, TextAnchor.MiddleCenter,
            UIKit.TopLeft, new Vector2(LeftColumn / 2f, -302), new Vector2(LeftColumn, 26), bold: true);
        var reward = UIKit.Chip(body, "reward", "", "", UIKit.TopLeft, new Vector2(LeftColumn / 2f, -340), new Vector2(196, 50), dark: false);
        // The chip comes with its own object names; icon and text are renamed to match the view's
        // fields that receive them.
        reward.Icon.SceneObject.Name = "rewardIcon";
        reward.Text.SceneObject.Name = "rewardlbl";
        reward.Text.FontSize = Style.FontHeading;
        reward.Text.Color = Color.FromHex("#C9820C");
        view.rewardIcon = reward.Icon;
        view.rewardlbl = reward.Text;

        // ---- right: name, description, conditions
        view.namelbl = UIKit.Label(body, "namelbl", "", Style.FontTitle, Style.Ink, TextAnchor.MiddleLeft,
            UIKit.TopLeft, new Vector2(RightX + RightWidth / 2f, -22), new Vector2(RightWidth, 40), bold: true);
        view.namelbl.Overflow = TextOverflow.Ellipsis;
        view.infolbl = UIKit.Label(body, "infolbl", "", Style.FontSmall, Style.InkSoft, TextAnchor.UpperLeft,
            UIKit.TopLeft, new Vector2(RightX + RightWidth / 2f, -70), new Vector2(RightWidth, 48));
        view.infolbl.Wrap = true;
        view.infolbl.Overflow = TextOverflow.Ellipsis;

        for (int i = 0; i < 3; i++)
        {
            var line = UIKit.ListRow(body, "line" + (i + 1), new Vector2(RightWidth, 70));
            // The top-left pivot makes the offset the row's upper corner: rows start at -104, -184
            // and -264, with 10 between them. The last ends at -334, just above the hint.
            line.RectTransform!.Place(UIKit.TopLeft, new Vector2(RightX, -104 - i * 80), new Vector2(RightWidth, 70), new Vector2(0, 1));
            view.lines[i] = line;
            var dot = UIKit.Rect("Dot", line, UIKit.Left, new Vector2(32, 0), new Vector2(34, 34));
            UIKit.Box(dot, Style.Well, null, 17f, border: 2f, borderColor: Style.WellEdge).RaycastTarget = false;
            // Centred on the dot and slightly larger, 36 against 34, so a shown tick covers the
            // empty dot.
            view.ticks[i] = UIKit.Marker(line, "tick" + (i + 1), tick: true, UIKit.Left, new Vector2(32, 0), 36f);
            var text = UIKit.Label(line, "condition" + (i + 1), "", Style.FontBody, Style.Ink, TextAnchor.MiddleLeft,
                UIKit.Left, new Vector2(64 + 220, 10), new Vector2(440, 30), bold: true);
            text.Overflow = TextOverflow.Ellipsis;
            view.conditionlbls[i] = text;
            var track = UIKit.Rect("Track", line, UIKit.Left, new Vector2(64 + 220, -16), new Vector2(440, 12));
            UIKit.Box(track, Style.Well, null, 6f, border: 1f, borderColor: Style.WellEdge).RaycastTarget = false;
            // The inset of 2 keeps the bar inside the track's border. Progress is shown through
            // the horizontal fill and not by resizing, so the rectangle stays as built.
            var bar = UIKit.Fill("bar" + (i + 1), track, 2f).AddComponent<Image>();
            bar.Color = Style.Good;
            bar.FillMethod = FillMethod.Horizontal;
            bar.RaycastTarget = false;
            view.bars[i] = bar;
        }

        view.hintlbl = UIKit.Label(body, "hintlbl", "", Style.FontSmall, Style.InkSoft, TextAnchor.MiddleCenter,
            UIKit.TopLeft, new Vector2(RightX + RightWidth / 2f, -358), new Vector2(RightWidth, 28));
        view.enterBtn = UIKit.Button(body, "enterBtn", "Claim", ButtonColors.Green, UIKit.TopLeft,
            new Vector2(RightX + RightWidth / 2f, -414), new Vector2(250, 66), Style.FontTitle);
        // The button's caption is found under its default name Text, so this lookup has to come
        // before the rename on the next line.
        view.enterlbl = view.enterBtn.SceneObject.Find("Text")!.GetComponent<TextLabel>();
        view.enterlbl!.SceneObject.Name = "enterlbl";
        // Hands the view the same grey material that the empty star slots use.
        view.greyMaterial = UIMaterials.Grey;
        return root;
    }
}
