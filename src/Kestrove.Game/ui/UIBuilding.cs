using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.notify;
using Kestrove.Game.profile;

namespace Kestrove.Game.ui;

/// <summary>
/// The bottom bar of the build menu: road, home, store and factory open their category panel; government
/// opens a small sub-menu of five supply buttons (water, power, parks, government, fire), each of which opens
/// the government panel of its building type beside the supply overview. The bar slides away while a panel
/// is open and comes back when the menu closes.
/// </summary>
public class UIBuilding : Behaviour
{
    /// <summary>The animator parameter both the bar and the container follow: 1 while a category panel is open.</summary>
    public const string ShowParameter = "show";

    /// <summary>The names of the sub-menu's buttons; a press on one of them leaves the sub-menu open.</summary>
    public static readonly string[] SupplyButtonNames =
    {
        "governmentTipsBtn1", "governmentTipsBtn2", "governmentTipsBtn3", "governmentTipsBtn4", "governmentTipsBtn5",
    };

    public Button? road;
    public Button? home;
    public Button? store;
    public Button? factory;
    public Button? government;
    public SceneObject? governmentTips;
    public Button? ziyuan1;
    public Button? ziyuan2;
    public Button? ziyuan3;
    public Button? ziyuan4;
    public Button? ziyuan5;
    public Animator? animator;
    public bool isHide;
    public BasePopUpView? buildhead;

    /// <summary>The pictures of the water and the power button, which tell whether the city has enough.</summary>
    public Image? waterIcon;
    public Image? powerIcon;

    // The bus hands the same payload to every panel; these never change, so each is made once.
    private static readonly GameEvent s_road = Start(ViewType.RoadPanel);
    private static readonly GameEvent s_home = Start(ViewType.HomePanel);
    private static readonly GameEvent s_store = Start(ViewType.StorePanel);
    private static readonly GameEvent s_factory = Start(ViewType.FactoryPanel);
    private static readonly GameEvent[] s_government =
    {
        Start(ViewType.GovernmentPanel, 4), Start(ViewType.GovernmentPanel, 5), Start(ViewType.GovernmentPanel, 6),
        Start(ViewType.GovernmentPanel, 7), Start(ViewType.GovernmentPanel, 8),
    };

    private static GameEvent Start(string panel, int? type = null)
    {
        var e = new GameEvent();
        e.addArgs(panel);
        if (type is { } t) e.addArgs(t);
        return e;
    }

    /// <summary>The payload <see cref="NotifyType.CreateStart"/> carries for a supply type (4 to 8), or nothing for another.</summary>
    public static GameEvent? GovernmentStart(int type) => type is >= 4 and <= 8 ? s_government[type - 4] : null;

    protected override void OnCreate()
    {
        animator = SceneObject.GetComponent<Animator>();
        road?.OnClick.AddListener(OnRoadClick);
        home?.OnClick.AddListener(OnHomeClick);
        store?.OnClick.AddListener(OnStoreClick);
        factory?.OnClick.AddListener(OnFactoryClick);
        government?.OnClick.AddListener(OnGovernmentClick);
        ziyuan1?.OnClick.AddListener(OnZiyuan1Click);
        ziyuan2?.OnClick.AddListener(OnZiyuan2Click);
        ziyuan3?.OnClick.AddListener(OnZiyuan3Click);
        ziyuan4?.OnClick.AddListener(OnZiyuan4Click);
        ziyuan5?.OnClick.AddListener(OnZiyuan5Click);
        governmentTips?.SetActive(false);
        ClientNotifier.Instance().Bind(this);
    }

    protected override void OnDestroy() => ClientNotifier.Instance().Unbind(this);

    // ---------------------------------------------------------------- category buttons

    public void OnRoadClick() => OpenCategory(s_road);

    public void OnHomeClick() => OpenCategory(s_home);

    public void OnStoreClick() => OpenCategory(s_store);

    public void OnFactoryClick() => OpenCategory(s_factory);

    private void OpenCategory(GameEvent start)
    {
        ReleaseTouchedItem();
        governmentTips?.SetActive(false);
        ClientNotifier.Instance().NotifyAll(NotifyType.CreateStart, start);
    }

    public void OnGovernmentClick()
    {
        ReleaseTouchedItem();
        governmentTips?.SetActive(true);
        setData(null);
    }

    /// <summary>The building whose card is open lets go, so its card does not stay over the menu.</summary>
    private static void ReleaseTouchedItem()
    {
        var touched = GameItemManager.Instance?.TouchItem;
        if (touched != null && Component.Exists(touched)) touched.OnItemTouch(false);
    }

    // ---------------------------------------------------------------- supply buttons

    public void OnZiyuan1Click() => OpenSupply(4);

    public void OnZiyuan2Click() => OpenSupply(5);

    public void OnZiyuan3Click() => OpenSupply(6);

    public void OnZiyuan4Click() => OpenSupply(7);

    public void OnZiyuan5Click() => OpenSupply(8);

    /// <summary>The supply overview on the page of the type, and the government panel listing that type's buildings.</summary>
    private void OpenSupply(int type)
    {
        var ui = UIManager.instance;
        if (ui != null)
        {
            var overview = ui.CreatePopUp<UIBuildhead>(ViewType.UIBuildhead, 0, null);
            buildhead = overview;
            overview.Display(type);
            ui.ShowPopUp(overview);
        }
        ReleaseTouchedItem();
        governmentTips?.SetActive(false);
        ClientNotifier.Instance().NotifyAll(NotifyType.CreateStart, GovernmentStart(type));
    }

    /// <summary>The water and power buttons say whether the city has enough of each.</summary>
    [Observer(NotifyType.UpdataCityBase)]
    public void setData(GameEvent? evt)
    {
        var city = GameDataManager.Instance.KestroveData;
        if (waterIcon != null) waterIcon.Sprite = Atlases.GetIcon(city.WaterPower < city.WaterRequirement ? "65" : "67");
        if (powerIcon != null) powerIcon.Sprite = Atlases.GetIcon(city.ElectricPower < city.ElectricRequirement ? "64" : "66");
    }

    // ---------------------------------------------------------------- animation and closing

    [Observer(NotifyType.CreateStart)]
    public void CreateStartAnim(GameEvent evt) => animator?.SetInteger(ShowParameter, 1);

    [Observer(NotifyType.CreateEnd)]
    public void CreateEndtAnim(GameEvent evt) => animator?.SetInteger(ShowParameter, 0);

    /// <summary>Every press closes the sub-menu, except a press on one of its own buttons.</summary>
    [Observer(NotifyType.CloseAllSecond)]
    public void closeSecond(GameEvent evt)
    {
        if (evt.args.Count == 0 || evt.args[0] is not SceneObject selected || !SceneObject.Exists(selected) ||
            Array.IndexOf(SupplyButtonNames, selected.Name) < 0)
            closePanel();
    }

    public void closePanel()
    {
        if (governmentTips != null && governmentTips.ActiveSelf) governmentTips.SetActive(false);
    }
}
