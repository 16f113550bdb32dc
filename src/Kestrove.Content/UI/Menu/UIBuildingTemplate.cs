/*
 * Builds the bottom bar and wires its buttons, supply menu and animator into a UIBuilding. The
 * root stays in place; the visible parts hang under its child Bar, which the Slide clips move.
 * Category makes the main buttons, and SupplyMenu lays out smaller ones in a panel that is a child
 * of the bar and so travels with it. The animator follows UIBuilding.ShowParameter: 1 hides the
 * bar and 0 brings it back, while UIBottomTemplate uses the same parameter the other way round, so
 * bar and panels change places.
 */
using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Menu;

/// <summary>
/// The build menu's bottom bar: five candy buttons on a dark tray at the bottom centre (roads, homes, stores,
/// factories, supply), and over the supply button its sub-menu of water, power, parks, civic buildings and
/// fire stations. Its animator slides the bar below the edge while a panel is open and back when it closes.
/// </summary>
internal static class UIBuildingTemplate
{
    public static readonly Vector2 Size = new(620, 136);
    public const float ButtonSize = 100f;
    public const float ButtonStep = 112f;
    public const float SupplySize = 86f;

    /// <summary>Where the bar waits while a panel is open: below the bottom edge.</summary>
    public static readonly Vector3 Hidden = new(0, -Size.Y - 40, 0);

    /// <summary>The sub-menu's pointer: a small downward triangle in the colour of the paper.</summary>
    private static readonly Sprite Pointer = new("menu_pointer", new Vector2(32, 16), new[]
    {
        SpriteShape.Triangle(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0), Style.PaperBottom),
    });

    public static SceneObject Build(SceneObject canvas)
    {
        var root = UIKit.Rect("UIBuilding", canvas, UIKit.Bottom, new Vector2(0, Size.Y * 0.5f), Size);
        // The name must match the target named by the track in Slide, or the clips would have no
        // bar to move.
        var bar = UIKit.Rect("Bar", root, UIKit.Center, Vector2.Zero, Size);
        var building = root.AddComponent<UIBuilding>();

        var tray = UIKit.Rect("Tray", bar, UIKit.Center, new Vector2(0, -6), new Vector2(Size.X - 16, 116));
        UIKit.Box(tray, Style.Chip, null, 36f, border: 2f, borderColor: Style.ChipEdge);

        building.road = Category(bar, "road", Sprites.RoadCategory, "Roads", ButtonColors.Purple, 0);
        building.home = Category(bar, "home", Sprites.Homes, "Homes", ButtonColors.Orange, 1);
        building.store = Category(bar, "store", Sprites.Stores, "Stores", ButtonColors.Blue, 2);
        building.factory = Category(bar, "factory", Sprites.Factories, "Factories", ButtonColors.Red, 3);
        building.government = Category(bar, "government", Sprites.Government, "Supply", ButtonColors.Green, 4);

        // 2 * ButtonStep = 224 is the centre of the supply button, index 4 in Category. With y =
        // 68 + 70 = 138, the 114-high menu has its lower edge at 81, clear of the button's top at
        // 50.
        var tips = SupplyMenu(bar, building, new Vector2(2 * ButtonStep, Size.Y * 0.5f + 70));
        building.governmentTips = tips;

        var animator = root.AddComponent<Animator>();
        animator.AddState("buildingidle");
        animator.AddState("buildinghide", Slide("buildinghide", 0.2f, (0f, Vector3.Zero), (0.2f, Hidden)));
        // Starts where buildinghide ends, so a finished hide leads on without a jump. The bar
        // rises 8 units too far by 0.2 s and settles at 0.28 s.
        animator.AddState("buildingshow", Slide("buildingshow", 0.28f, (0f, Hidden), (0.2f, new Vector3(0, 8, 0)), (0.28f, Vector3.Zero)));
        var open = new AnimatorCondition(UIBuilding.ShowParameter, AnimatorConditionMode.Equals, 1);
        var shut = new AnimatorCondition(UIBuilding.ShowParameter, AnimatorConditionMode.Equals, 0);
        // Idle has no transition to buildingshow, so a parameter of 0 plays nothing there; the bar
        // slides in only after it has been hidden.
        animator.AddTransition("buildingidle", "buildinghide", null, open);
        animator.AddTransition("buildingshow", "buildinghide", null, open);
        animator.AddTransition("buildinghide", "buildingshow", null, shut);
        building.animator = animator;
        return root;
    }

    private static Button Category(SceneObject bar, string name, string sprite, string caption, ButtonColors colors, int index)
    {
        // The index runs from 0 to 4, and subtracting 2 centres the row: x goes from -224 to 224.
        // The button's own text is empty because the caption is a separate label under the icon.
        var button = UIKit.Button(bar, name, "", colors, UIKit.Center, new Vector2((index - 2) * ButtonStep, 0), new Vector2(ButtonSize, ButtonSize), radius: 28f);
        var face = (RoundedBox)button.TargetGraphic!;
        face.BorderWidth = 3f;
        face.BorderColor = Style.White;
        UIKit.Icon(button.SceneObject, "Icon", sprite, UIKit.Center, new Vector2(0, 12), new Vector2(58, 58));
        var label = UIKit.Label(button.SceneObject, "Caption", caption, Style.FontSmall, colors.Text, TextAnchor.MiddleCenter, UIKit.Bottom, new Vector2(0, 17), new Vector2(ButtonSize - 8, 24), bold: true);
        label.RaycastTarget = false;
        return button;
    }

    /// <summary>The sub-menu over the supply button, hidden until the button is pressed.</summary>
    private static SceneObject SupplyMenu(SceneObject bar, UIBuilding building, Vector2 at)
    {
        const float gap = 8f, pad = 14f;
        // Width is 5 * 86 + 4 * 8 + 2 * 14 = 490 and height 86 + 28 = 114; another button would
        // need both counts raised.
        var size = new Vector2(5 * SupplySize + 4 * gap + 2 * pad, SupplySize + 2 * pad);
        // Centred over the supply button, unless that would leave the bar's right end: the pointer keeps to the button.
        var menu = UIKit.Rect("governmentTips", bar, UIKit.Center, at, size);
        UIKit.Box(menu, Style.Paper, Style.PaperBottom, 24f, border: 3f, borderColor: Style.PaperEdge, shadow: true);
        var pointer = UIKit.Rect("Pointer", menu, UIKit.Bottom, new Vector2(0, -8), new Vector2(32, 16)).AddComponent<Image>();
        pointer.Sprite = Pointer;
        pointer.RaycastTarget = false;

        // Centre of the first button: -245 + 14 + 43 = -188. Each next one sits 94 further right,
        // so the fifth lands at 188 and the row is symmetric.
        float x0 = -size.X * 0.5f + pad + SupplySize * 0.5f;
        Button Supply(int k, string sprite, string caption, ButtonColors colors)
        {
            // k picks the name as well as the place, so SupplyButtonNames needs an entry for each
            // k from 0 to 4.
            var b = UIKit.Button(menu, UIBuilding.SupplyButtonNames[k], "", colors, UIKit.Center, new Vector2(x0 + k * (SupplySize + gap), 0),
                new Vector2(SupplySize, SupplySize), radius: 24f);
            var face = (RoundedBox)b.TargetGraphic!;
            face.BorderWidth = 3f;
            face.BorderColor = Style.White;
            UIKit.Icon(b.SceneObject, "Icon", sprite, UIKit.Center, new Vector2(0, 10), new Vector2(48, 48));
            UIKit.Label(b.SceneObject, "Caption", caption, Style.FontTiny, colors.Text, TextAnchor.MiddleCenter, UIKit.Bottom, new Vector2(0, 15), new Vector2(SupplySize - 6, 20), bold: true)
                .RaycastTarget = false;
            return b;
        }
        building.ziyuan1 = Supply(0, Sprites.Water, "Water", ButtonColors.Blue);
        building.ziyuan2 = Supply(1, Sprites.Power, "Power", ButtonColors.Orange);
        building.ziyuan3 = Supply(2, Sprites.Park, "Parks", ButtonColors.Green);
        building.ziyuan4 = Supply(3, Sprites.Government, "Civic", ButtonColors.Purple);
        building.ziyuan5 = Supply(4, Sprites.Fire, "Fire", ButtonColors.Red);
        // Finds the picture by the child name given in Supply, so the two must be renamed
        // together.
        building.waterIcon = building.ziyuan1.SceneObject.Find("Icon")!.GetComponent<Image>();
        building.powerIcon = building.ziyuan2.SceneObject.Find("Icon")!.GetComponent<Image>();
        return menu;
    }

    /// <summary>
    /// Both clips here end with a key at exactly the clip's length, so the bar reaches its last
    /// position just as the clip finishes.
    /// </summary>
    public static AnimationClip Slide(string name, float length, params (float time, Vector3 at)[] keys) =>
        new(name, length, WrapMode.Once, new AnimationTrack("Bar", AnimatedProperty.LocalPosition,
            keys.Select(k => (k.time, AnimationClip.V(k.at))).ToArray()));
}
