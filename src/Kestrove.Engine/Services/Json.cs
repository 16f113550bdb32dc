/*
 * Turns objects into JSON and back, replaces files in one step, and keeps a small persisted
 * key-value store. The serialize and deserialize methods hand one shared options object to
 * System.Text.Json, where a resolver modifier picks and orders the fields and two converters shape
 * the vectors. Preferences loads its dictionary on first access, remembers which path it came
 * from, and rewrites the whole file through SafeFile after a change. It uses the serializer's
 * default options, so the settings in Json do not apply to it. Failed reads and writes of the
 * store are logged instead of thrown.
 */
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Kestrove.Engine.Services;

/// <summary>
/// JSON of public fields under their exact names, in declaration order, compact, UTF-8 without byte-order
/// mark. Vectors are objects with lower-case "x", "y" (and "z"). Keys that match no field are ignored; absent
/// keys leave a field as a fresh object has it.
/// </summary>
public static class Json
{
    /// <summary>
    /// System.Text.Json locks an options object at its first use, so changing a setting on this
    /// instance afterwards throws. Build a variant with CreateOptions instead.
    /// </summary>
    public static readonly JsonSerializerOptions Options = CreateOptions();

    public static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            PropertyNamingPolicy = null,
            PropertyNameCaseInsensitive = false,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnlyBaseFirst } },
        };
        // Without the converters, the vectors' own field names would give upper-case keys.
        o.Converters.Add(new Vector2Converter());
        o.Converters.Add(new Vector3Converter());
        return o;
    }

    /// <summary>
    /// Keeps the public fields of a record and drops its properties (helpers such as a computed total are
    /// no part of the file), ordered from the base class down and in declaration order within each class.
    /// </summary>
    private static void FieldsOnlyBaseFirst(JsonTypeInfo info)
    {
        // Lists, dictionaries, plain values and types with a custom converter have no property
        // list to filter.
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var depth = new Dictionary<Type, int>();
        int d = 0;
        // The first loop counts the chain and the second numbers it from the top: for B deriving
        // from A, d reaches 3, then B gets 2, A gets 1 and object gets 0, so base fields sort
        // first.
        for (var t = info.Type; t != null; t = t.BaseType) d++;
        for (var t = info.Type; t != null; t = t.BaseType) depth[t] = --d;
        // Only a member backed by a field has a FieldInfo as its attribute provider. Metadata
        // tokens follow declaration order within one class but say nothing across assemblies, so
        // depth has to be compared first.
        var kept = info.Properties
            .Select((p, i) => (p, i, field: p.AttributeProvider as FieldInfo))
            .Where(x => x.field != null)
            .OrderBy(x => depth.GetValueOrDefault(x.field!.DeclaringType!, 0))
            .ThenBy(x => x.field!.MetadataToken)
            .ThenBy(x => x.i)
            .Select(x => x.p)
            .ToList();
        // The ToList above must run before this Clear, because a lazy query would read the emptied
        // list.
        info.Properties.Clear();
        foreach (var p in kept) info.Properties.Add(p);
    }

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static byte[] SerializeUtf8<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);

    /// <summary>
    /// The JSON literal null gives null for a reference type; malformed text throws JsonException.
    /// </summary>
    public static T? Deserialize<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);

    /// <summary>Parses UTF-8 bytes, skipping a leading byte-order mark.</summary>
    public static T? Deserialize<T>(ReadOnlySpan<byte> utf8)
    {
        // The serializer rejects the mark as an invalid first character when given a span. The
        // length test comes first so that shorter input is not indexed past its end.
        if (utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF) utf8 = utf8[3..];
        return JsonSerializer.Deserialize<T>(utf8, Options);
    }

    public static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Number handling from the options does not reach custom converters, so this accepts the
    /// strings that WriteFloat produces for non-finite values.
    /// </summary>
    private static float ReadFloat(ref Utf8JsonReader r) => r.TokenType switch
    {
        JsonTokenType.Number => r.GetSingle(),
        JsonTokenType.String => float.Parse(r.GetString()!, System.Globalization.CultureInfo.InvariantCulture),
        _ => throw new JsonException("expected a number"),
    };

    private static void WriteFloat(Utf8JsonWriter w, string name, float v)
    {
        // WriteNumber throws on NaN and the infinities, so these go out as strings that ReadFloat
        // parses back.
        if (float.IsFinite(v)) w.WriteNumber(name, v);
        else w.WriteString(name, float.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            if (r.TokenType != JsonTokenType.StartObject) throw new JsonException("expected a vector object");
            var v = Vector2.Zero;
            // Each turn starts on a key, and Read then moves to its value. The loop must stop on
            // this object's own closing brace, because the serializer checks where a converter
            // leaves the reader. A missing component stays 0, whatever default the containing
            // object had: {"x":5} gives (5, 0). A repeated key takes its last value.
            while (r.Read() && r.TokenType != JsonTokenType.EndObject)
            {
                var name = r.GetString();
                r.Read();
                switch (name)
                {
                    case "x": v.X = ReadFloat(ref r); break;
                    case "y": v.Y = ReadFloat(ref r); break;
                    // Skip passes over a whole nested object or array, so its inner keys are not
                    // taken for components.
                    default: r.Skip(); break;
                }
            }
            return v;
        }

        public override void Write(Utf8JsonWriter w, Vector2 v, JsonSerializerOptions o)
        {
            w.WriteStartObject();
            WriteFloat(w, "x", v.X);
            WriteFloat(w, "y", v.Y);
            w.WriteEndObject();
        }
    }

    /// <summary>
    /// Follows the same reading rules as Vector2Converter. An object with only x and y reads with z
    /// as 0.
    /// </summary>
    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            if (r.TokenType != JsonTokenType.StartObject) throw new JsonException("expected a vector object");
            var v = Vector3.Zero;
            while (r.Read() && r.TokenType != JsonTokenType.EndObject)
            {
                var name = r.GetString();
                r.Read();
                switch (name)
                {
                    case "x": v.X = ReadFloat(ref r); break;
                    case "y": v.Y = ReadFloat(ref r); break;
                    case "z": v.Z = ReadFloat(ref r); break;
                    default: r.Skip(); break;
                }
            }
            return v;
        }

        public override void Write(Utf8JsonWriter w, Vector3 v, JsonSerializerOptions o)
        {
            w.WriteStartObject();
            WriteFloat(w, "x", v.X);
            WriteFloat(w, "y", v.Y);
            WriteFloat(w, "z", v.Z);
            w.WriteEndObject();
        }
    }
}

/// <summary>Writes a file so that a crash at any moment leaves either the old or the new content on disk.</summary>
public static class SafeFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file in the same folder, flushes it to disk, keeps the
    /// current file as <paramref name="backupPath"/> (when given) and renames the new file over the target.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        // GetFullPath gives a bare file name a folder; otherwise the directory would be empty and
        // CreateDirectory would throw.
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        // Staying in the target's folder keeps the final move a rename within one volume, not a
        // copy. The name is fixed, so a leftover from a crash is overwritten by the next write.
        var tmp = System.IO.Path.Combine(dir, "." + System.IO.Path.GetFileName(path) + ".tmp");
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            // The data must be on disk before the rename, or a crash could leave the new name on
            // incomplete content.
            fs.Flush(flushToDisk: true);
        }
        // Copying rather than moving keeps the target in place until the rename below. A first
        // write has nothing to back up.
        if (backupPath != null && File.Exists(path))
            File.Copy(path, backupPath, overwrite: true);
        File.Move(tmp, path, overwrite: true);
    }
}

/// <summary>Key-value preferences kept as a JSON object in "prefs.json" in the data folder.</summary>
public static class Preferences
{
    private static Dictionary<string, JsonElement>? s_values;
    private static string? s_loadedFrom;

    private static string FilePath => System.IO.Path.Combine(Paths.PersistentDataPath, "prefs.json");

    private static Dictionary<string, JsonElement> Values
    {
        get
        {
            var path = FilePath;
            // The cache holds only for the path it was loaded from; a changed data folder triggers
            // a fresh load.
            if (s_values != null && s_loadedFrom == path) return s_values;
            // Path and empty dictionary are set before reading, so a failed load leaves a usable
            // store and is not retried and logged at each access.
            s_loadedFrom = path;
            s_values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            try
            {
                if (File.Exists(path))
                {
                    var d = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllBytes(path));
                    if (d != null) s_values = new Dictionary<string, JsonElement>(d, StringComparer.Ordinal);
                }
            }
            catch (Exception e)
            {
                Log.Warning($"preferences '{path}' cannot be read, starting empty: {e.Message}");
            }
            return s_values;
        }
    }

    /// <summary>
    /// True for a value of any kind, so a typed getter may still return its fallback.
    /// </summary>
    public static bool HasKey(string key) => Values.ContainsKey(key);

    /// <summary>
    /// The kind is checked first because TryGetInt32 throws on anything but a number. 2.5 and
    /// 3000000000 both give the fallback.
    /// </summary>
    public static int GetInt(string key, int fallback = 0) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : fallback;

    // A number no float can hold (a hand-edited 1e400) reads as the fallback, not as an infinity.
    public static float GetFloat(string key, float fallback = 0) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : fallback;

    /// <summary>
    /// A null passed to SetString is stored as JSON null and therefore reads back as the fallback.
    /// </summary>
    public static string GetString(string key, string fallback = "") =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

    public static void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));

    /// <summary>
    /// NaN or an infinity throws during conversion, before the store is touched.
    /// </summary>
    public static void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement(value));

    public static void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value));

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) Save();
    }

    public static void DeleteAll()
    {
        // Leaves a file holding an empty object rather than removing it.
        Values.Clear();
        Save();
    }

    private static void Set(string key, JsonElement value)
    {
        // Each set costs a full file write with a disk flush, which adds up in a loop.
        Values[key] = value;
        Save();
    }

    public static void Save()
    {
        try
        {
            // After a failure the change stays in memory, and the next successful save includes it
            // because the whole dictionary is written.
            SafeFile.WriteAtomic(FilePath, JsonSerializer.SerializeToUtf8Bytes(Values));
        }
        catch (Exception e)
        {
            Log.Error($"preferences cannot be written to '{FilePath}': {e.Message}");
        }
    }
}
