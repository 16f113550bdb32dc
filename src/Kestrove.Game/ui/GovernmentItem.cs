using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.profile;

namespace Kestrove.Game.ui;

/// <summary>A supply or civic building (water, power, park, government, fire): its kind is its row's own type.</summary>
public class GovernmentItem : BuildCard
{
    public override GameItemType ItemType => (GameItemType)(config?.type ?? 0);

    protected override bool RefusesBuild(CityData city, houseConfig row) => city.Gold < row.price && city.Level < row.limitlevel;
}
