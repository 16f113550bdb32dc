/*
 * Builds the friend pop-up and wires its parts into a UIFriend component. Register ties Build to
 * ViewType.Friend; Build lays out the profile card and the city list, then passes the root and the
 * view to BuildPicker, which adds the hidden avatar window on top. BuildPicker calls Choice once
 * per avatar and stores the returned head and ring in two parallel lists. The city grid is left
 * empty here, and the only click handler attached is the one on the avatar choices.
 */
using System.Globalization;
using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Panels;

/// <summary>
/// The friend panel: the player's card (head picture, city name, level, "Change avatar") on the left, the
/// cities to visit on the right, and over both, when asked for, the head picker: a preview, the eight heads
/// to choose from and the confirm button.
/// </summary>
public static class UIFriendTemplate
{
    /// <summary>
    /// Side of a choice cell in the picker; the grid size, the button and the picture inside it are
    /// all derived from it.
    /// </summary>
    public const float ChoiceSize = 92f;
    public const float ChoiceGap = 16f;
    /// <summary>
    /// Drives both the row count worked out in BuildPicker and the layout group's column limit, so
    /// the two cannot drift apart.
    /// </summary>
    public const int ChoiceColumns = 4;

    public static void Register() => Resources.RegisterTemplate(ViewType.Friend, Build);

    public static SceneObject Build()
    {
        var root = UIKit.PopUpRoot("UIFriend");
        var panel = UIKit.Panel(root, "Panel", "Friends", new Vector2(860, 440));
        var view = root.AddComponent<UIFriend>();
        view.close = panel.Close;
        var body = panel.Body;

        // The player's card.
        var me = UIKit.Well(body, "Me", UIKit.TopLeft, new Vector2(0, -4), new Vector2(250, 354));
        // Moving the pivot to the top-left corner makes the offset (0, -4) describe that corner,
        // so the card reaches 250 to the right and 354 down from it.
        me.RectTransform!.Pivot = new Vector2(0, 1);
        UIKit.Label(me, "Caption", "My profile", Style.FontSmall, Style.InkSoft, TextAnchor.MiddleCenter, UIKit.Top, new Vector2(0, -26), new Vector2(220, 24), bold: true);
        var frame = UIKit.Rect("Avatar", me, UIKit.Top, new Vector2(0, -104), new Vector2(132, 132));
        UIKit.Box(frame, Color.FromHex("#D7EEFF"), Color.FromHex("#A9D6F7"), 66f, border: 4f, borderColor: Style.White, shadow: true).RaycastTarget = false;
        view.oldImg = UIKit.Icon(frame, "oldImg", Sprites.Avatar(0), UIKit.Center, Vector2.Zero, new Vector2(100, 100));
        view.namelbl = UIKit.Label(me, "namelbl", "", Style.FontHeading, Style.Ink, TextAnchor.MiddleCenter, UIKit.Top, new Vector2(0, -194), new Vector2(226, 32), bold: true);
        // City names vary in length; one too long for the 226-wide label is cut with an ellipsis
        // instead of running out of the card.
        view.namelbl.Overflow = TextOverflow.Ellipsis;
        view.lvlbl = UIKit.Label(me, "lvlbl", "", Style.FontBody, Style.InkSoft, TextAnchor.MiddleCenter, UIKit.Top, new Vector2(0, -224), new Vector2(220, 28));
        view.setting = UIKit.Button(me, "setting", "Change avatar", ButtonColors.Blue, UIKit.Bottom, new Vector2(0, 44), new Vector2(206, 60), Style.FontBody);

        // The cities.
        UIKit.Label(body, "CitiesCaption", "Cities to visit", Style.FontHeading, Style.Ink, TextAnchor.MiddleLeft, UIKit.TopLeft, new Vector2(426, -22), new Vector2(300, 32), bold: true);
        // The pivot (1, 1) pins the list's top-right corner, and its width comes from the row
        // template, so a wider FriendItemTemplate.Size grows it leftwards, towards the card.
        var grid = UIKit.Rect("grid", body, UIKit.TopRight, new Vector2(0, -48), new Vector2(FriendItemTemplate.Size.X, 240), new Vector2(1, 1));
        var column = grid.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 14f;
        view.grid = grid;
        var hint = UIKit.Label(body, "Hint", "Tap Visit to open a city. More friends move in as Kestrove grows.", Style.FontSmall, Style.InkSoft,
            TextAnchor.MiddleCenter, UIKit.BottomRight, new Vector2(-270, 30), new Vector2(520, 48));
        hint.Wrap = true;

        // Comes after the main panel so that the picker is the later child of the root and is
        // drawn over it.
        BuildPicker(root, view);
        return root;
    }

    private static void BuildPicker(SceneObject root, UIFriend view)
    {
        // The dimmed image fills the whole root, so the profile card and the city list lie behind
        // it while the picker is active.
        var picker = UIKit.Fill("headPanle", root);
        picker.AddComponent<Image>().Color = Style.Dim;
        var panel = UIKit.Panel(picker, "Panel", "Choose your avatar", new Vector2(660, 440));
        // Renamed so that it can be told apart from the main panel's close button. The panel is
        // created with the default close option, which is why Close is taken as present here.
        panel.Close!.SceneObject.Name = "settingClose";
        view.settingClose = panel.Close;
        view.headPanle = picker;
        var body = panel.Body;

        var preview = UIKit.Well(body, "Preview", UIKit.TopLeft, new Vector2(0, -4), new Vector2(170, 240));
        preview.RectTransform!.Pivot = new Vector2(0, 1);
        // The preview is made by the same helper that belongs to the friend rows, and is kept in
        // view.head, apart from the choices in view.heads.
        view.head = FriendItemTemplate.Head(preview, "head", UIKit.Top, new Vector2(0, -96), 140f);
        UIKit.Label(preview, "Caption", "Preview", Style.FontSmall, Style.InkSoft, TextAnchor.MiddleCenter, UIKit.Bottom, new Vector2(0, 28), new Vector2(150, 24), bold: true);

        // Integer division rounded up, so a part-filled last row still counts: 8 avatars give (8 +
        // 3) / 4 = 2 rows, 9 would give 3.
        int rows = (Sprites.AvatarCount + ChoiceColumns - 1) / ChoiceColumns;
        // There is one gap fewer than there are cells in each direction: 4 columns make 4 * 92 + 3
        // * 16 = 416 wide, and 2 rows make 2 * 92 + 16 = 200 high.
        var gridSize = new Vector2(ChoiceColumns * ChoiceSize + (ChoiceColumns - 1) * ChoiceGap, rows * ChoiceSize + (rows - 1) * ChoiceGap);
        var choices = UIKit.Rect("Choices", body, UIKit.TopRight, new Vector2(-8, -30), gridSize, new Vector2(1, 1));
        var layout = choices.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(ChoiceSize, ChoiceSize);
        layout.Spacing = new Vector2(ChoiceGap, ChoiceGap);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = ChoiceColumns;
        for (int i = 0; i < Sprites.AvatarCount; i++)
        {
            // The head and its ring are added in the same pass, so heads[i] and headMarks[i]
            // belong to the same avatar index. Keep the two lists in step.
            var (choice, mark) = Choice(choices, i);
            view.heads.Add(choice);
            view.headMarks.Add(mark);
        }

        view.enter = UIKit.Button(body, "enter", "Confirm", ButtonColors.Green, UIKit.Bottom, new Vector2(0, 40), new Vector2(230, 64));
        // Switched off only after everything in it is built and stored in the view; it stays
        // hidden until code holding view.headPanle activates it.
        picker.SetActive(false);
    }

    /// <summary>A head to choose: a round button with the picture, and the orange ring that marks it chosen.</summary>
    private static (UIHead, SceneObject) Choice(SceneObject parent, int index)
    {
        // The position is left at zero because the grid layout on the parent places the button.
        // The index is formatted with the invariant culture so that object names do not vary with
        // the user's locale.
        var button = UIKit.Button(parent, "Head" + index.ToString(CultureInfo.InvariantCulture), "", ButtonColors.Cream, UIKit.TopLeft, Vector2.Zero,
            new Vector2(ChoiceSize, ChoiceSize), radius: ChoiceSize);
        var obj = button.SceneObject;
        UIKit.Icon(obj, "Picture", Sprites.Avatar(index), UIKit.Center, new Vector2(0, 2), new Vector2(ChoiceSize * 0.74f, ChoiceSize * 0.74f));
        // The negative inset makes the ring 5 larger than the button on each side, so it frames
        // the head instead of covering it.
        var mark = UIKit.Fill("Selected", obj, -5f);
        // The clear fill leaves just the border visible, and with RaycastTarget off the ring does
        // not take the tap meant for the button below it.
        UIKit.Box(mark, Color.Clear, null, ChoiceSize, border: 5f, borderColor: ButtonColors.Orange.Bottom).RaycastTarget = false;
        mark.SetActive(false);
        // A choice has no head image of its own: that is what makes a tap on it a choice.
        var head = obj.AddComponent<UIHead>();
        // The same sprite as the picture above, so what the choice reports matches what the player
        // sees.
        head.icon = Sprites.Avatar(index);
        button.OnClick.AddListener(head.OnClick);
        return (head, mark);
    }
}
