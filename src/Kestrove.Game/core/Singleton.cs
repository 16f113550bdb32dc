using Kestrove.Engine.SceneGraph;


namespace Kestrove.Game.core;

/// <summary>A plain class with one instance, made on first use. Main thread only, so no locking.</summary>
public class Singleton<T> where T : class, new()
{
    protected static T? mInstance;

    public static T Instance => mInstance ??= new T();
}

/// <summary>The lazy access of the long-lived managers that sit on a scene object of their own.</summary>
public static class WorldInstance
{
    /// <summary>
    /// The behaviour in <paramref name="slot"/>, or a new one on a new object named <paramref name="objectName"/>
    /// when there is none yet. A new world (a test, a restarted host) gets its own; the old one went with its world.
    /// </summary>
    public static T Get<T>(ref T? slot, ref Runtime? world, string objectName) where T : Behaviour, new()
    {
        if (slot == null || slot.IsDestroyed || world != Runtime.Current)
        {
            world = Runtime.Current;
            slot = new SceneObject(objectName).AddComponent<T>();
        }
        return slot;
    }
}
