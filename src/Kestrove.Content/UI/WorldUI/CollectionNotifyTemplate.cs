using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.worldui;

namespace Kestrove.Content.UI.WorldUI;

/// <summary>
/// The stand-alone collection bubble: a small white round bubble over the building's far edge; the
/// bubble puts the product's icon into it.
/// </summary>
public static class CollectionNotifyTemplate
{
    public static readonly Vector2 Size = new(60, 60);

    public static void Register() => Resources.RegisterTemplate(ModelPaths.Full(GameUICollectionNotify.TemplateName), Build);

    private static SceneObject Build()
    {
        var root = UIKit.Root("GameUICollectionNotify", Size);
        var back = UIKit.Fill("Background", root);
        var face = UIKit.Box(back, Style.White, Color.FromHex("#EEF4FA"), Size.X * 0.5f, border: 3f, borderColor: Color.FromHex("#BCD3E8"));
        UIKit.Drop(face, Style.Shadow.WithAlpha(0.3f), 3f, 6f);
        face.RaycastTarget = false;
        root.AddComponent<GameUICollectionNotify>();
        return root;
    }
}
