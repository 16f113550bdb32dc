using System.Globalization;
using System.Numerics;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.features;

namespace Kestrove.Game.worldui;

/// <summary>
/// One material an upgrade takes, on the requirement panel: its picture and "have/need", red while the stock
/// is short. It does not catch the pointer, so a drag that starts on a chip moves the whole panel.
/// </summary>
public class GameUIUpdataDragItem : Behaviour
{
    public static readonly Color Short = new(1f, 0f, 0f, 1f);
    public static readonly Color Covered = new(0f, 0f, 0f, 1f);

    public Image? img;
    public TextLabel? num;
    public Vector3 initPos;
    public int _state;
    public int _num;
    public int _itemId;
    /// <summary>How many the upgrade takes.</summary>
    public int need;

    private bool _placed;

    protected override void OnEnable()
    {
        if (_placed) return;
        _placed = true;
        initPos = Transform.LocalPosition;
    }

    public void setData(int itemId, int amount)
    {
        _itemId = itemId;
        need = amount;
        // An item the table lacks still shows its count, beside the placeholder picture.
        var row = DateManager.DateMgr.GetItemInfo(itemId);
        if (img != null) img.Sprite = Atlases.GetIcon(row?.icon);
        int have = ItemManager.Instance.getItemNum(itemId);
        if (num != null)
        {
            num.Text = have.ToString(CultureInfo.InvariantCulture) + "/" + amount.ToString(CultureInfo.InvariantCulture);
            num.Color = have < amount ? Short : Covered;
        }
    }
}
