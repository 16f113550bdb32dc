using Kestrove.Engine.Services;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.traffic;

namespace Kestrove.Desktop.Rendering;

/// <summary>
/// More traffic for measuring the drawing (<c>--cars N</c>): N cars of the game's own kind, each set down on a
/// road of the city heading a random way, so that from the first frame they drive and wait at crossroads as
/// cars that came in at the entrance do. The game's own five still drive in as usual.
/// </summary>
internal static class MeasuredTraffic
{
    public static void Place(int count, int seed)
    {
        var traffic = GameTrafficManager.Instance;
        var items = GameItemManager.Instance;
        if (traffic == null || items == null)
        {
            Log.Warning("--cars: the scene has no traffic or no items; no cars placed");
            return;
        }
        var roads = items.items.Values.Where(i => i.ItemType == GameItemType.Road).OrderBy(i => i.Id).ToList();
        if (roads.Count == 0)
        {
            Log.Warning("--cars: the city has no roads; no cars placed");
            return;
        }
        // Its own generator, so the game's random sequence is the same with or without the extra cars.
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            var obj = Utils.CreateInstance(GameTrafficManager.CarResource, traffic.container, true);
            var car = obj?.GetComponent<GameCarController>();
            if (car == null) return;
            car.GenerateAndRun();
            var road = roads[random.Next(roads.Count)];
            var heading = (GameCarDirection)random.Next(4);
            car.Transform.Position = road.Transform.Position;
            car.RevolveModel(GameCarDirection.None, heading);
            car.currDirection = heading;
            car.currRoad = road;
            car.isInMap = true;
            traffic.carList.Add(car);
        }
        Log.Info($"--cars: {count} cars placed on {roads.Count} road pieces");
    }
}
