using System.Globalization;
using System.Numerics;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.profile;

namespace Kestrove.Game.worldui;

/// <summary>
/// A one-shot reward icon with a "+N" count: it shows up at its building (following it on screen) and glides,
/// ever faster, into the HUD panel the reward belongs to, then destroys itself. With no such panel on the
/// canvas it stays at its building.
/// </summary>
public class FlyNotify : Behaviour
{
    public const float StartSpeed = 3f;

    /// <summary>The image of every icon in <see cref="iconResource"/>, by position.</summary>
    public static readonly NotifyIconType[] IconOrder =
    {
        NotifyIconType.Gold, NotifyIconType.Plank, NotifyIconType.Nail, NotifyIconType.Wood,
        NotifyIconType.Steel, NotifyIconType.People, NotifyIconType.EXP, NotifyIconType.Green,
    };

    public GameItem? item;
    public SceneObject? background;
    public SceneObject? icon;
    public TextLabel? textContent;
    public SceneObject? flyIcon;
    public SceneObject? flyDestPanel;
    public float flySpeed = StartSpeed;
    public ResourceType _rType;
    public int _count;
    public Image[] iconResource = Array.Empty<Image>();

    protected override void OnCreate()
    {
        background ??= SceneObject.Find("Background");
        icon ??= SceneObject.Find("Icon");
        textContent ??= SceneObject.Find("TextContent")?.GetComponent<TextLabel>();
        if (iconResource.Length == 0 && icon != null)
        {
            var images = new List<Image>();
            foreach (var child in icon.Children)
            {
                var image = child.GetComponent<Image>();
                if (image != null) images.Add(image);
            }
            iconResource = images.ToArray();
        }
    }

    public void SetData(GameItem? owner) => item = owner;

    protected override void OnFrame()
    {
        if (flyIcon != null) UpdateFly();
        else if (item != null) ResetPosition();
    }

    /// <summary>Shows the icon and its count at the building and starts the flight to the panel.</summary>
    public void Show(NotifyIconType iconType, NotifyFlyDestination target, int text)
    {
        _count = text;
        if (text != 0) SetText("+" + text.ToString(CultureInfo.InvariantCulture));
        else SetText(null);
        foreach (var image in iconResource) image.SceneObject.SetActive(false);
        int index = Array.IndexOf(IconOrder, iconType);
        if (index >= 0 && index < iconResource.Length) iconResource[index].SceneObject.SetActive(true);
        ResetPosition();
        SceneObject.SetActive(true);
        _rType = ConvertIconTypeToResType(iconType);
        FlyAndHide(target);
    }

    private void SetText(string? text)
    {
        if (textContent == null) return;
        textContent.Text = text ?? "";
        textContent.SceneObject.SetActive(!string.IsNullOrEmpty(text));
    }

    /// <summary>Starts the flight; the widget itself flies. The callers have already credited the reward.</summary>
    public void FlyAndHide(NotifyFlyDestination destination)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        flySpeed = StartSpeed;
        flyDestPanel = GetFlyDestPanel(destination);
        if (flyDestPanel != null) flyIcon = SceneObject;
    }

    /// <summary>Canvas path of the HUD element a destination stands for.</summary>
    public static string? DestinationPath(NotifyFlyDestination destination) => destination switch
    {
        NotifyFlyDestination.LevelPanel => "RoleInfo/myLevel",
        NotifyFlyDestination.PeoplePanel => "RoleInfo/popu",
        NotifyFlyDestination.StorePanel => "RoleInfo/store",
        NotifyFlyDestination.HappyPanel => "RoleInfo/happy",
        NotifyFlyDestination.GoldPanel => "RoleMoney/gold",
        NotifyFlyDestination.GreenbackPanel => "RoleMoney/money",
        _ => null,
    };

    /// <summary>The HUD element under the screen canvas; an unknown destination keeps the stored one.</summary>
    public SceneObject? GetFlyDestPanel(NotifyFlyDestination destination)
    {
        var path = DestinationPath(destination);
        if (path == null) return flyDestPanel;
        return Runtime.Current?.Find(GameItemUI.CanvasName)?.Find(path);
    }

    /// <summary>One step of the glide; the speed grows by its own share every frame.</summary>
    public void UpdateFly()
    {
        if (flyIcon == null) return;
        if (flyDestPanel == null || !SceneObject.Exists(flyDestPanel))
        {
            // The panel went away in flight: stay where the icon is, following nothing.
            flyIcon = null;
            flyDestPanel = null;
            return;
        }
        if (!NotifyMotion.Glide(flyIcon, flyDestPanel, ref flySpeed)) return;
        var arrived = flyIcon;
        flyIcon = null;
        flyDestPanel = null;
        arrived.SetActive(false);
        SceneObject.Destroy(arrived);
    }

    /// <summary>Keeps the widget over the far edge of its building's footprint.</summary>
    public void ResetPosition() => NotifyMotion.Follow(SceneObject, ref item);


    public void Hide()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        SetText(null);
        SceneObject.SetActive(false);
    }

    public static ResourceType ConvertIconTypeToResType(NotifyIconType type) => type switch
    {
        NotifyIconType.Gold => ResourceType.GOLD,
        NotifyIconType.Nail => ResourceType.NAIL,
        NotifyIconType.Wood => ResourceType.WOOD,
        NotifyIconType.Steel => ResourceType.STEEL,
        NotifyIconType.Plank => ResourceType.PLANK,
        _ => ResourceType.NONE,
    };

    public static NotifyIconType ConvertResTypeToIconType(ResourceType type) => type switch
    {
        ResourceType.STEEL => NotifyIconType.Steel,
        ResourceType.NAIL => NotifyIconType.Nail,
        ResourceType.WOOD => NotifyIconType.Wood,
        ResourceType.GOLD => NotifyIconType.Gold,
        ResourceType.PLANK => NotifyIconType.Plank,
        _ => NotifyIconType.Note,
    };
}
