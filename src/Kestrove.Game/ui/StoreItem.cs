using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.profile;

namespace Kestrove.Game.ui;

/// <summary>A material store: refused only when the city lacks both the level and the gold.</summary>
public class StoreItem : BuildCard
{
    public override GameItemType ItemType => GameItemType.MaterialStore;

    protected override bool RefusesBuild(CityData city, houseConfig row) => city.Gold < row.price && city.Level < row.limitlevel;
}
