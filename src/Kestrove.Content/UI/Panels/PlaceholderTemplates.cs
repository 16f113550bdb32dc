using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Panels;

/// <summary>
/// A titled panel with a close button for every pop-up whose screen is not built yet, and for a template
/// that goes missing, so every button of the game opens something the player can read and close. A real
/// template registered under the same path replaces it.
/// </summary>
public static class PlaceholderTemplates
{
    /// <summary>The pop-ups still waiting for their screen, with the title each placeholder shows.</summary>
    public static readonly (string Path, string Title)[] Pending =
    {
        (ViewType.Setting, "Settings"),
        (ViewType.GoldStore, "Gold Store"),
        (ViewType.LvStore, "Greenback"),
        (ViewType.Population, "Population"),
        (ViewType.Happy, "Happiness"),
        (ViewType.Agreement, "Agreement"),
        (ViewType.UIKestrove, "My City"),
        (ViewType.UIBuildhead, "City Supply"),
    };

    /// <summary>Registers a placeholder for each pending path that has no template yet, and the stand-in for missing ones.</summary>
    public static void Register()
    {
        Resources.RegisterTemplate(UIManager.StandInTemplate, () => Build("PopUpStandIn", "Coming soon"));
        foreach (var (path, title) in Pending)
        {
            if (Resources.Has(path)) continue;
            string name = System.IO.Path.GetFileName(path);
            Resources.RegisterTemplate(path, () => Build(name, title));
        }
    }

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
