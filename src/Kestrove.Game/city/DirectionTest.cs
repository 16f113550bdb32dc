using System.Numerics;

namespace Kestrove.Game.city;

/// <summary>One side of an item tested for a touching road.</summary>
public class DirectionTest
{
    public Vector3 Direction;
    public bool TestResult;

    public DirectionTest(Vector3 direction, bool testResult)
    {
        Direction = direction;
        TestResult = testResult;
    }
}
