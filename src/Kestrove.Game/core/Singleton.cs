namespace Kestrove.Game;

/// <summary>A plain class with one instance, made on first use. Main thread only, so no locking.</summary>
public class Singleton<T> where T : class, new()
{
    protected static T? mInstance;

    public static T Instance => mInstance ??= new T();
}
