using System.Numerics;

namespace Kestrove.Game.city;

/// <summary>
/// How to build an item's model: the resource name below "Kestrove/Prefabs/" and the rotation, offset and
/// scale to give it. An absent rotation or scale keeps the resource's own; an absent offset means zero.
/// A record left at its default holds no name and no options.
/// </summary>
public record struct GameItemModel
{
    public string? Name { get; init; }
    public Vector3? Angle { get; init; }
    public Vector3? Position { get; init; }
    public Vector3? Scale { get; init; }
    public bool IsClear { get; init; }

    public GameItemModel(string name)
    {
        Name = name;
        IsClear = true;
    }

    public GameItemModel(string name, Vector3 angle)
    {
        Name = name;
        Angle = angle;
        IsClear = true;
    }
}
