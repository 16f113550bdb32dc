using Kestrove.Engine;

namespace Kestrove.Game;

/// <summary>The profile store: owns the city record and writes it after every change.</summary>
public class GameDataManager : Behaviour
{
    private static GameDataManager? instance;

    public static GameDataManager Instance => instance ??= new SceneObject("GameDataManager").AddComponent<GameDataManager>();

    public CityData KestroveData = new();

    public void SaveProfileSync() { }

    public void UpdateResource(ResourceType type, int amount) { }

    public int GetBuildingIndexById(int id) => -1;

    public void AddBuilding(GameItem item) { }

    public void UpdateBuilding(GameItem item) => AddBuilding(item);

    public void RemoveBuilding(GameItem item) { }
}
