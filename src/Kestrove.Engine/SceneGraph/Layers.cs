namespace Kestrove.Engine.SceneGraph;

/// <summary>The named layers of the project (32 slots). Slot 0 is "Default" and slot 5 is "UI".</summary>
public static class Layers
{
    private static readonly string?[] s_names = new string?[32];

    static Layers()
    {
        s_names[0] = "Default";
        s_names[5] = "UI";
    }

    public const int Default = 0;
    public const int UI = 5;

    /// <summary>Names a layer slot.</summary>
    public static void Define(int index, string name)
    {
        if (index < 0 || index > 31) throw new ArgumentOutOfRangeException(nameof(index));
        for (int i = 0; i < 32; i++)
            if (i != index && s_names[i] == name) throw new ArgumentException($"layer '{name}' is already slot {i}");
        s_names[index] = name;
    }

    /// <summary>The slot of a named layer, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(s_names, name);

    public static string? LayerToName(int index) => index is >= 0 and < 32 ? s_names[index] : null;

    /// <summary>The ray-cast mask of the named layers (unknown names add nothing).</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    public const int Everything = ~0;
}
