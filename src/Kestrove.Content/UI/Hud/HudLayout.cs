using Kestrove.Engine.SceneGraph;

namespace Kestrove.Content.UI.Hud;

/// <summary>
/// The player's HUD: the city's figures at the top-left ("RoleInfo"), gold and greenback at the top-right
/// ("RoleMoney"), and the round side buttons under them ("RoleBtn"). The bottom of the screen stays free for
/// the build menu and the cards. Flying reward icons land on the figures, so those keep the names the icons
/// look for.
/// </summary>
public static class HudLayout
{
    public static void Build(SceneObject canvas)
    {
        RoleInfoTemplate.Build(canvas);
        RoleMoneyTemplate.Build(canvas);
        RoleBtnTemplate.Build(canvas);
    }
}
