using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Menu;

/// <summary>
/// The container of the build menu's panels along the bottom edge. Its animator slides the panels' holder up
/// when a panel opens ("bottomshow1") and down again when the menu closes ("bottomshow2", at whose end the
/// container switches the panels off).
/// </summary>
internal static class UIBottomTemplate
{
    public static readonly Vector2 Size = new(1280, 300);

    /// <summary>Where the holder waits below the bottom edge, out of sight.</summary>
    public static readonly Vector3 Hidden = new(0, -Size.Y - 30, 0);

    public static SceneObject Build(SceneObject canvas)
    {
        var root = UIKit.Rect("UIBottom", canvas, UIKit.Bottom, new Vector2(0, Size.Y * 0.5f), Size);
        var holder = UIKit.Rect("Holder", root, UIKit.Center, Vector2.Zero, Size);

        var bottom = root.AddComponent<UIBottom>();
        bottom.roadPanle = RoadPanelTemplate.Build(holder, "roadPanle");
        bottom.homePanle = CategoryPanelKit.Build<UIHomePanel>(holder, "homePanle", "Homes");
        bottom.storePanle = CategoryPanelKit.Build<UIStorePanel>(holder, "storePanle", "Stores");
        bottom.factoryPanle = CategoryPanelKit.Build<UIFactoryPanel>(holder, "factoryPanle", "Factories");
        var government = CategoryPanelKit.Build<UIGovernmentPanel>(holder, "governmentyPanle", "City Supply");
        government.titlelbl = government.SceneObject.Find("TitleBar/Title")!.GetComponent<Kestrove.Engine.UI.TextLabel>();
        bottom.governmentyPanle = government;

        bottom.animator = Animator(root);
        return root;
    }

    private static Animator Animator(SceneObject root)
    {
        var animator = root.AddComponent<Animator>();
        animator.AddState("bottomidle");
        animator.AddState("bottomshow1", Slide("bottomshow1", 0.3f, (0f, Hidden), (0.21f, new Vector3(0, 12, 0)), (0.3f, Vector3.Zero)));
        animator.AddState(UIBottom.ClosingState, Slide(UIBottom.ClosingState, 0.22f, (0f, Vector3.Zero), (0.22f, Hidden)));
        var open = new AnimatorCondition(UIBuilding.ShowParameter, AnimatorConditionMode.Equals, 1);
        var shut = new AnimatorCondition(UIBuilding.ShowParameter, AnimatorConditionMode.Equals, 0);
        animator.AddTransition("bottomidle", "bottomshow1", null, open);
        animator.AddTransition(UIBottom.ClosingState, "bottomshow1", null, open);
        animator.AddTransition("bottomshow1", UIBottom.ClosingState, null, shut);
        return animator;
    }

    /// <summary>A clip played once that moves the holder through the given local positions.</summary>
    public static AnimationClip Slide(string name, float length, params (float time, Vector3 at)[] keys) =>
        new(name, length, WrapMode.Once, new AnimationTrack("Holder", AnimatedProperty.LocalPosition,
            keys.Select(k => (k.time, AnimationClip.V(k.at))).ToArray()));
}
