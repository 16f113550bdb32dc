using System.Globalization;
using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.worldui;

namespace Kestrove.Game.ui;

/// <summary>A warehouse cell: the item's picture and count, and its name in a tip while the pointer is over it.</summary>
public class ItemGrid : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Canvas units between the pointer and the tip above it.</summary>
    public const float TipLift = 50f;

    public TextLabel? num;
    public Image? img;
    public ItemVo? _vo;

    // The cell whose tip stands now: a cell that is left only takes its own tip away.
    private static ItemGrid? s_tipOwner;

    public void SetWinData(ItemVo entry)
    {
        _vo = entry;
        if (num != null) num.Text = entry.num.ToString(CultureInfo.InvariantCulture);
        if (img != null) img.Sprite = Atlases.GetIcon(entry.config?.icon);
    }

    public void OnPointerEnter(PointerEvent e)
    {
        if (_vo == null) return;
        var root = Runtime.Current?.Find(GameItemUI.CanvasName);
        var canvas = root?.GetComponent<Canvas>();
        if (root?.RectTransform is not { } rect || canvas == null) return;
        var local = canvas.ScreenToLocal(rect, e.Position);
        if (!float.IsFinite(local.X) || !float.IsFinite(local.Y)) return;
        TipManager.Instance.itemTips(_vo, UIManager.instance?.main, local + new Vector2(0, TipLift));
        s_tipOwner = this;
    }

    public void OnPointerExit(PointerEvent e)
    {
        if (s_tipOwner != this) return;
        TipManager.Instance.HideItemTips();
        s_tipOwner = null;
    }

    protected override void OnDestroy()
    {
        if (s_tipOwner == this) s_tipOwner = null;
    }
}
