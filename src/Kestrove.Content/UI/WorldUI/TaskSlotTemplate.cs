/*
 * Builds one queue slot as a button with separate child objects for its ready, empty, icon and
 * timer parts, then hands those parts to a GameUIProductionItem on the same object. That component
 * can then change the slot's look by switching parts on and off. The caller supplies the parent,
 * the index used in the name and the position.
 */
using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.worldui;

namespace Kestrove.Content.UI.WorldUI;

/// <summary>
/// One task slot of the queue: a sunken socket that is itself the button, the product icon of its task, a
/// dark pill with the seconds left or "已就绪", a green glow while ready, and "Empty" while free.
/// </summary>
public static class TaskSlotTemplate
{
    public static readonly Vector2 Size = new(120, 128);

    public static GameUIProductionItem Build(SceneObject panel, int index, Vector2 at)
    {
        var slotObj = UIKit.Rect("Slot" + index, panel, UIKit.Left, at, Size);
        var socket = UIKit.Box(slotObj, Style.Well, null, Style.RowRadius, border: 2f, borderColor: Style.WellEdge);
        var button = slotObj.AddComponent<Button>();
        // The socket is the graphic the button acts on, and it keeps its raycast setting while the
        // glow and labels above it give theirs up, so presses reach the slot.
        button.TargetGraphic = socket;

        // Created before the label, icon and timer, so as an earlier sibling it is drawn beneath
        // them.
        var ready = UIKit.Fill("readyPanel", slotObj);
        var glow = UIKit.Box(ready, Color.FromHex("#EAFBE0"), Color.FromHex("#C9EFB4"), Style.RowRadius, border: 3f, borderColor: Style.Good);
        glow.ShadowColor = Style.Good.WithAlpha(0.45f);
        glow.ShadowBlur = 10f;
        glow.RaycastTarget = false;
        UIKit.Marker(ready, "Tick", tick: true, UIKit.TopRight, new Vector2(-14, -14), 26f);

        var empty = UIKit.Label(slotObj, "emptyPanel", "Empty", Style.FontSmall, Style.InkSoft.WithAlpha(0.8f), TextAnchor.MiddleCenter, UIKit.Center, Vector2.Zero, new Vector2(Size.X - 16, 28), bold: true);
        empty.RaycastTarget = false;

        // An empty holder of the same size as a product icon, which therefore fills it exactly.
        var icon = UIKit.Rect(GameUIProductionItem.IconName, slotObj, UIKit.Center, new Vector2(0, 14), new Vector2(ProductionIconTemplates.Size, ProductionIconTemplates.Size));

        var timer = UIKit.Rect(GameUIProductionItem.TimerName, slotObj, UIKit.Bottom, new Vector2(0, 20), new Vector2(Size.X - 20, 30));
        UIKit.Box(timer, Style.Chip, null, 15f, border: 2f, borderColor: Style.ChipEdge).RaycastTarget = false;
        var label = UIKit.FillLabel(timer, "Text", "", Style.FontBody, Style.White);
        label.RaycastTarget = false;

        var slot = slotObj.AddComponent<GameUIProductionItem>();
        slot.clockPanel = timer;
        slot.clockLabel = label;
        slot.iconPanel = icon;
        slot.emptyPanel = empty.SceneObject;
        slot.readyPanel = ready;
        // With these two hidden and emptyPanel left active, a new slot reads "Empty" until its
        // component changes it.
        ready.SetActive(false);
        timer.SetActive(false);
        return slot;
    }
}
