namespace Kestrove.Game;

/// <summary>The process-wide notification bus.</summary>
public class ClientNotifier
{
    private static ClientNotifier? _instance;

    public static ClientNotifier Instance() => _instance ??= new ClientNotifier();

    public void Bind(object? obj) { }

    public void Unbind(object? obj) { }

    public void NotifyAll(NotifyType kind, GameEvent? payload = null) { }
}
