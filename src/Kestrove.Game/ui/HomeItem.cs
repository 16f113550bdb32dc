using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.profile;

namespace Kestrove.Game.ui;

/// <summary>A home: locked below its level whatever the gold.</summary>
public class HomeItem : BuildCard
{
    public override GameItemType ItemType => GameItemType.Building;

    protected override bool RefusesBuild(CityData city, houseConfig row) => city.Level < row.limitlevel;

    protected override bool HidesTipWhileDragged => true;
}
