using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestrove.Engine.Collision;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.input;
using Kestrove.Game.notify;
using Kestrove.Game.profile;
using Kestrove.Game.roads;
using Kestrove.Game.ui;
using Kestrove.Game.worldui;

namespace Kestrove.Game.city;

/// <summary>
/// One object placed on the city grid: a building or a road piece. It fills its template's model slot from a
/// model resource, measures the footprint, and runs its own placement editing (edit box colour, snapping,
/// facing a road) and what confirming or cancelling it pays, counts, reports and stores.
/// </summary>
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
    public SceneObject? boxContainer;
    public SceneObject? modelContainer;
    public SceneObject? particleContainer;
    public Vector3 modelAngle;
    public Vector3 modelSize = DefaultSize;
    public Vector3 modelScale = Vector3.One;
    public Vector3 modelPos;
    public MapNode originNode = MapNode.Empty;
    public Vector3 originAngle;
    public MapNode dragDeltaNode;
    public bool isConstruct;
    /// <summary>Set while a building handed over by a build card waits for its first drag step.</summary>
    public bool carriedFromCard;

    /// <summary>Names of the template's children.</summary>
    public const string BoxName = "Box";
    public const string ModelName = "Model";
    public const string ParticleName = "Particle";

    // ---------------------------------------------------------------- life cycle

    protected override void OnCreate()
    {
        boxContainer = SceneObject.Find(BoxName);
        modelContainer = SceneObject.Find(ModelName);
        particleContainer = SceneObject.Find(ParticleName);
        if (ConfigId >= 0 && ItemType != GameItemType.Road)
            configData = DateManager.DateMgr.GetHomeInfo(ConfigId);
        InitComponents();
    }

    protected override void OnFrame() => UpdateConstruction();

    protected override void OnDestroy()
    {
        if (StartNode != MapNode.Empty) GameStaticManger.Instance?.DisplayCoverObjects(this, true);
        if (FactoryTube != null) FactoryTube.HideTubes();
    }

    /// <summary>Every item carries all four parts, whatever its kind.</summary>
    public void InitComponents()
    {
        UI = SceneObject.AddComponent<GameItemUI>();
        UI.SetData(this);
        Production = SceneObject.AddComponent<GameProduction>();
        Production.SetData(this);
        Road = SceneObject.AddComponent<GameRoad>();
        Road.SetData(this);
        FactoryTube = SceneObject.AddComponent<GameFactoryTube>();
        FactoryTube.SetData(this);
    }

    // ---------------------------------------------------------------- model

    /// <summary>Builds the model of a house-table row; the option's name is not used.</summary>
    public void CreateModel(int configId, GameItemModel option, bool clear)
    {
        configData = DateManager.DateMgr.GetHomeInfo(configId);
        if (configData == null) throw new InvalidOperationException("lost house config");
        CreateModel(ModelPaths.Building(configData.modle), option.Angle, option.Position, option.Scale, null, clear);
    }

    public void CreateModel(GameItemModel option, bool clear) =>
        CreateModel(option.Name ?? "", option.Angle, option.Position, option.Scale, null, clear);

    public void CreateModel(string name, Vector3? angle, Vector3? position, Vector3? scale, Vector3? size, bool clear)
    {
        if (clear) DestoryModels();
        var model = Utils.CreateInstance(name, modelContainer, true);
        if (model == null)
        {
            // A row that names a model nobody registered: keep the item usable on its default footprint.
            Log.Error("model resource missing: " + Global.ResPrefabPath + "/" + name + " (item " + Id + ")");
            modelPos = position ?? Vector3.Zero;
            if (angle.HasValue) modelAngle = angle.Value;
            if (scale.HasValue) modelScale = scale.Value;
            modelSize = size ?? DefaultSize;
        }
        else
        {
            modelPos = position ?? Vector3.Zero;
            model.Transform.LocalPosition = modelPos;
            if (angle.HasValue)
            {
                modelAngle = angle.Value;
                model.Transform.LocalEulerAngles = modelAngle;
            }
            else modelAngle = model.Transform.LocalEulerAngles;
            if (scale.HasValue)
            {
                modelScale = scale.Value;
                model.Transform.LocalScale = modelScale;
            }
            else modelScale = model.Transform.LocalScale;
            modelSize = size ?? CalModelSize(model);
        }
        var collider = SceneObject.GetComponent<BoxCollider>();
        if (collider != null)
        {
            collider.Size = modelSize;
            collider.Center = new Vector3(0, modelSize.Y * 0.5f, 0);
        }
        SetEditBoxSize(modelSize);
    }

    public void DestoryModels()
    {
        if (modelContainer == null) return;
        foreach (var child in modelContainer.Children.ToArray()) SceneObject.Destroy(child);
    }

    /// <summary>
    /// Footprint (x, z, in nodes) and height of a model from its first mesh: world size rounded to the
    /// nearest integer, x and z raised to even. A model without a mesh keeps <see cref="DefaultSize"/>.
    /// </summary>
    public static Vector3 CalModelSize(SceneObject? model)
    {
        var size = DefaultSize;
        var renderer = FirstMesh(model);
        if (renderer == null) return size;
        var origin = renderer.Mesh!.Bounds.Size;
        Log.Debug("originSize" + Format(origin)); // one pair per model built: the log file keeps them, the console need not
        var scale = model!.Transform.LossyScale;
        int x = Angles.RoundToInt(origin.X * scale.X);
        int y = Angles.RoundToInt(origin.Y * scale.Y);
        int z = Angles.RoundToInt(origin.Z * scale.Z);
        if (x > 0 && (x & 1) == 1) x++;
        if (z > 0 && (z & 1) == 1) z++;
        size = new Vector3(x, y, z);
        Log.Debug("size" + Format(size));
        return size;
    }

    private static MeshRenderer? FirstMesh(SceneObject? model)
    {
        if (model == null) return null;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
            if (r.Mesh != null) return r;
        return null;
    }

    private static string Format(Vector3 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0:0.00}, {1:0.00}, {2:0.00})", v.X, v.Y, v.Z);

    /// <summary>Moves the item onto a node (the middle of its footprint); the grid learns of it only on confirm.</summary>
    public void SetPos(MapNode node)
    {
        var statics = GameStaticManger.Instance;
        if (StartNode != MapNode.Empty) statics?.DisplayCoverObjects(this, true);
        StartNode = node;
        statics?.DisplayCoverObjects(this, false);
        Transform.Position = node.GetPos() + new Vector3(modelSize.X * 0.5f, 0, modelSize.Z * 0.5f);
    }

    /// <summary>The model; an item without one (a road that never got a shape) fails with "road has not a model".</summary>
    public SceneObject GetModel() => GetModelOrNull() ?? throw new InvalidOperationException("road has not a model");

    /// <summary>
    /// The model, or nothing for an item that has none. A model that is being replaced stays in the slot until
    /// the end of the frame; the new one is preferred, so nothing acts on a model that is about to go.
    /// </summary>
    public SceneObject? GetModelOrNull()
    {
        if (modelContainer == null) return null;
        SceneObject? dying = null;
        foreach (var child in modelContainer.Children)
        {
            if (!child.IsDestroyPending) return child;
            dying ??= child;
        }
        return dying;
    }

    public Vector3 GetModelSize() => modelSize;
    public Vector3 GetModelAngle() => modelAngle;
    public Vector3 GetModelScale() => modelScale;
    public Vector3 GetModelPosition() => modelPos;
    public float GetModelHeight() => modelSize.Y;

    /// <summary>Replaces the model with the one of another row (after the upgrade is paid) and lets it rise.</summary>
    public void UpgradeModel(GameItemModel model, int configId)
    {
        var row = DateManager.DateMgr.GetHomeInfo(configId);
        if (row == null) return;
        configData = row;
        ConfigId = configId;
        GameDataManager.Instance.AddBuilding(this);
        CreateModel(configId, model, true);
        CreateParticle("Particle/ParticleUpgrade", Vector3.Zero);
        StartRoutine(StartConstruction());
    }

    public void CreateParticle(string name, Vector3 pos)
    {
        var particle = Utils.CreateInstance(name, particleContainer, true);
        if (particle == null)
        {
            Log.Warning("particle resource missing: " + Global.ResPrefabPath + "/" + name);
            return;
        }
        particle.Transform.LocalPosition = pos;
    }

    public void DestoryParticle()
    {
        if (particleContainer == null) return;
        for (int i = particleContainer.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(particleContainer.GetChild(i));
    }

    public void PlayAnimation()
    {
        var model = GetModelOrNull();
        if (model == null) return;
        foreach (var a in model.GetComponentsInChildren<Animation>(true)) a.Play();
    }

    public void StopAnimation()
    {
        var model = GetModelOrNull();
        if (model == null) return;
        foreach (var a in model.GetComponentsInChildren<Animation>(true)) a.Stop();
    }

    public bool IsItemPlacable() => GameMapManager.Instance != null && GameMapManager.Instance.IsItemPlacable(this);

    /// <summary>The sides (forward, back, left, right) on which a road touches the item.</summary>
    public bool IsConnectRoad(out List<DirectionTest> list)
    {
        list = new List<DirectionTest>();
        var map = GameMapManager.Instance;
        if (map == null) return false;
        foreach (var side in Sides)
        {
            foreach (var sibling in map.GetSiblingItems(this, side))
            {
                if (sibling.ItemType != GameItemType.Road) continue;
                list.Add(new DirectionTest(side, true));
                break;
            }
        }
        return list.Count > 0;
    }

    private static readonly Vector3[] Sides = { GameMapManager.Forward, GameMapManager.Back, GameMapManager.Left, GameMapManager.Right };

    /// <summary>The y angle that turns a model's front toward a road on the given side.</summary>
    public static float FacingAngle(Vector3 side)
    {
        if (side == GameMapManager.Forward) return 180;
        if (side == GameMapManager.Left) return 90;
        if (side == GameMapManager.Right) return 270;
        return 0;
    }

    // ---------------------------------------------------------------- edit boxes

    public static int GetEditBoxIndex(BoxColor color) => color switch
    {
        BoxColor.Blue => 0,
        BoxColor.Green => 1,
        BoxColor.Red => 2,
        _ => 0,
    };

    public void DisplayEditBox(BoxColor color)
    {
        HideEditBox();
        int index = GetEditBoxIndex(color);
        if (boxContainer != null && index < boxContainer.ChildCount) boxContainer.GetChild(index).SetActive(true);
    }

    public void HideEditBox()
    {
        if (boxContainer == null) return;
        foreach (var box in boxContainer.Children) box.SetActive(false);
    }

    public void SetEditBoxSize(Vector3 size)
    {
        if (boxContainer == null) return;
        var pos = new Vector3((size.X - modelSize.X) * 0.5f, size.Y * 0.5f, (size.Z - modelSize.Z) * 0.5f);
        foreach (var box in boxContainer.Children)
        {
            box.Transform.LocalScale = size;
            box.Transform.LocalPosition = pos;
        }
    }

    // ---------------------------------------------------------------- editing

    public void OnItemTouch(bool isTouch)
    {
        if (isTouch) UI.ShowProductUI();
        else UI.HideProductUI();
    }

    public void OnItemTap(bool isTap)
    {
        if (isTap)
        {
            originNode = StartNode;
            originAngle = modelAngle;
            DisplayEditBox(IsItemPlacable() ? BoxColor.Green : BoxColor.Red);
            FactoryTube.ShowTubes();
            UI.ShowConfirmUI(OnTapCancel, OnTapConfirm);
            return;
        }
        var events = EventManager.Instance;
        var manager = events?.ItemManager ?? GameItemManager.Instance;
        manager?.DisplayWhiteModels(new[] { this }, false, false);
        if (events != null) events.tapItem = null;
        HideEditBox();
        FactoryTube.HideTubes();
    }

    public void OnTapCancel()
    {
        OnItemTap(false);
        if (IsNewbie)
        {
            GameItemManager.Instance?.RemoveItem(this);
            return;
        }
        SetPos(originNode);
        modelAngle = originAngle;
        var model = GetModelOrNull();
        if (model != null) model.Transform.LocalEulerAngles = modelAngle;
    }

    public void OnTapConfirm()
    {
        OnItemTap(false);
        if (!IsItemPlacable())
        {
            if (IsNewbie)
            {
                GameItemManager.Instance?.RemoveItem(this);
                return;
            }
            SetPos(originNode);
            var back = GetModelOrNull();
            if (back != null) back.Transform.LocalEulerAngles = modelAngle;
            return;
        }
        if (IsNewbie) PayAndCount();
        IsNewbie = false;
        var map = EventManager.Instance?.MapManager ?? GameMapManager.Instance;
        map?.UpdateItem(this, MapAction.UPDATE);
        var model = GetModelOrNull();
        if (model != null) modelAngle = model.Transform.LocalEulerAngles;
        GameDataManager.Instance.AddBuilding(this);
    }

    /// <summary>What a newly built object costs and brings: price, population, power and water, experience.</summary>
    private void PayAndCount()
    {
        var r = configData;
        if (r == null)
        {
            Log.Warning("confirmed item " + Id + " has no house row; nothing paid or counted");
            return;
        }
        var p = GameDataManager.Instance.KestroveData;
        p.ElectricRequirement += r.electriCcost;
        p.WaterRequirement += r.waterCcost;
        p.ElectricPower += r.electricValue;
        p.WaterPower += r.waterValue;
        p.Peoples += r.population;
        ClientNotifier.Instance().NotifyAll(NotifyType.UpdataCityBase, new GameEvent());
        p.Gold -= r.price;
        ClientNotifier.Instance().NotifyAll(NotifyType.UpdataGold, new GameEvent());
        var exp = new GameEvent();
        exp.addArgs(r.exp);
        ClientNotifier.Instance().NotifyAll(NotifyType.UpdataCityExp, exp);
        if (r.exp != 0) TipManager.Instance.CreateInstance(this)?.Show(NotifyIconType.EXP, NotifyFlyDestination.LevelPanel, r.exp);
        if (r.population != 0) TipManager.Instance.CreateInstance(this)?.Show(NotifyIconType.People, NotifyFlyDestination.PeoplePanel, r.population);
        var word = TaskWord(ItemType);
        if (word != null) TaskManager.Instance.Check(word, r.Id.ToString(CultureInfo.InvariantCulture), 1);
    }

    /// <summary>The city-task word a newly built object of a kind reports; roads and unknown kinds report nothing.</summary>
    public static string? TaskWord(GameItemType type) => type switch
    {
        GameItemType.Building => "house",
        GameItemType.MaterialStore => "Store",
        GameItemType.Factory => "Factory",
        GameItemType.WaterFactory => "WaterFactory",
        GameItemType.ElectricFactory => "ElectricFactory",
        GameItemType.Park => "Park",
        GameItemType.Government => "Government",
        GameItemType.Fire => "Fire",
        _ => null,
    };

    public void OnItemDragStart(TouchEvent evt)
    {
        if (carriedFromCard)
        {
            // A building just taken from the build menu is carried with its middle under the finger. Where the
            // finger happened to be the frame the card let it go is no grip the player chose; keeping that offset
            // would leave the building trailing beside the finger for the whole drag.
            carriedFromCard = false;
            dragDeltaNode = new MapNode(EvenHalf(modelSize.X), EvenHalf(modelSize.Z));
            return;
        }
        var node = new MapNode(evt.point);
        dragDeltaNode = new MapNode(node.x - StartNode.x, node.z - StartNode.z);
    }

    /// <summary>
    /// Half a footprint, rounded up to the even node steps a building moves by: the finger lands on the
    /// snapped corner, so this is the corner's offset that puts the building's middle nearest the finger.
    /// </summary>
    private static int EvenHalf(float size)
    {
        int half = (int)size / 2;
        return half + (half & 1);
    }

    public void OnItemDrag(TouchEvent evt)
    {
        var node = new MapNode(evt.point);
        int x = ClampToMap(node.x - dragDeltaNode.x, modelSize.X);
        int z = ClampToMap(node.z - dragDeltaNode.z, modelSize.Z);
        if (x == StartNode.x && z == StartNode.z) return;
        SetPos(new MapNode(x, z));
        DisplayEditBox(IsItemPlacable() ? BoxColor.Green : BoxColor.Red);
        FactoryTube.ShowTubes();

        float angle = 0;
        if (IsConnectRoad(out var roads)) angle = FacingAngle(roads[Dice.Range(0, roads.Count)].Direction);
        var model = GetModelOrNull();
        if (model != null) model.Transform.LocalEulerAngles = new Vector3(modelAngle.X, angle, modelAngle.Z);
    }

    /// <summary>Keeps a footprint of the given size on the 50-node map.</summary>
    public static int ClampToMap(int value, float size)
    {
        if (value < 0) return 0;
        if (value + size > GameMapManager.Width) return (int)(GameMapManager.Width - size);
        return value;
    }

    public void OnItemDragStop(TouchEvent? evt) { }

    // ---------------------------------------------------------------- routines

    /// <summary>Lowers the new model under the ground (one frame after it replaced the old one) so it can rise.</summary>
    public IEnumerator StartConstruction()
    {
        yield return null;
        var model = GetModelOrNull();
        if (model == null) yield break;
        isConstruct = true;
        model.Transform.LocalPosition -= new Vector3(0, modelSize.Y - 1, 0);
    }

    public void UpdateConstruction()
    {
        if (!isConstruct) return;
        var model = GetModelOrNull();
        if (model == null)
        {
            isConstruct = false;
            return;
        }
        var p = model.Transform.LocalPosition;
        if (p.Y >= -0.05f)
        {
            DestoryParticle();
            model.Transform.LocalPosition = new Vector3(p.X, 0, p.Z);
            isConstruct = false;
            return;
        }
        model.Transform.Translate(new Vector3(0, 2 * Time.DeltaTime, 0));
    }

    /// <summary>Glides the camera until the item is in the middle of the screen.</summary>
    public IEnumerator FocusOnScreen(float time)
    {
        yield return null;
        var ground = Utils.TryGetRaycastHitGround(new Vector2(Screen.Width / 2, Screen.Height / 2));
        // No ground under the middle of the screen: gliding toward a point at infinity would lose the camera.
        if (Global.IsInfinity(ground)) yield break;
        EventManager.Instance?.MoveCamera(Transform.Position - ground, 12);
    }
}
