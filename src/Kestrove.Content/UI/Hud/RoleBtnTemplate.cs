using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Hud;

/// <summary>
/// The column of round buttons on the right edge, under the money: friends, sign-in, settings and the city
/// tasks, with a red "!" on sign-in and tasks while a reward waits. It ends well above the build menu.
/// </summary>
public static class RoleBtnTemplate
{
    public const float ButtonSize = 54f;
    public const float Step = 84f;
    public const float Top = 86f;

    public static UIRoleBtn Build(SceneObject canvas)
    {
        var size = new Vector2(ButtonSize + 28f, Step * 4f);
        var root = UIKit.Rect("RoleBtn", canvas, UIKit.TopRight, new Vector2(-Style.EdgeMargin + 6f, -Top), size, new Vector2(1, 1));
        var view = root.AddComponent<UIRoleBtn>();

        view.friend = Button(root, 0, "friend", Sprites.Friend, "Friends");
        view.sign = Button(root, 1, "sign", Sprites.SignIn, "Sign-in");
        view.setting = Button(root, 2, "setting", Sprites.Setting, "Settings");
        view.agreement = Button(root, 3, "agreement", Sprites.Task, "Tasks");

        view.signBadge = UIKit.Badge(view.sign.SceneObject, "signBadge", "!").SceneObject.Parent;
        view.taskBadge = UIKit.Badge(view.agreement.SceneObject, "taskBadge", "!").SceneObject.Parent;
        view.signBadge?.SetActive(false);
        view.taskBadge?.SetActive(false);
        return view;
    }

    private static Engine.UI.Button Button(SceneObject root, int index, string name, string sprite, string caption) =>
        HudKit.RoundButton(root, name, sprite, caption, UIKit.Top, new Vector2(0, -ButtonSize * 0.5f - 2f - index * Step), ButtonSize);
}
