using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.worldui;

namespace Kestrove.Content.UI.WorldUI;

/// <summary>The upgrade card, shared by every building with a next level: it opens at the bottom of the screen for the building touched.</summary>
public static class UpgradeCardTemplate
{
    public static readonly Vector2 CardSize = new(820, 270);

    public static void Build(SceneObject canvas)
    {
        var holder = UIKit.Rect(GameItemUI.UpdataName, canvas, UIKit.Bottom, new Vector2(0, 24 + CardSize.Y * 0.5f), CardSize);
        var panel = UIKit.Panel(holder, "Panel", "Upgrade", CardSize, close: false);
        panel.Frame.RectTransform!.Stretch();
        holder.AddComponent<GameUIUpdata>();
        holder.SetActive(false);
    }
}
