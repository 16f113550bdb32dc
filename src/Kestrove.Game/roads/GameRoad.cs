using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.city;


namespace Kestrove.Game.roads;

/// <summary>The road part of an item: its shape and its street lamps.</summary>
public class GameRoad : Behaviour
{
    /// <summary>Name of the lamp group directly under a road model.</summary>
    public const string LightsName = "Lights";

    public GameRoadType RoadType = GameRoadType.Unset;
    public GameItem? gameItem;

    public void SetData(GameItem item) => gameItem = item;

    /// <summary>
    /// Whether the item's model slot holds a model. A stroke piece that never found a connected neighbour
    /// has none, and asking the item for its model would fail, so everything that needs one asks here first.
    /// </summary>
    public bool HasModel() => gameItem != null && Component.Exists(gameItem) && gameItem.GetModelOrNull() != null;

    /// <summary>
    /// Switches the lamps of the road model. A road without a model has no lamps to switch. A model that is
    /// already on its way out (replaced in this frame, with nothing in its place yet) is passed over.
    /// </summary>
    public void DisplayLights(bool show)
    {
        var model = HasModel() ? gameItem!.GetModelOrNull() : null;
        if (model == null || model.IsDestroyPending)
        {
            Log.Debug("road lights skipped: " + (gameItem == null ? "no item" : "no model at " + gameItem.StartNode));
            return;
        }
        model.Find(LightsName)?.SetActive(show);
    }

    public void OpenLights(bool open) { }
}
