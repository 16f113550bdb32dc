using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.profile;

namespace Kestrove.Game.ui;

/// <summary>A factory: refused only when the city lacks both the level and the gold.</summary>
public class FactoryItem : BuildCard
{
    public override GameItemType ItemType => GameItemType.Factory;

    protected override bool RefusesBuild(CityData city, houseConfig row) => city.Gold < row.price && city.Level < row.limitlevel;
}
