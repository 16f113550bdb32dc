using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.worldui;

namespace Kestrove.Content.UI.WorldUI;

/// <summary>The production card, shared by every factory and store: it opens at the bottom of the screen for the building touched.</summary>
public static class ProductionCardTemplate
{
    public static readonly Vector2 CardSize = new(820, 270);

    public static void Build(SceneObject canvas)
    {
        var holder = UIKit.Rect(GameItemUI.ProductionName, canvas, UIKit.Bottom, new Vector2(0, 24 + CardSize.Y * 0.5f), CardSize);
        var panel = UIKit.Panel(holder, "Panel", "Production", CardSize, close: false);
        panel.Frame.RectTransform!.Stretch();
        holder.AddComponent<GameUIProduction>();
        holder.SetActive(false);
    }
}
