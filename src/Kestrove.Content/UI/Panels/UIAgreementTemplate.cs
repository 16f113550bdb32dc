using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Panels;

/// <summary>The terms of play, and the button that accepts them.</summary>
public static class UIAgreementTemplate
{
    public static void Register() => Resources.RegisterTemplate(ViewType.Agreement, Build);

    /// <summary>
    /// One row is built per entry, in this order from top to bottom.
    /// </summary>
    private static readonly (string sprite, string text)[] Terms =
    {
        (Sprites.Build, "Kestrove is played on this device alone. Your city, its name and its description are kept here and sent nowhere."),
        (Sprites.Greenback, "Gold and greenback are play money. They are earned in the game and cannot be bought or paid out."),
        (Sprites.Heart, "Names you give your city should be kind: they are yours to show to friends who visit."),
        (Sprites.Setting, "Sound and music can be switched off at any time in the settings."),
    };

    public static SceneObject Build()
    {
        var root = UIKit.PopUpRoot("UIAgreement");
        var panel = UIKit.Panel(root, "Panel", "Terms of Play", new Vector2(760, 500), close: false);
        var view = root.AddComponent<UIAgreement>();
        var body = panel.Body;
        var well = UIKit.Well(body, "Terms", UIKit.Top, new Vector2(0, -166), new Vector2(700, 320));
        // Row centres fall at -44, -120, -196 and -272, so the last text, 70 tall, ends at 307
        // inside the 320 high well; a fifth row would not fit. TipLine makes its label 44 tall, so
        // it is enlarged to 70 for wrapped text, keeping the width of 640 - 48 = 592.
        for (int i = 0; i < Terms.Length; i++)
            PanelBits.TipLine(well, "Term" + i, Terms[i].sprite, Terms[i].text, UIKit.Top, new Vector2(0, -44 - i * 76), 640)
                .RectTransform.SizeDelta = new Vector2(592, 70);
        view.enter = UIKit.Button(body, "enter", "I agree", ButtonColors.Green, UIKit.Bottom, new Vector2(0, 40), new Vector2(240, 62));
        return root;
    }
}
