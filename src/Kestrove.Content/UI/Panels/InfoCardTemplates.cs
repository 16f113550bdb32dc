using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Panels;

/// <summary>
/// The two cards that drop down under the HUD's people and happiness counters: what the figure means and
/// how to raise it. They dim nothing and the next press anywhere closes them.
/// </summary>
internal static class InfoCard
{
    public const float Width = 400f;

    public static SceneObject Build(string name, string sprite, string title, Vector2 topLeft, params (string sprite, string text)[] lines)
    {
        var root = UIKit.PopUpRoot(name, dim: false);
        float height = 84f + lines.Length * 62f + 34f;
        var card = UIKit.Rect("Card", root, UIKit.TopLeft, topLeft, new Vector2(Width, height), new Vector2(0, 1));
        UIKit.Box(card, Style.Paper, Style.PaperBottom, 22f, border: 3f, borderColor: Style.PaperEdge, shadow: true);
        var fit = card.AddComponent<FitInCanvas>();
        fit.Margin = Style.EdgeMargin;
        UIKit.Icon(card, "Icon", sprite, UIKit.TopLeft, new Vector2(46, -42), new Vector2(52, 52));
        UIKit.Label(card, "Title", title, Style.FontTitle, Style.Ink, TextAnchor.MiddleLeft, UIKit.TopLeft, new Vector2(84 + 140, -42), new Vector2(280, 40), bold: true);
        for (int i = 0; i < lines.Length; i++)
            PanelBits.TipLine(card, "Line" + i, lines[i].sprite, lines[i].text, UIKit.Top, new Vector2(0, -110 - i * 62), Width - 40f)
                .RectTransform.SizeDelta = new Vector2(Width - 88f, 58);
        UIKit.Label(card, "Close", "Tap anywhere to close", Style.FontTiny, Style.InkSoft, TextAnchor.MiddleCenter, UIKit.Bottom, new Vector2(0, 20), new Vector2(Width - 40f, 22));
        return root;
    }
}

/// <summary>The people card under the HUD's people counter.</summary>
public static class UIPopulationTemplate
{
    public static void Register() => Resources.RegisterTemplate(ViewType.Population, Build);

    public static SceneObject Build()
    {
        var root = InfoCard.Build("UIPopulation", Sprites.People, "Population", new Vector2(40, -96),
            (Sprites.Homes, "People live in your homes. Every new or upgraded home brings more."),
            (Sprites.Park, "Parks add a share of your people on top."),
            (Sprites.Gold, "The more people, the more the income office pays."));
        var view = root.AddComponent<UIPopulation>();
        // Part of the card's make-up; nothing fills it, so it stays out of sight.
        var card = root.Find("Card")!;
        view.expBar = PanelBits.Bar(card, "expBar", Style.Good, Style.Good, UIKit.Bottom, new Vector2(0, 44), new Vector2(InfoCard.Width - 60f, 14));
        view.expBar.SceneObject.SetActive(false);
        return root;
    }
}

/// <summary>The happiness card under the HUD's happiness counter.</summary>
public static class UIHappyTemplate
{
    public static void Register() => Resources.RegisterTemplate(ViewType.Happy, Build);

    public static SceneObject Build()
    {
        var root = InfoCard.Build("UIHappy", Sprites.Happy, "Happiness", new Vector2(420, -96),
            (Sprites.WaterShort, "Each unit of water or power the city is short of costs a point."),
            (Sprites.Fire, "Without a fire station the city loses 2 points."),
            (Sprites.Income, "Happy people pay more: up to a fifth more at 100%."));
        root.AddComponent<UIHappy>();
        return root;
    }
}
