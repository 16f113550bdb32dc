using System.Numerics;
using Kestrove.Engine.Collision;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Kestrove.Game.city;

namespace Kestrove.Game.core;

/// <summary>Unix time, screen ray casts into the city, resource instantiation and world-to-UI positions.</summary>
public static class Utils
{
    /// <summary>Maximum length of a screen ray into the city, in world units.</summary>
    public const float RaycastDistance = 1000f;

    /// <summary>
    /// The device's local clock. Tests and scripted runs set a fixed one so that stored times are reproducible;
    /// everything in the game that wants "now" asks <see cref="Now"/>.
    /// </summary>
    public static Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    /// <summary>The current local time.</summary>
    public static DateTime Now => Clock();

    /// <summary>The Unix epoch on the device's local clock.</summary>
    public static DateTime LocalEpoch => DateTime.SpecifyKind(DateTime.UnixEpoch, DateTimeKind.Utc).ToLocalTime();

    /// <summary>Whole seconds from the epoch (local clock) to <paramref name="time"/>, truncated toward zero.</summary>
    public static long UnixTimestamp(DateTime time) => (long)(time - LocalEpoch).TotalSeconds;

    /// <summary>The current Unix time in seconds.</summary>
    public static long UnixTimestamp() => UnixTimestamp(Now);

    /// <summary>The local time that lies <paramref name="seconds"/> after the epoch.</summary>
    public static DateTime FromUnixTime(long seconds) => LocalEpoch.AddSeconds(seconds);

    /// <summary>Casts a ray from the main camera through a screen point against the items or the ground.</summary>
    public static bool TryGetRaycastHit(Vector2 screenPoint, out RaycastHit hit, RaycastTarget target)
    {
        hit = default;
        var cam = Camera.Main;
        if (cam == null) return false;
        int mask = target == RaycastTarget.GAME_ITEM ? Global.LayerMaskGameItemCollider : Global.LayerMaskGroundCollider;
        return Physics.Raycast(cam.ScreenPointToRay(screenPoint), out hit, RaycastDistance, mask);
    }

    /// <summary>The item whose collider is under the screen point, or nothing.</summary>
    public static GameItem? TryGetRaycastHitGameItem(Vector2 screenPoint) =>
        TryGetRaycastHit(screenPoint, out var hit, RaycastTarget.GAME_ITEM) ? hit.SceneObject.GetComponent<GameItem>() : null;

    /// <summary>The ground point under the screen point, or <see cref="Global.PositiveInfinityVector"/> when there is none.</summary>
    public static Vector3 TryGetRaycastHitGround(Vector2 screenPoint) =>
        TryGetRaycastHit(screenPoint, out var hit, RaycastTarget.GROUND) ? hit.Point : Global.PositiveInfinityVector;

    /// <summary>A new object from "Kestrove/Prefabs/" + <paramref name="name"/> under the parent, active or not; nothing for a missing resource.</summary>
    public static SceneObject? CreateInstance(string name, SceneObject? parent, bool isActive = true)
    {
        var obj = Resources.Instantiate(Global.ResPrefabPath + "/" + name, parent);
        if (obj == null)
        {
            Log.Warning("resource not found: " + Global.ResPrefabPath + "/" + name);
            return null;
        }
        obj.SetActive(isActive);
        return obj;
    }

    /// <summary>
    /// A world position in the local coordinates of the UI root "Canvas", through the main camera; used to
    /// place UI over city objects. Without a camera or canvas the result is the origin.
    /// </summary>
    public static Vector2 WorldToScreenPoint(Vector3 worldPosition)
    {
        var screen = Utilities.WorldToScreenPoint(worldPosition);
        var root = Runtime.Current?.Find("Canvas");
        var canvas = root?.GetComponent<Canvas>();
        if (root?.RectTransform is not { } rect || canvas == null) return Vector2.Zero;
        return canvas.ScreenToLocal(rect, new Vector2(screen.X, screen.Y));
    }
}
