using Kestrove.Engine.SceneGraph;

namespace Kestrove.Game.ui;

/// <summary>
/// One row of a foldable tree. Each node keeps its own flag; a row shows only while its flag and the flags of
/// every node above it (the root's aside) are on, so folding a title hides everything below it and unfolding
/// brings back exactly the rows that were open before.
/// </summary>
public class TreeViewNode : Behaviour
{
    public bool bShowSelf = true;
    public TreeViewNode? parentNode;
    public List<TreeViewNode> ChildNodeList = new();

    public void AddChildNode(TreeViewNode child)
    {
        child.SetParent(this);
        ChildNodeList.Add(child);
    }

    public void SetParent(TreeViewNode? parent) => parentNode = parent;

    /// <summary>Whether this node's flag and those of its ancestors below the root are all on.</summary>
    public bool IsShow()
    {
        for (var n = this; n.parentNode != null; n = n.parentNode)
            if (!n.bShowSelf) return false;
        return true;
    }

    public void RemoveChildNode(TreeViewNode child)
    {
        int at = ChildNodeList.FindIndex(c => ReferenceEquals(c, child));
        if (at < 0) return;
        ChildNodeList.RemoveAt(at);
        SceneObject.Destroy(child.SceneObject);
    }

    public void ShowSelf(bool show)
    {
        bShowSelf = show;
        SceneObject.SetActive(IsShow());
        ShowIterate(show);
    }

    /// <summary>Brings this node and its whole subtree in line with their flags.</summary>
    public void ShowIterate(bool show)
    {
        SceneObject.SetActive(IsShow());
        foreach (var child in ChildNodeList) child.ShowIterate(show);
    }

    public void ShowChild(bool show)
    {
        foreach (var child in ChildNodeList) child.ShowSelf(show);
    }

    /// <summary>Appends the subtree in pre-order, this node first.</summary>
    public void SortTreeIntoList(List<TreeViewNode> list)
    {
        list.Add(this);
        foreach (var child in ChildNodeList) child.SortTreeIntoList(list);
    }

    /// <summary>Forgets the structure of the whole subtree; the rows themselves stay.</summary>
    public void ClearChild()
    {
        foreach (var child in ChildNodeList) child.ClearChild();
        ChildNodeList.Clear();
    }
}
