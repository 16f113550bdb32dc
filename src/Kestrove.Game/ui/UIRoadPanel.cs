using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.input;
using Kestrove.Game.notify;

namespace Kestrove.Game.ui;

/// <summary>
/// The road panel of the build menu: two toggles switch the city between drawing roads (a finger drawn over
/// the ground lays them) and removing them (a tap picks a road), each with its caption. It opens in drawing.
/// </summary>
public class UIRoadPanel : Behaviour
{
    public Button? close;
    public SceneObject? title1;
    public SceneObject? title2;
    public Toggle? btn1;
    public Toggle? btn2;

    private static readonly GameEvent s_noArgs = new();

    protected override void OnCreate() => close?.OnClick.AddListener(OnCloseClick);

    protected override void OnEnable()
    {
        ClientNotifier.Instance().Bind(this);
        btn1?.SetIsOnWithoutNotify(true);
        ShowTitles(adding: true);
        EventManager.Instance?.SetCityMode(CityMode.ROAD_ADD);
    }

    protected override void OnDisable() => ClientNotifier.Instance().Unbind(this);

    public void addRoad()
    {
        ShowTitles(adding: true);
        EventManager.Instance?.SetCityMode(CityMode.ROAD_ADD);
    }

    public void RomeRoad()
    {
        ShowTitles(adding: false);
        EventManager.Instance?.SetCityMode(CityMode.ROAD_REMOVE);
    }

    private void ShowTitles(bool adding)
    {
        title1?.SetActive(adding);
        title2?.SetActive(!adding);
    }

    public void OnCloseClick()
    {
        EventManager.Instance?.SetCityMode(CityMode.NORMAL);
        ClientNotifier.Instance().NotifyAll(NotifyType.CreateEnd, s_noArgs);
    }
}
