using System.Reflection;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.profile;

namespace Kestrove.Game.notify;

/// <summary>The names of the messages sent to the UI root.</summary>
public static class GameMessageType
{
    public const string RESOURCE_ADD = "OnResourceAdd";
    public const string RESOURCE_REMOVE = "OnResourceRemove";
}

/// <summary>The payload of the resource messages.</summary>
public class GameNotifyResource
{
    public ResourceType ResType;
    public int Count;

    public GameNotifyResource() { }

    public GameNotifyResource(ResourceType resType, int count)
    {
        ResType = resType;
        Count = count;
    }
}

/// <summary>Whether a message that nobody handles is an error.</summary>
public enum SendMessageOptions
{
    RequireReceiver = 0,
    DontRequireReceiver = 1,
}

/// <summary>
/// The small channel to the screen UI: calls a named method on every behaviour on or below the UI root
/// "Canvas" found at start-up.
/// </summary>
public class GameNotifyManager : Behaviour
{
    public static GameNotifyManager? Instance;

    /// <summary>The UI root that receives the messages.</summary>
    public SceneObject? UIRoot;

    private static readonly Dictionary<(Type, string, Type?), MethodInfo?> s_receivers = new();

    protected override void OnCreate()
    {
        Instance = this;
        UIRoot = Runtime.Current?.Find("Canvas");
        if (UIRoot == null) throw new InvalidOperationException("canvas not exist");
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Calls <paramref name="message"/> on every behaviour of the active objects on or below the UI root: a
    /// method of that name taking the parameter (or taking nothing). A receiver that fails is logged and the
    /// others still get the message. With <see cref="SendMessageOptions.RequireReceiver"/>, a message nobody
    /// takes is logged as an error.
    /// </summary>
    public void SendMessageToUI(string message, object? parameter, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        int received = 0;
        if (UIRoot != null && SceneObject.Exists(UIRoot))
        {
            foreach (var b in UIRoot.GetComponentsInChildren<Behaviour>())
            {
                var method = ReceiverOf(b.GetType(), message, parameter?.GetType());
                if (method == null) continue;
                received++;
                try
                {
                    method.Invoke(b, method.GetParameters().Length == 0 ? null : new[] { parameter });
                }
                catch (TargetInvocationException e)
                {
                    Log.Exception(e.InnerException ?? e, $"message {message} to {b.GetType().Name} on '{b.Name}' failed");
                }
            }
        }
        if (received == 0 && options == SendMessageOptions.RequireReceiver)
            Log.Error($"SendMessage {message} has no receiver!");
    }

    private static MethodInfo? ReceiverOf(Type type, string name, Type? parameterType)
    {
        var key = (type, name, parameterType);
        if (s_receivers.TryGetValue(key, out var cached)) return cached;
        MethodInfo? found = null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null && found == null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 1 && (parameterType == null ? !ps[0].ParameterType.IsValueType || Nullable.GetUnderlyingType(ps[0].ParameterType) != null
                                                              : ps[0].ParameterType.IsAssignableFrom(parameterType)))
                {
                    found = m;
                    break;
                }
                if (ps.Length == 0) found ??= m;
            }
        }
        s_receivers[key] = found;
        return found;
    }
}
