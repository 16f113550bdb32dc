using System.Numerics;
using Kestrove.Game.city;
using Kestrove.Game.roads;

namespace Kestrove.Game.profile;

/// <summary>The whole city: written as JSON to "default_city.data" after every change. Field order is the file's key order.</summary>
public class CityData
{
    public long CreateTime;
    public string CityID = "";
    public string UserID = "";
    public string Name = "";
    public int Avatar;
    public string Desc = "";
    public int Exp;
    public int Level;
    public int Peoples;
    public int Happiness;
    public int Gold;
    public int Greenback;
    public long signinTime;
    public int signinId;
    public int Woods;
    public int Steels;
    public int Nails;
    public int Planks;
    public int ElectricPower;
    public int ElectricRequirement;
    public int WaterPower;
    public int WaterRequirement;
    public TaskData taskData = new();
    public List<BuildingData> Buildings = new();
}

/// <summary>One placed building or road piece.</summary>
public class BuildingData
{
    public int Id;
    public int ConfigId;
    public int Level;
    public GameItemType Type;
    public GameRoadType RoadType;
    public Vector2 StartNode;
    public Vector3 ModelAngle;
    public Vector3 ModelPos;
    public Vector3 ModelScale;
    public List<BuildingTaskData> Tasks = new();

    /// <summary>
    /// The record is not part of the city this run (it could not be read, or not be placed where it says):
    /// it stays in the profile as it is, no item stands for it and no store call finds it by its id.
    /// </summary>
    internal bool KeptAside;

    /// <summary>The record as the file held it, when it could not be read; written back unchanged.</summary>
    internal byte[]? Unread;
}

/// <summary>One queued production task of a building.</summary>
public class BuildingTaskData
{
    public long AddTime;
    public ResourceType ResType;
    public int Outputs;
    public int RemainingTime;
}

/// <summary>Progress of the current city task.</summary>
public class TaskData
{
    public int Id;
    public int stateData;
    public int starData;
    public int nowAmount1;
    public int nowAmount2;
    public int nowAmount3;
}

/// <summary>Kept for the record format; the game never uses it.</summary>
public class UserData
{
    public string UID { get; set; } = "";
}
