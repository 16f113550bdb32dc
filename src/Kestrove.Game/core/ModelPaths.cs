namespace Kestrove.Game.core;

/// <summary>
/// The names of the city's models and templates, each written once. Names are relative to the prefab root
/// ("Kestrove/Prefabs/", where <see cref="Utils.CreateInstance"/> looks); <see cref="Full"/> gives the
/// resource path a template is registered under.
/// </summary>
public static class ModelPaths
{
    public const string Root = Global.ResPrefabPath + "/";

    public const string GameItem = "GameItem";
    public const string GameCar = "Car/GameCar";
    public const string BuildingFolder = "Building/";
    public const string CarFolder = "Car/";

    /// <summary>The white look of the other items while one is edited.</summary>
    public const string WhiteMaterial = "Map/001";

    public const string RoadFlag = "Road/RoadFlag";
    public const string RoadStraight = "Road/_RoadStraightNormal";
    public const string RoadEnd = "Road/RoadEnd";
    public const string RoadCorner = "Road/_RoadCorner";
    public const string RoadDivergence = "Road/_RoadDivergence";
    public const string RoadCrossroad = "Road/_RoadCrossroad";

    /// <summary>The model of a building row's model name.</summary>
    public static string Building(string modle) => BuildingFolder + modle;

    public static string Car(string name) => CarFolder + name;

    /// <summary>The resource path of a name below the prefab root.</summary>
    public static string Full(string name) => Root + name;
}
