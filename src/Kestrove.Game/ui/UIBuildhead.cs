using System.Globalization;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.notify;
using Kestrove.Game.profile;

namespace Kestrove.Game.ui;

/// <summary>
/// The supply overview beside the government panel of the build menu: one page per supply building type
/// (water, power, parks, offices, fire), stepped through with two arrows. The water and power pages show
/// supply against demand as two bars (the larger one full), the park page the people the parks add.
/// </summary>
public class UIBuildhead : BasePopUpView
{
    public Button? leftbtn;
    public Button? rightbtn;
    public Button? close;

    /// <summary>The building types the pages stand for, in stepping order (the template's).</summary>
    public List<int> typelist = new();

    /// <summary>One tab picture per type, in the same order.</summary>
    public List<Image> imglist = new();

    /// <summary>One page per type, in the same order.</summary>
    public List<RectTransform> uilist = new();

    public int _index;

    public Slider? water1;
    public Slider? water2;
    public TextLabel? waterlbl1;
    public TextLabel? waterlbl2;
    public Slider? Electric1;
    public Slider? Electric2;
    public TextLabel? Electriclbl1;
    public TextLabel? Electriclbl2;
    public TextLabel? park;

    private static readonly Kestrove.Engine.Mathematics.Color Lit = new(1f, 1f, 1f, 1f);
    private static readonly Kestrove.Engine.Mathematics.Color Dimmed = new(0.5f, 0.5f, 0.5f, 1f);

    public override void OnInitalize()
    {
        leftbtn?.OnClick.AddListener(leftFun);
        rightbtn?.OnClick.AddListener(rightFun);
        close?.OnClick.AddListener(clickClose);
    }

    public override void OnEnter() => ClientNotifier.Instance().Bind(this);

    public override void OnExit() => ClientNotifier.Instance().Unbind(this);

    /// <summary>Shows the page of a building type; a type without a page shows none, but the figures are still written.</summary>
    public void Display(int type)
    {
        _index = typelist.IndexOf(type);
        for (int i = 0; i < uilist.Count; i++)
            if (uilist[i] != null) uilist[i].SceneObject.SetActive(i == _index);
        for (int i = 0; i < imglist.Count; i++)
            if (imglist[i] != null) imglist[i].Color = i == _index ? Lit : Dimmed;

        var city = GameDataManager.Instance.KestroveData;
        switch (type)
        {
            case (int)GameItemType.Park:
                if (park != null) park.Text = "+" + ParkBonus(city.Peoples).ToString(CultureInfo.InvariantCulture);
                break;
            case (int)GameItemType.ElectricFactory:
                ShowSupply(city.ElectricPower, city.ElectricRequirement, Electric1, Electric2, Electriclbl1, Electriclbl2);
                break;
            case (int)GameItemType.WaterFactory:
                ShowSupply(city.WaterPower, city.WaterRequirement, water1, water2, waterlbl1, waterlbl2);
                break;
        }
    }

    /// <summary>The people all placed parks add: the sum of their bonus per inhabitant times the people, to the nearest (halves to even).</summary>
    public static int ParkBonus(int peoples)
    {
        float sum = 0f;
        if (GameItemManager.Instance is { } items)
            foreach (var item in items.items.Values)
                if (Component.Exists(item) && item.ItemType == GameItemType.Park && item.configData != null) sum += item.configData.addVal;
        return (int)MathF.Round(sum * peoples, MidpointRounding.ToEven);
    }

    private static void ShowSupply(int supply, int demand, Slider? supplyBar, Slider? demandBar, TextLabel? supplyLabel, TextLabel? demandLabel)
    {
        // The larger of the two fills its bar; with neither, both stay empty.
        float scale = MathF.Max(supply, demand);
        if (scale < 1f) scale = 1f;
        supplyBar?.SetValueWithoutNotify(supply / scale);
        demandBar?.SetValueWithoutNotify(demand / scale);
        if (supplyLabel != null) supplyLabel.Text = supply.ToString(CultureInfo.InvariantCulture);
        if (demandLabel != null) demandLabel.Text = demand.ToString(CultureInfo.InvariantCulture);
    }

    public void leftFun() => Step(-1);

    public void rightFun() => Step(1);

    private void Step(int by)
    {
        if (typelist.Count == 0) return;
        int next = _index + by;
        if (next < 0) next = typelist.Count - 1;
        else if (next >= typelist.Count) next = 0;
        _index = next;
        int type = typelist[_index];
        // The government panel of the build menu follows the page.
        var e = new GameEvent();
        e.addArgs(ViewType.GovernmentPanel);
        e.addArgs(type);
        ClientNotifier.Instance().NotifyAll(NotifyType.CreateStart, e);
        Display(type);
    }

    [Observer(NotifyType.UpdataCityBase)]
    public void setData(GameEvent e)
    {
        if (_index >= 0 && _index < typelist.Count) Display(typelist[_index]);
    }
}
