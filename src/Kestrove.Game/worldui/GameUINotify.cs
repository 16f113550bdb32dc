using System.Numerics;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.input;
using Kestrove.Game.notify;
using Kestrove.Game.profile;

namespace Kestrove.Game.worldui;

/// <summary>
/// The bubble over one building that says what it has to offer: an icon on a round or dark background, maybe
/// a "+N" and a tick. Collecting it sends its icon flying into a HUD panel and credits one unit of what it
/// announced. Made on first use and reused for the building's later notices.
/// </summary>
public class GameUINotify : Behaviour
{
    public const string TemplateName = "GameUI/GameUINotify";
    public const string IconPrefix = "GameUI/Icons/Icon";
    public const string TickName = "GameUI/Icons/IconTick";
    public const float StartSpeed = FlyNotify.StartSpeed;

    /// <summary>Size of the icon while it flies to the HUD.</summary>
    public static readonly Vector2 FlySize = new(80, 80);

    public GameItem? item;
    public SceneObject? background;
    public SceneObject? icon;
    public TextLabel? textContent;
    public SceneObject? flyIcon;
    public SceneObject? flyDestPanel;
    public float flySpeed = StartSpeed;
    public ResourceType _rType;

    /// <summary>A new bubble for the building, inactive, under the building's UI container.</summary>
    public static GameUINotify? CreateInstance(GameItem item)
    {
        var obj = Utils.CreateInstance(TemplateName, item.UI?.container, false);
        var bubble = obj?.GetComponent<GameUINotify>();
        if (obj != null && bubble == null)
        {
            Log.Error(TemplateName + " has no GameUINotify; the bubble is dropped");
            SceneObject.Destroy(obj);
        }
        bubble?.SetData(item);
        return bubble;
    }

    protected override void OnCreate()
    {
        background ??= SceneObject.Find("Background");
        icon ??= SceneObject.Find("Icon");
        textContent ??= SceneObject.Find("TextContent")?.GetComponent<TextLabel>();
    }

    public void SetData(GameItem owner) => item = owner;

    /// <summary>
    /// A tap on the bubble is a touch of its building: what it announces is collected (or the building's
    /// card opens) exactly as when the building itself is touched. Players tap what they see.
    /// </summary>
    public void OnBubbleTap()
    {
        if (item == null || !Component.Exists(item) || flyIcon != null) return;
        GameItemManager.Instance?.OnItemTouch(new TouchEvent { item = item });
    }

    protected override void OnFrame()
    {
        if (flyIcon != null) UpdateFly();
        else if (item != null) ResetPosition();
    }

    public void Show(NotifyBackgroundType backgroundType, NotifyIconType iconType, string text, bool finish)
    {
        if (background != null)
            for (int i = 0; i < background.ChildCount; i++) background.GetChild(i).SetActive(i == (int)backgroundType);
        SetText(text);
        if (finish) AddIcon(TickName, new Vector3(22, 5, 0));
        float x = finish ? -10 : text.Length > 0 ? 22 : 0;
        float y = backgroundType == NotifyBackgroundType.CircleBubble ? 5 : 0;
        AddIcon(IconPath(iconType), new Vector3(x, y, 0));
        ResetPosition();
        SceneObject.SetActive(true);
        _rType = FlyNotify.ConvertIconTypeToResType(iconType);
    }

    private static readonly string[] s_iconPaths = Enum.GetValues<NotifyIconType>().Select(t => IconPrefix + t).ToArray();

    /// <summary>The resource of an icon type's picture ("GameUI/Icons/Icon" and the type's name).</summary>
    public static string IconPath(NotifyIconType type) =>
        (uint)type < (uint)s_iconPaths.Length ? s_iconPaths[(int)type] : IconPrefix + type;

    // Icons the bubble has shown wait here, hidden, to be shown again: the homes' helmets go at every opening
    // of the build menu and come back when it closes, and making them anew each time would be garbage.
    private SceneObject? _spareHolder;
    private readonly List<(string path, SceneObject obj)> _spares = new();
    // Which resource each shown icon came from, so it can wait for the same one again.
    private readonly List<(string path, SceneObject obj)> _shown = new();

    private void AddIcon(string name, Vector3 at)
    {
        if (icon == null) return;
        var obj = TakeSpare(name);
        if (obj == null)
        {
            obj = Utils.CreateInstance(name, icon, true);
            if (obj == null) return;
        }
        _shown.Add((name, obj));
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.LocalPosition = at;
    }

    private SceneObject? TakeSpare(string path)
    {
        for (int i = _spares.Count - 1; i >= 0; i--)
        {
            var (p, obj) = _spares[i];
            if (!ReferenceEquals(p, path) && p != path) continue;
            _spares.RemoveAt(i);
            if (!SceneObject.Exists(obj)) continue;
            obj.SetParent(icon);
            obj.SetActive(true);
            return obj;
        }
        return null;
    }

    /// <summary>Puts a shown icon aside for a later showing; one that did not come from a known resource goes.</summary>
    private void PutAside(SceneObject obj)
    {
        string? path = null;
        for (int i = 0; i < _shown.Count; i++)
        {
            if (_shown[i].obj != obj) continue;
            path = _shown[i].path;
            _shown.RemoveAt(i);
            break;
        }
        if (path == null)
        {
            SceneObject.Destroy(obj);
            return;
        }
        if (_spareHolder == null || !SceneObject.Exists(_spareHolder))
        {
            _spareHolder = new SceneObject("Spare");
            _spareHolder.MakeRect();
            _spareHolder.SetParent(SceneObject);
            _spareHolder.SetActive(false);
        }
        obj.SetActive(false);
        obj.SetParent(_spareHolder);
        _spares.Add((path, obj));
    }

    private void SetText(string? text)
    {
        if (textContent == null) return;
        textContent.Text = text ?? "";
        textContent.SceneObject.SetActive(!string.IsNullOrEmpty(text));
    }

    public void Hide()
    {
        if (!SceneObject.ActiveSelf) return;
        if (background != null)
            for (int i = 0; i < background.ChildCount; i++) background.GetChild(i).SetActive(false);
        ClearIcons(keep: null);
        SetText(null);
        SceneObject.SetActive(false);
    }

    private void ClearIcons(SceneObject? keep)
    {
        if (icon == null) return;
        for (int i = icon.ChildCount - 1; i >= 0; i--)
        {
            var c = icon.GetChild(i);
            if (c != keep) PutAside(c);
        }
    }

    /// <summary>Collects what the bubble announces: its newest icon flies to the HUD panel and one unit is credited.</summary>
    public void FlyAndHide(NotifyFlyDestination destination)
    {
        if (!SceneObject.ActiveSelf) return;
        if (background != null) foreach (var c in background.Children) c.SetActive(false);
        SetText(null);
        flySpeed = StartSpeed;
        flyDestPanel = GetFlyDestPanel(destination);
        if (flyDestPanel != null && icon != null && icon.ChildCount > 0)
        {
            var newest = icon.GetChild(icon.ChildCount - 1);
            // The flying icon lands and goes; it does not wait for another showing.
            for (int i = _shown.Count - 1; i >= 0; i--)
                if (_shown[i].obj == newest) _shown.RemoveAt(i);
            var container = item?.UI?.container;
            if (container != null) newest.SetParent(container, worldPositionStays: true);
            newest.RectTransform?.SetSize(FlySize);
            ClearIcons(keep: null);
            flyIcon = newest;
        }
        if (_rType != ResourceType.NONE)
        {
            GameDataManager.Instance.UpdateResource(_rType, 1);
            ClientNotifier.Instance().NotifyAll(NotifyType.UpdataCityItem);
            TaskManager.Instance.Check("item", ((int)_rType).ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
        }
    }

    public SceneObject? GetFlyDestPanel(NotifyFlyDestination destination)
    {
        var path = FlyNotify.DestinationPath(destination);
        if (path == null) return flyDestPanel;
        var canvas = item?.UI?.canvas ?? Runtime.Current?.Find(GameItemUI.CanvasName);
        return canvas?.Find(path);
    }

    public void UpdateFly()
    {
        if (flyIcon == null) return;
        if (!SceneObject.Exists(flyIcon) || flyDestPanel == null || !SceneObject.Exists(flyDestPanel))
        {
            if (SceneObject.Exists(flyIcon)) SceneObject.Destroy(flyIcon);
            Land();
            return;
        }
        if (!NotifyMotion.Glide(flyIcon, flyDestPanel, ref flySpeed)) return;
        flyIcon.SetActive(false);
        SceneObject.Destroy(flyIcon);
        Land();
    }

    private void Land()
    {
        flyIcon = null;
        flyDestPanel = null;
        SceneObject.SetActive(false);
        ClientNotifier.Instance().NotifyAll(NotifyType.UpdataCityItem);
    }

    /// <summary>Keeps the bubble over the far edge of its building's footprint.</summary>
    public void ResetPosition() => NotifyMotion.Follow(SceneObject, ref item);

}
