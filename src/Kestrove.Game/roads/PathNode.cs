namespace Kestrove.Game.roads;

/// <summary>One grid node as the path search sees it; the same 2500 instances serve every search.</summary>
public class PathNode
{
    public int x;
    public int z;

    /// <summary><see cref="G"/> + <see cref="H"/>, fixed when the node is first reached.</summary>
    public int F;

    /// <summary>Steps from the start along the best chain known.</summary>
    public int G;

    /// <summary>Nodes (not steps) still to go, as the crow flies along the axes.</summary>
    public int H;

    public PathNode? Parent;

    // Membership of the current search's open and closed lists, so that the lists need no scan to answer it.
    internal bool InOpen;
    internal bool InClosed;

    public PathNode(int x, int z)
    {
        this.x = x;
        this.z = z;
    }

    public void Clear()
    {
        Parent = null;
        F = 0;
        G = 0;
        H = 0;
        InOpen = false;
        InClosed = false;
    }

    public void SetParent(PathNode parent, int g)
    {
        Parent = parent;
        G = g;
    }

    public override string ToString() => "(" + x + "," + z + ")";
}
