using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using Kestrove.Engine.Services;

namespace Kestrove.Game.profile;

/// <summary>
/// Reads a profile file into a <see cref="CityData"/> the way the engine's serializer does (public fields by
/// their exact names, absent keys left as a fresh record has them, unknown keys ignored), but one bad value
/// never costs the player the city:
/// <list type="bullet">
/// <item>a whole number written with a decimal point ("50000.0") is that number; a number with a fraction
/// is cut toward zero; a number beyond what a field can hold is held at the field's limit;</item>
/// <item>a value of the city or of its task progress that cannot be read leaves that field as a new city
/// has it;</item>
/// <item>a building record that cannot be read is kept as the file holds it, shown nowhere, and written
/// back unchanged.</item>
/// </list>
/// Only a file that is not JSON at all, or whose top is not an object, gives no city.
/// </summary>
internal sealed class CityDataReader
{
    private readonly List<string> _problems = new();

    /// <summary>What could not be taken as the file wrote it, one line each, file content cut short.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>True when a value of the file was dropped or changed: the file holds something the city no longer does.</summary>
    public bool ChangedValues { get; private set; }

    private static readonly JsonDocumentOptions s_documentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Parses the bytes of a profile file; false, with the reason, when they hold no city at all.</summary>
    public static bool TryParse(ReadOnlyMemory<byte> utf8, out CityData data, out string reason, out CityDataReader notes)
    {
        notes = new CityDataReader();
        data = null!;
        var span = utf8.Span;
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) utf8 = utf8[3..];
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8, s_documentOptions);
        }
        catch (JsonException e)
        {
            reason = "it is not JSON: " + Log.Quote(e.Message);
            return false;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reason = "it holds " + KindName(root.ValueKind) + ", not a city";
                return false;
            }
            data = (CityData)notes.ReadObject(typeof(CityData), root, "", strict: false);
        }
        reason = "";
        return true;
    }

    // ---------------------------------------------------------------- records

    /// <summary>A value that cannot be read as its field's type.</summary>
    private sealed class UnreadableValue : Exception
    {
        public UnreadableValue(string message) : base(message) { }
    }

    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> s_fields = new();

    private static Dictionary<string, FieldInfo> FieldsOf(Type type)
    {
        if (!s_fields.TryGetValue(type, out var fields))
        {
            fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public)) fields[f.Name] = f;
            s_fields[type] = fields;
        }
        return fields;
    }

    /// <summary>
    /// A record from a JSON object. Strict: a field that cannot be read makes the whole record unreadable;
    /// otherwise the field keeps its fresh value and the problem is noted.
    /// </summary>
    private object ReadObject(Type type, JsonElement e, string path, bool strict)
    {
        var record = Activator.CreateInstance(type)!;
        var fields = FieldsOf(type);
        foreach (var p in e.EnumerateObject())
        {
            if (!fields.TryGetValue(p.Name, out var field)) continue;
            string at = path.Length == 0 ? p.Name : path + "." + p.Name;
            try
            {
                field.SetValue(record, ReadValue(field.FieldType, p.Value, at));
            }
            catch (UnreadableValue problem) when (!strict)
            {
                ChangedValues = true;
                _problems.Add(at + " " + problem.Message + "; it is read as a new city has it");
            }
        }
        return record;
    }

    private object? ReadValue(Type type, JsonElement e, string path)
    {
        if (type == typeof(int)) return (int)Integer(e, path, int.MinValue, int.MaxValue);
        if (type == typeof(long)) return Integer(e, path, long.MinValue, long.MaxValue);
        if (type.IsEnum) return Enum.ToObject(type, EnumNumber(type, e, path));
        if (type == typeof(string)) return Text(e);
        if (type == typeof(float)) return Float(e);
        if (type == typeof(Vector2))
        {
            var v = Components(e);
            return new Vector2(v.X, v.Y);
        }
        if (type == typeof(Vector3)) return Components(e);
        if (type == typeof(List<BuildingData>)) return Buildings(e, path);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // Inside a building record: any element that cannot be read makes the building unreadable.
            var elementType = type.GetGenericArguments()[0];
            var list = (System.Collections.IList)Activator.CreateInstance(type)!;
            if (e.ValueKind == JsonValueKind.Null) return list;
            if (e.ValueKind != JsonValueKind.Array) throw Wrong(e, "a list");
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Null) list.Add(ReadValue(elementType, item, path + "[" + i + "]"));
                i++;
            }
            return list;
        }
        if (type.IsClass)
        {
            if (e.ValueKind == JsonValueKind.Null) return Activator.CreateInstance(type);
            if (e.ValueKind != JsonValueKind.Object) throw Wrong(e, "a record");
            // Task progress is read like the city itself; a building's records are read whole or not at all.
            return ReadObject(type, e, path, strict: type != typeof(TaskData));
        }
        throw new UnreadableValue("has a value of a kind no field holds");
    }

    /// <summary>Every building record the file lists; one that cannot be read is kept as it stands.</summary>
    private List<BuildingData> Buildings(JsonElement e, string path)
    {
        var list = new List<BuildingData>();
        if (e.ValueKind == JsonValueKind.Null) return list;
        if (e.ValueKind != JsonValueKind.Array) throw Wrong(e, "a list");
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            string at = path + "[" + i++ + "]";
            if (item.ValueKind == JsonValueKind.Null) continue; // nothing to keep
            string? why = null;
            if (item.ValueKind == JsonValueKind.Object)
            {
                var before = _problems.Count;
                try
                {
                    list.Add((BuildingData)ReadObject(typeof(BuildingData), item, at, strict: true));
                    continue;
                }
                catch (UnreadableValue problem)
                {
                    why = problem.Message;
                    // A half-read record leaves no notes of its own: it is kept whole.
                    _problems.RemoveRange(before, _problems.Count - before);
                }
            }
            else why = "is " + KindName(item.ValueKind) + ", not a building";
            list.Add(Unreadable(item, at, why));
        }
        return list;
    }

    private BuildingData Unreadable(JsonElement item, string path, string why)
    {
        var kept = new BuildingData { KeptAside = true, Unread = Compact(item) };
        // Its id, if it has a readable one, so no new item is ever given it.
        if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("Id", out var id) && id.ValueKind == JsonValueKind.Number && id.TryGetInt32(out int v))
            kept.Id = v;
        _problems.Add(path + " " + why + "; the building is kept in the profile as it is and not shown: " + Log.Quote(item.GetRawText()));
        return kept;
    }

    private static byte[] Compact(JsonElement e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            e.WriteTo(w);
        return buffer.ToArray();
    }

    // ---------------------------------------------------------------- values

    private static UnreadableValue Wrong(JsonElement e, string expected) =>
        new("holds " + KindName(e.ValueKind) + " (" + Log.Quote(e.GetRawText()) + ") where " + expected + " belongs");

    private static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a yes or no",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>A whole number within [min, max]: a fraction is cut toward zero, a number beyond the limits held at them.</summary>
    private long Integer(JsonElement e, string path, long min, long max)
    {
        string raw;
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (e.TryGetInt64(out long whole)) return Clamp(whole, min, max, path, e.GetRawText());
            raw = e.GetRawText();
        }
        else if (e.ValueKind == JsonValueKind.String) raw = e.GetString() ?? "";
        else throw Wrong(e, "a number");

        if (long.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long parsed))
            return Clamp(parsed, min, max, path, raw);
        if (!double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || double.IsNaN(d))
            throw Wrong(e, "a number");
        // A number too large for any float is still a number: its sign says which limit it is held at.
        if (double.IsInfinity(d)) return Clamp(d > 0 ? long.MaxValue : long.MinValue, min, max, path, raw, beyondLong: true);
        double cut = Math.Truncate(d);
        if (cut != d)
        {
            ChangedValues = true;
            _problems.Add(path + " holds " + Log.Quote(raw) + ", which is not a whole number; it is read as " + cut.ToString("R", CultureInfo.InvariantCulture));
        }
        if (cut >= 9.2233720368547758E18) return Clamp(long.MaxValue, min, max, path, raw, beyondLong: true);
        if (cut <= -9.2233720368547758E18) return Clamp(long.MinValue, min, max, path, raw, beyondLong: true);
        return Clamp((long)cut, min, max, path, raw);
    }

    private long Clamp(long v, long min, long max, string path, string raw, bool beyondLong = false)
    {
        long held = v < min ? min : v > max ? max : v;
        if (held != v || beyondLong)
        {
            ChangedValues = true;
            _problems.Add(path + " holds " + Log.Quote(raw) + ", beyond what it can hold; it is read as " + held.ToString(CultureInfo.InvariantCulture));
        }
        return held;
    }

    /// <summary>An enumeration is stored as its number; its name is understood too.</summary>
    private long EnumNumber(Type type, JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var named))
            return Convert.ToInt64(named, CultureInfo.InvariantCulture);
        return Integer(e, path, int.MinValue, int.MaxValue);
    }

    private static string Text(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                try
                {
                    return e.GetString() ?? "";
                }
                catch (InvalidOperationException)
                {
                    // Half of a surrogate pair written as an escape: no text holds that.
                    throw new UnreadableValue("holds a text with half a character in it (" + Log.Quote(e.GetRawText()) + ")");
                }
            case JsonValueKind.Null:
                return "";
            case JsonValueKind.Number:
                return e.GetRawText();
            default:
                throw Wrong(e, "a text");
        }
    }

    private static float Float(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            // Beyond any double: an infinity of that sign, as the engine's serializer would make of it.
            if (e.TryGetDouble(out double d)) return (float)d;
            return e.GetRawText().StartsWith('-') ? float.NegativeInfinity : float.PositiveInfinity;
        }
        if (e.ValueKind == JsonValueKind.String && float.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
            return f;
        throw Wrong(e, "a number");
    }

    private static Vector3 Components(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Wrong(e, "a vector");
        var v = Vector3.Zero;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "x": v.X = Float(p.Value); break;
                case "y": v.Y = Float(p.Value); break;
                case "z": v.Z = Float(p.Value); break;
            }
        }
        return v;
    }
}
