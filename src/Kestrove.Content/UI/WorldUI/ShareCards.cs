using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.worldui;

namespace Kestrove.Content.UI.WorldUI;

/// <summary>
/// The production card and the upgrade card, shared by every building: each opens at the bottom of the
/// screen for the building that was touched.
/// </summary>
public static class ShareCards
{
    public static readonly Vector2 CardSize = new(820, 270);

    public static void Build(SceneObject canvas)
    {
        Card(canvas, GameItemUI.ProductionName, "Production").AddComponent<GameUIProduction>();
        Card(canvas, GameItemUI.UpdataName, "Upgrade").AddComponent<GameUIUpdata>();
    }

    private static SceneObject Card(SceneObject canvas, string name, string title)
    {
        var holder = UIKit.Rect(name, canvas, UIKit.Bottom, new Vector2(0, 24 + CardSize.Y * 0.5f), CardSize);
        var panel = UIKit.Panel(holder, "Panel", title, CardSize, close: false);
        panel.Frame.RectTransform!.Stretch();
        holder.SetActive(false);
        return holder;
    }
}
