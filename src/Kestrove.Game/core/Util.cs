using System.Globalization;
using System.Net.NetworkInformation;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Game.core;

/// <summary>Scene-object and UI helpers, text and number helpers, and thin wrappers of preferences and the log.</summary>
public static class Util
{
    // ---------------------------------------------------------------- scene objects and UI

    /// <summary>Schedules every child of <paramref name="parent"/> for destruction at the end of the frame, last child first.</summary>
    public static void ClearChild(SceneObject? parent)
    {
        if (parent == null) return;
        for (int i = parent.ChildCount - 1; i >= 0; i--)
            SceneObject.Destroy(parent.GetChild(i));
    }

    /// <summary>
    /// A new object from the UI template at <paramref name="path"/>, under <paramref name="parent"/> when given,
    /// with identity rotation and unit scale; nothing (and an error line) when there is no such template.
    /// </summary>
    public static SceneObject? LoadUIPrefab(string path, SceneObject? parent)
    {
        var template = Resources.Load<Template>(path);
        if (template == null)
        {
            Kestrove.Engine.Services.Log.Error("UI 文件" + path + "不存在~");
            return null;
        }
        var obj = template.Instantiate(parent);
        obj.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        obj.Transform.LocalScale = System.Numerics.Vector3.One;
        return obj;
    }

    /// <summary>Takes the object off its parent and hides it; with <paramref name="IsClear"/> it is destroyed at once.</summary>
    public static void DeleteSceneObject(SceneObject? obj, bool IsClear)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj.Parent != null) obj.SetParent(null, worldPositionStays: true);
        obj.SetActive(false);
        if (IsClear) SceneObject.DestroyImmediate(obj);
    }

    /// <summary>The engine's uniform integer from <paramref name="min"/> inclusive to <paramref name="max"/> exclusive.</summary>
    public static int Random(int min, int max) => Dice.Range(min, max);

    /// <summary>The behaviour of type <typeparamref name="T"/> on the descendant at <paramref name="subnode"/>, or nothing.</summary>
    public static T? Get<T>(SceneObject? node, string subnode) where T : Component
    {
        var child = Child(node, subnode);
        return child?.GetComponent<T>();
    }

    /// <summary>
    /// Replaces every component of type <typeparamref name="T"/> on the object with one new one. The old
    /// ones leave at the end of the frame (as every destruction does), so hold on to the returned one.
    /// </summary>
    public static T? Add<T>(SceneObject? obj) where T : Component, new()
    {
        if (obj == null) return null;
        foreach (var old in obj.GetComponents<T>()) SceneObject.Destroy(old);
        return obj.AddComponent<T>();
    }

    /// <summary>The object at the relative path below <paramref name="node"/>, or nothing.</summary>
    public static SceneObject? Child(SceneObject? node, string subnode)
    {
        if (node == null || string.IsNullOrEmpty(subnode)) return null;
        return node.Find(subnode);
    }

    /// <summary>The object at the relative path below the parent of <paramref name="node"/>, or nothing.</summary>
    public static SceneObject? Peer(SceneObject? node, string subnode) => Child(node?.Parent, subnode);

    /// <summary>The first descendant (inactive ones included) named <paramref name="name"/>, or nothing.</summary>
    public static SceneObject? GetChild(SceneObject? node, string name) => node?.FindDeep(name);

    // ---------------------------------------------------------------- numbers and texts

    public static int Int(object? o) => Convert.ToInt32(o, CultureInfo.InvariantCulture);

    public static long Long(object? o) => Convert.ToInt64(o, CultureInfo.InvariantCulture);

    /// <summary>The value as a float rounded to two decimals, halves to even.</summary>
    public static float Float(object? o) => (float)Math.Round(Convert.ToDouble(o, CultureInfo.InvariantCulture), 2, MidpointRounding.ToEven);

    /// <summary>Minutes and seconds as "mm:ss" (minutes are not capped: 6000 seconds give "100:00").</summary>
    public static string TimeToM_S(int seconds)
    {
        int m = seconds / 60, s = seconds % 60;
        return Two(m) + ":" + Two(s);
    }

    private static string Two(int n) => n <= 9 ? "0" + n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);

    public static string Encode(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    public static string Decode(string text) => Encoding.UTF8.GetString(Convert.FromBase64String(text));

    /// <summary>MD5 of the text's UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string HashToMD5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    public static string md5(string text) => HashToMD5Hex(text);

    /// <summary>MD5 of a file's bytes as lower-case hexadecimal digits.</summary>
    public static string md5file(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e)
        {
            throw new Exception("md5file() fail, error:" + e.Message, e);
        }
    }

    /// <summary>True for a non-empty text made only of Unicode digits and number characters.</summary>
    public static bool IsNumeric(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var c in text)
            if (!char.IsDigit(c) && !char.IsNumber(c)) return false;
        return true;
    }

    /// <summary>True when the text holds nothing but "0" to "9"; an empty text counts as a number.</summary>
    public static bool IsNumber(string? text)
    {
        if (text == null) return true;
        foreach (var c in text)
            if (c < '0' || c > '9') return false;
        return true;
    }

    /// <summary>
    /// Fills the matches of <paramref name="pattern"/> with <paramref name="values"/>, left to right: the first
    /// remaining match takes value 0, then the next remaining one value 1, and so on. Values are inserted as
    /// they are (no "$" substitutions). With fewer values than matches the rest stay as written.
    /// </summary>
    public static string GetStringReplace(string text, IReadOnlyList<string> values, string pattern)
    {
        var regex = new Regex(pattern);
        int count = regex.Matches(text).Count;
        if (count == 0) return text;
        if (count == 1) return values.Count > 0 ? regex.Replace(text, _ => values[0], 1) : text;
        for (int i = 0; i < count && i < values.Count; i++)
        {
            string value = values[i];
            text = regex.Replace(text, _ => value, 1);
        }
        if (values.Count < count) LogWarning($"GetStringReplace: {count} places but {values.Count} values for '{text}'");
        return text;
    }

    /// <summary>Turns each backslash-n pair into a line break.</summary>
    public static string GetStringLine(string text) => text.Replace("\\n", "\n", StringComparison.Ordinal);

    public static float ClientValue(int n) => n / 100f;

    public static int SeverValue(float f) => (int)(f * 100f);

    // ---------------------------------------------------------------- preferences

    public static string GetKey(string key) => key;

    public static int GetInt(string key) => Preferences.GetInt(GetKey(key));

    public static string GetString(string key) => Preferences.GetString(GetKey(key));

    public static bool HasKey(string key) => Preferences.HasKey(GetKey(key));

    public static void RemoveData(string key) => Preferences.DeleteKey(GetKey(key));

    public static void SetInt(string key, int value)
    {
        RemoveData(key);
        Preferences.SetInt(GetKey(key), value);
    }

    public static void SetString(string key, string value)
    {
        RemoveData(key);
        Preferences.SetString(GetKey(key), value);
    }

    // ---------------------------------------------------------------- log

    public static void Log(string message) => Kestrove.Engine.Services.Log.Info(message);

    public static void LogWarning(string message) => Kestrove.Engine.Services.Log.Warning(message);

    public static void LogError(string message) => Kestrove.Engine.Services.Log.Error(message);

    // ---------------------------------------------------------------- device and scene

    /// <summary>Whether any network is reachable at all.</summary>
    public static bool NetAvailable
    {
        get
        {
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return false; }
        }
    }

    /// <summary>Whether a local-area network (wired or wireless) is up.</summary>
    public static bool IsWifi
    {
        get
        {
            try
            {
                foreach (var n in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (n.OperationalStatus != OperationalStatus.Up) continue;
                    if (n.NetworkInterfaceType is NetworkInterfaceType.Ethernet or NetworkInterfaceType.Wireless80211
                        or NetworkInterfaceType.GigabitEthernet or NetworkInterfaceType.FastEthernetT) return true;
                }
            }
            catch (NetworkInformationException) { }
            return false;
        }
    }

    public static bool isLogin => SceneNameIs("login");

    public static bool isMain => SceneNameIs("main");

    public static bool isFight => SceneNameIs("fight");

    private static bool SceneNameIs(string name) => string.Equals(Runtime.Current?.Scene.Name, name, StringComparison.Ordinal);

    /// <summary>A full garbage collection. The engine keeps resources as registered builders, so there is nothing else to unload.</summary>
    public static void ClearMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
