using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;

namespace Kestrove.Game.ui;

/// <summary>
/// Builds a fixed two-branch tree under its root at start: a plain title with one open row, and a title whose
/// toggle folds its row (closed at first). The rows then all sit directly under the root's object in tree
/// order, so a column layout there shows them as an indented list that closes up when a title folds.
/// </summary>
public class TreeViewNodeManager : Behaviour
{
    public Template? NodeTemplete;
    public Template? NodeTemplete2;
    public Template? NodeTemplete3;
    public Template? NodeTemplete4;
    public TreeViewNode? RootNode;

    protected override void OnFirstFrame()
    {
        if (RootNode == null || !Component.Exists(RootNode))
        {
            Log.Error($"tree view '{SceneObject.Name}' has no root node");
            return;
        }
        var root = RootNode;
        root.ShowSelf(true);

        var first = Row(NodeTemplete, root.SceneObject);
        var second = Row(NodeTemplete3, root.SceneObject);
        if (first != null) root.AddChildNode(first);
        if (second != null)
        {
            root.AddChildNode(second);
            var toggle = second.SceneObject.GetComponentInChildren<Toggle>();
            if (toggle != null) toggle.OnValueChanged.AddListener(second.ShowChild);
        }

        var firstChild = first != null ? Row(NodeTemplete2, first.SceneObject) : null;
        if (first != null && firstChild != null)
        {
            first.AddChildNode(firstChild);
            firstChild.ShowSelf(true);
        }
        var secondChild = second != null ? Row(NodeTemplete4, second.SceneObject) : null;
        if (second != null && secondChild != null)
        {
            second.AddChildNode(secondChild);
            secondChild.ShowSelf(false);
        }

        // Every row directly under the root, in tree order: the display order is the tree's.
        var order = new List<TreeViewNode>();
        root.SortTreeIntoList(order);
        foreach (var node in order)
        {
            if (node == root) continue;
            node.SceneObject.SetParent(root.SceneObject);
            node.SceneObject.SetAsLastSibling();
            node.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>A new row from a template under a parent; nothing (logged) when the template is missing or has no node.</summary>
    private TreeViewNode? Row(Template? template, SceneObject parent)
    {
        if (template == null)
        {
            Log.Error($"tree view '{SceneObject.Name}' is missing a row template");
            return null;
        }
        var obj = template.Instantiate(parent);
        var node = obj.GetComponent<TreeViewNode>() ?? obj.AddComponent<TreeViewNode>();
        obj.Transform.LocalScale = Vector3.One;
        return node;
    }
}
