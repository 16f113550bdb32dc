using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.worldui;

namespace Kestrove.Content.UI.WorldUI;

/// <summary>
/// The confirm bubble: cancel, confirm and delete as round buttons in a row that starts at the object's
/// corner, and a chip above them with the people a home adds.
/// </summary>
public static class ConfirmBubble
{
    public const float ButtonSize = 62f;

    public static SceneObject Build(SceneObject canvas)
    {
        // The pivot sits at the object's corner; the row runs to the right of it, a little below.
        var root = UIKit.Rect(GameItemUI.ConfirmName, canvas, UIKit.Center, Vector2.Zero, new Vector2(3 * ButtonSize + 2 * 10, ButtonSize), new Vector2(0f, 0.9f));
        var confirm = root.AddComponent<GameUIConfirm>();
        float step = ButtonSize + 10f;
        confirm.BtnCancel = UIKit.GlyphButton(root, "BtnCancel", Glyphs.Cross, ButtonColors.Red, UIKit.Left, new Vector2(ButtonSize * 0.5f, 0), ButtonSize);
        confirm.BtnConfirm = UIKit.GlyphButton(root, "BtnConfirm", Glyphs.Tick, ButtonColors.Green, UIKit.Left, new Vector2(ButtonSize * 0.5f + step, 0), ButtonSize);
        confirm.BtnDel = UIKit.GlyphButton(root, "BtnDel", Glyphs.Bin, ButtonColors.Orange, UIKit.Left, new Vector2(ButtonSize * 0.5f + 2 * step, 0), ButtonSize);

        var chip = UIKit.Chip(root, "pop", Sprites.People, "+0", UIKit.TopLeft, new Vector2(70, 26), new Vector2(120, 40));
        chip.Root.RectTransform!.Pivot = new Vector2(0.5f, 0f);
        confirm.pop = chip.Root;
        confirm.poplbl = chip.Text;
        root.SetActive(false);
        return root;
    }
}
