using System.Globalization;
using System.Numerics;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.notify;
using Kestrove.Game.profile;

namespace Kestrove.Game.worldui;

/// <summary>
/// A stand-alone collection bubble: it stands over a building with one product icon and, started, credits
/// one unit of the product and flies the icon into the warehouse panel of the HUD, then goes away. The
/// building's notify bubble does this job in the city's own flows; this one is for whoever wants a bubble
/// of its own.
/// </summary>
public class GameUICollectionNotify : Behaviour
{
    public const string TemplateName = "GameUI/GameUICollectionNotify";

    /// <summary>Size of the icon while it flies.</summary>
    public static readonly Vector2 FlySize = new(106, 106);
    /// <summary>Where the icon sits in the bubble.</summary>
    public static readonly Vector3 IconPosition = new(0, 5, 0);

    public GameItem? item;
    public Vector2 iconSize = new(36, 36);
    public SceneObject? iconPeople;
    public SceneObject? iconRepertory;
    public SceneObject? iconGold;
    public SceneObject? iconMoney;
    public SceneObject? flyIcon;
    public float flySpeed = FlyNotify.StartSpeed;
    public ResourceType _rType;

    private SceneObject? _icon;
    private bool _started;

    /// <summary>A new bubble under <paramref name="parent"/> for the building, showing the product; nothing when the template is missing.</summary>
    public static GameUICollectionNotify? CreateInstance(GameItem item, SceneObject? parent, ResourceType type)
    {
        var obj = Utils.CreateInstance(TemplateName, parent, true);
        var bubble = obj?.GetComponent<GameUICollectionNotify>();
        if (obj != null && bubble == null)
        {
            Log.Error(TemplateName + " has no GameUICollectionNotify; the bubble is dropped");
            SceneObject.Destroy(obj);
            return null;
        }
        bubble?.SetData(item);
        bubble?.Show(type);
        return bubble;
    }

    protected override void OnCreate()
    {
        var canvas = Runtime.Current?.Find(GameItemUI.CanvasName);
        iconPeople ??= canvas?.Find(FlyNotify.DestinationPath(NotifyFlyDestination.PeoplePanel)!);
        iconRepertory ??= canvas?.Find(FlyNotify.DestinationPath(NotifyFlyDestination.StorePanel)!);
        iconGold ??= canvas?.Find(FlyNotify.DestinationPath(NotifyFlyDestination.GoldPanel)!);
        iconMoney ??= canvas?.Find(FlyNotify.DestinationPath(NotifyFlyDestination.GreenbackPanel)!);
    }

    public void SetData(GameItem owner) => item = owner;

    /// <summary>Shows the product's icon in the bubble (replacing any earlier one).</summary>
    public void Show(ResourceType type)
    {
        _rType = type;
        if (_icon != null && SceneObject.Exists(_icon)) SceneObject.Destroy(_icon);
        _icon = Utils.CreateInstance(GameUIProductionItem.IconOf(type), SceneObject, true);
        if (_icon != null)
        {
            _icon.RectTransform?.SetSize(iconSize);
            _icon.Transform.LocalPosition = IconPosition;
            _icon.Transform.LocalScale = Vector3.One;
            foreach (var g in _icon.GetComponentsInChildren<Graphic>()) g.RaycastTarget = false;
        }
        ResetPosition();
    }

    protected override void OnFrame()
    {
        if (flyIcon != null) UpdateFly();
        else if (!_started) ResetPosition();
    }

    /// <summary>Keeps the bubble over the far edge of its building's footprint.</summary>
    public void ResetPosition()
    {
        if (item == null) return;
        if (!Component.Exists(item))
        {
            item = null;
            return;
        }
        var anchor = item.Transform.Position + new Vector3(0, 0, item.GetModelSize().Z);
        var rect = SceneObject.RectTransform ?? SceneObject.MakeRect();
        rect.AnchoredPosition = Utils.WorldToScreenPoint(anchor);
    }

    /// <summary>Collects: one unit is credited and the icon flies into the warehouse panel. Once only.</summary>
    public void StartFly()
    {
        if (_started) return;
        _started = true;
        if (_rType != ResourceType.NONE)
        {
            GameDataManager.Instance.UpdateResource(_rType, 1);
            ClientNotifier.Instance().NotifyAll(NotifyType.UpdataCityItem);
            TaskManager.Instance.Check("item", ((int)_rType).ToString(CultureInfo.InvariantCulture), 1);
        }
        flySpeed = FlyNotify.StartSpeed;
        if (_icon == null || !SceneObject.Exists(_icon) || iconRepertory == null || !SceneObject.Exists(iconRepertory))
        {
            // Nowhere to fly to: the credit stands, the bubble goes.
            SceneObject.Destroy(SceneObject);
            return;
        }
        _icon.RectTransform?.SetSize(FlySize);
        flyIcon = _icon;
    }

    public void UpdateFly()
    {
        if (flyIcon == null) return;
        if (!SceneObject.Exists(flyIcon) || iconRepertory == null || !SceneObject.Exists(iconRepertory))
        {
            SceneObject.Destroy(SceneObject);
            flyIcon = null;
            return;
        }
        var from = flyIcon.Transform.Position;
        var to = iconRepertory.Transform.Position;
        if (Vector3.Distance(from, to) < 0.01f)
        {
            flyIcon = null;
            SceneObject.Destroy(SceneObject);
            return;
        }
        float dt = Time.DeltaTime;
        flySpeed += flySpeed * dt;
        flyIcon.Transform.Position = Angles.Lerp(from, to, dt * flySpeed);
    }
}
