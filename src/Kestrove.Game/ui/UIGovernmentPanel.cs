using System.Globalization;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.input;
using Kestrove.Game.notify;
using Kestrove.Game.profile;
using Kestrove.Game.worldui;

namespace Kestrove.Game.ui;

/// <summary>
/// The build menu's supply and civic buildings of one type at a time (water, power, parks, government, fire),
/// chosen by the supply buttons and the arrows of the supply overview. While it is open, every water works,
/// power works or park of the shown type carries a bubble with what it adds to the city.
/// </summary>
public class UIGovernmentPanel : BuildPanel
{
    public int _type;

    /// <summary>The caption of the type shown.</summary>
    public TextLabel? titlelbl;

    protected override string CardTemplate => ViewType.GovernmentItem;

    protected override string CardName => nameof(GovernmentItem);

    /// <summary>The container fills the list, with the type it was asked for.</summary>
    protected override void OnOpened() { }

    // The bubbles say what the buildings add while the panel is open; a panel closed by a pop-up leaves none behind.
    protected override void OnDisable()
    {
        CloseNotify();
        base.OnDisable();
    }

    public override void uiData() => uiData(_type);

    public void uiData(int type)
    {
        CloseNotify();
        _type = type;
        DateManager.DateMgr.GetHomeList(type, _datalist);
        SetWinData(_datalist);
        if (titlelbl != null) titlelbl.Text = TypeTitle(type);
        setData(NoArgs);
    }

    /// <summary>The caption of a supply type.</summary>
    public static string TypeTitle(int type) => type switch
    {
        4 => "Water",
        5 => "Power",
        6 => "Parks",
        7 => "Government",
        8 => "Fire Safety",
        _ => "City Supply",
    };

    /// <summary>What every water works, power works or park of the type adds to the city, over it; then the greys.</summary>
    [Observer(NotifyType.UpdataCityBase)]
    public void setData(GameEvent evt)
    {
        var manager = GameItemManager.Instance;
        var city = GameDataManager.Instance.KestroveData;
        if (manager != null && _type is 4 or 5 or 6)
        {
            foreach (var item in manager.items.Values)
            {
                if ((int)item.ItemType != _type || item.UI == null) continue;
                var row = item.configData;
                if (row == null) continue;
                var (icon, value) = Bubble(city, row);
                item.UI.ShowNotifyUI(NotifyBackgroundType.BlackMask, icon, "+" + value.ToString(CultureInfo.InvariantCulture), false);
            }
        }
        setGrey();
    }

    private (NotifyIconType icon, int value) Bubble(CityData city, houseConfig row)
    {
        switch (_type)
        {
            case 4:
                return (city.WaterPower < city.WaterRequirement ? NotifyIconType.RedWater : NotifyIconType.BlueWater, row.waterValue);
            case 5:
                return (city.ElectricPower < city.ElectricRequirement ? NotifyIconType.RedElectric : NotifyIconType.BlueElectric, row.electricValue);
            default:
                float people = city.Peoples * row.addVal;
                return (NotifyIconType.People, Angles.RoundToInt(people));
        }
    }

    /// <summary>Hides the bubbles of the type shown.</summary>
    public void CloseNotify()
    {
        var manager = GameItemManager.Instance;
        if (manager == null || _type is not (4 or 5 or 6)) return;
        foreach (var item in manager.items.Values)
            if ((int)item.ItemType == _type && item.UI != null) item.UI.HideNotifyUI();
    }

    public override void OnCloseClick()
    {
        CloseNotify();
        EventManager.Instance?.SetCityMode(CityMode.NORMAL);
        UIManager.instance?.HidePopUp(ViewType.UIBuildhead, false);
        ClientNotifier.Instance().NotifyAll(NotifyType.CreateEnd, NoArgs);
    }
}
