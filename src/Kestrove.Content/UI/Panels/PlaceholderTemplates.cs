using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Panels;

/// <summary>
/// The titled panel with a close button that stands in for a pop-up whose template has gone missing, so a
/// button always opens something the player can read and close.
/// </summary>
public static class PlaceholderTemplates
{
    public static void Register() => Resources.RegisterTemplate(UIManager.StandInTemplate, () => Build("PopUpStandIn", "Coming soon"));

    public static SceneObject Build(string name, string title)
    {
        var root = UIKit.PopUpRoot(name);
        var panel = UIKit.Panel(root, "Panel", title, new Vector2(620, 360));
        var view = root.AddComponent<PlaceholderPopUp>();
        view.titlelbl = panel.Title;
        view.close = panel.Close;
        UIKit.Icon(panel.Body, "Icon", Sprites.Build, UIKit.Top, new Vector2(0, -40), new Vector2(84, 84));
        view.infolbl = UIKit.Label(panel.Body, "infolbl", "This screen is being built and opens in a coming update.", Style.FontBody, Style.InkSoft,
            TextAnchor.MiddleCenter, UIKit.Top, new Vector2(0, -130), new Vector2(520, 70));
        view.infolbl.Wrap = true;
        return root;
    }
}
