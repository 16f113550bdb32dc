using System.Numerics;
using Kestrove.Engine;

namespace Kestrove.Game;

/// <summary>One object placed on the city grid: a building or a road piece.</summary>
public class GameItem : Behaviour
{
    public static readonly Vector3 DefaultSize = new(2, 2, 2);

    public GameItemType ItemType;
    public int ConfigId = -1;
    public int Id = -1;
    public int Level = -1;
    public bool IsNewbie;
    public GameRoad Road = null!;
    public GameItemUI UI = null!;
    public GameProduction Production = null!;
    public GameFactoryTube FactoryTube = null!;
    public houseConfig? configData;
    public MapNode StartNode = MapNode.Empty;
    public Vector3 modelAngle;
    public Vector3 modelSize = DefaultSize;
    public Vector3 modelScale = Vector3.One;
    public Vector3 modelPos;

    public Vector3 GetModelSize() => modelSize;
    public Vector3 GetModelAngle() => modelAngle;
    public Vector3 GetModelScale() => modelScale;
    public Vector3 GetModelPosition() => modelPos;
    public float GetModelHeight() => modelSize.Y;
}
