using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using Kestrove.Engine.Services;

namespace Kestrove.Game.profile;

/// <summary>
/// Writes a <see cref="CityData"/> as exactly the bytes the engine's JSON serializer gives (same keys, order,
/// numbers and escaping), several times faster, into one buffer that is reused from save to save. The
/// game saves the whole city after every change, so this is on the path of every tap that changes it.
/// <para>
/// It knows the record's fields by name. Should the record ever gain, lose or reorder a field, it notices
/// at start-up and leaves the work to the engine's serializer, so the file stays complete.
/// </para>
/// </summary>
public static class CityDataWriter
{
    private static readonly string[] CityFields =
    {
        "CreateTime", "CityID", "UserID", "Name", "Avatar", "Desc", "Exp", "Level", "Peoples", "Happiness", "Gold", "Greenback",
        "signinTime", "signinId", "Woods", "Steels", "Nails", "Planks", "ElectricPower", "ElectricRequirement", "WaterPower",
        "WaterRequirement", "taskData", "Buildings",
    };

    private static readonly string[] TaskDataFields = { "Id", "stateData", "starData", "nowAmount1", "nowAmount2", "nowAmount3" };

    private static readonly string[] BuildingFields =
        { "Id", "ConfigId", "Level", "Type", "RoadType", "StartNode", "ModelAngle", "ModelPos", "ModelScale", "Tasks" };

    private static readonly string[] TaskFields = { "AddTime", "ResType", "Outputs", "RemainingTime" };

    /// <summary>True when the records have exactly the fields this writer knows, in the same order.</summary>
    public static readonly bool ShapeKnown =
        Matches(typeof(CityData), CityFields) && Matches(typeof(TaskData), TaskDataFields) &&
        Matches(typeof(BuildingData), BuildingFields) && Matches(typeof(BuildingTaskData), TaskFields);

    private static byte[] s_buffer = new byte[64 * 1024];
    private static int s_length;

    /// <summary>
    /// The city as UTF-8 JSON. The bytes live in a shared buffer that the next call overwrites: write them
    /// out (or copy them) before serializing again.
    /// </summary>
    public static ReadOnlyMemory<byte> Serialize(CityData d)
    {
        if (!ShapeKnown) return JsonSerializer.SerializeToUtf8Bytes(d, s_fallbackOptions);
        s_length = 0;
        Raw("{\"CreateTime\":"u8); Int(d.CreateTime);
        Raw(",\"CityID\":"u8); Text(d.CityID);
        Raw(",\"UserID\":"u8); Text(d.UserID);
        Raw(",\"Name\":"u8); Text(d.Name);
        Raw(",\"Avatar\":"u8); Int(d.Avatar);
        Raw(",\"Desc\":"u8); Text(d.Desc);
        Raw(",\"Exp\":"u8); Int(d.Exp);
        Raw(",\"Level\":"u8); Int(d.Level);
        Raw(",\"Peoples\":"u8); Int(d.Peoples);
        Raw(",\"Happiness\":"u8); Int(d.Happiness);
        Raw(",\"Gold\":"u8); Int(d.Gold);
        Raw(",\"Greenback\":"u8); Int(d.Greenback);
        Raw(",\"signinTime\":"u8); Int(d.signinTime);
        Raw(",\"signinId\":"u8); Int(d.signinId);
        Raw(",\"Woods\":"u8); Int(d.Woods);
        Raw(",\"Steels\":"u8); Int(d.Steels);
        Raw(",\"Nails\":"u8); Int(d.Nails);
        Raw(",\"Planks\":"u8); Int(d.Planks);
        Raw(",\"ElectricPower\":"u8); Int(d.ElectricPower);
        Raw(",\"ElectricRequirement\":"u8); Int(d.ElectricRequirement);
        Raw(",\"WaterPower\":"u8); Int(d.WaterPower);
        Raw(",\"WaterRequirement\":"u8); Int(d.WaterRequirement);
        Raw(",\"taskData\":"u8);
        if (d.taskData is not { } t) Raw("null"u8);
        else
        {
            Raw("{\"Id\":"u8); Int(t.Id);
            Raw(",\"stateData\":"u8); Int(t.stateData);
            Raw(",\"starData\":"u8); Int(t.starData);
            Raw(",\"nowAmount1\":"u8); Int(t.nowAmount1);
            Raw(",\"nowAmount2\":"u8); Int(t.nowAmount2);
            Raw(",\"nowAmount3\":"u8); Int(t.nowAmount3);
            Raw("}"u8);
        }
        Raw(",\"Buildings\":"u8);
        if (d.Buildings == null) Raw("null"u8);
        else
        {
            Raw("["u8);
            s_generation++;
            for (int i = 0; i < d.Buildings.Count; i++)
            {
                if (i > 0) Raw(","u8);
                var b = d.Buildings[i];
                if (b == null) Raw("null"u8);
                else Building(b);
            }
            PruneCache(d.Buildings.Count);
            Raw("]"u8);
        }
        Raw("}"u8);
        return new ReadOnlyMemory<byte>(s_buffer, 0, s_length);
    }

    // ---------------------------------------------------------------- buildings, with their last bytes kept

    /// <summary>A building's values when its bytes were made; floats by their bits, since -0 and 0 print differently.</summary>
    private readonly record struct BuildingKey(
        int Id, int ConfigId, int Level, int Type, int RoadType,
        int Sx, int Sy, int Ax, int Ay, int Az, int Px, int Py, int Pz, int Cx, int Cy, int Cz, int TaskCount)
    {
        public static BuildingKey Of(BuildingData b) => new(
            b.Id, b.ConfigId, b.Level, (int)b.Type, (int)b.RoadType,
            Bits(b.StartNode.X), Bits(b.StartNode.Y),
            Bits(b.ModelAngle.X), Bits(b.ModelAngle.Y), Bits(b.ModelAngle.Z),
            Bits(b.ModelPos.X), Bits(b.ModelPos.Y), Bits(b.ModelPos.Z),
            Bits(b.ModelScale.X), Bits(b.ModelScale.Y), Bits(b.ModelScale.Z),
            b.Tasks?.Count ?? -1);

        private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
    }

    private sealed class CachedBuilding
    {
        public BuildingKey Key;
        public (long addTime, int resType, int outputs, int remaining)[] Tasks = Array.Empty<(long, int, int, int)>();
        public byte[] Bytes = Array.Empty<byte>();
        public int Generation;

        public bool Matches(BuildingData b)
        {
            if (Key != BuildingKey.Of(b)) return false;
            var tasks = b.Tasks;
            if (tasks == null) return true;
            for (int i = 0; i < tasks.Count; i++)
            {
                var t = tasks[i];
                if (t == null || Tasks[i] != (t.AddTime, (int)t.ResType, t.Outputs, t.RemainingTime)) return false;
            }
            return true;
        }
    }

    // The game saves after every change, and a change touches one building or none: the others keep their
    // bytes from the last save. Keyed by the record itself, since ids can be reused by a new record.
    private static readonly Dictionary<BuildingData, CachedBuilding> s_cache = new(ReferenceEqualityComparer.Instance);
    private static int s_generation;

    private static void Building(BuildingData b)
    {
        if (b.Unread != null)
        {
            Raw(b.Unread);
            return;
        }
        if (s_cache.TryGetValue(b, out var cached) && cached.Matches(b))
        {
            Raw(cached.Bytes);
            cached.Generation = s_generation;
            return;
        }
        int start = s_length;
        Raw("{\"Id\":"u8); Int(b.Id);
        Raw(",\"ConfigId\":"u8); Int(b.ConfigId);
        Raw(",\"Level\":"u8); Int(b.Level);
        Raw(",\"Type\":"u8); Int((int)b.Type);
        Raw(",\"RoadType\":"u8); Int((int)b.RoadType);
        Raw(",\"StartNode\":{\"x\":"u8); Number(b.StartNode.X);
        Raw(",\"y\":"u8); Number(b.StartNode.Y);
        Raw("},\"ModelAngle\":"u8); Vector(b.ModelAngle);
        Raw(",\"ModelPos\":"u8); Vector(b.ModelPos);
        Raw(",\"ModelScale\":"u8); Vector(b.ModelScale);
        Raw(",\"Tasks\":"u8);
        bool cacheable = true;
        if (b.Tasks == null) Raw("null"u8);
        else
        {
            Raw("["u8);
            for (int k = 0; k < b.Tasks.Count; k++)
            {
                if (k > 0) Raw(","u8);
                var task = b.Tasks[k];
                if (task == null) { Raw("null"u8); cacheable = false; continue; }
                Raw("{\"AddTime\":"u8); Int(task.AddTime);
                Raw(",\"ResType\":"u8); Int((int)task.ResType);
                Raw(",\"Outputs\":"u8); Int(task.Outputs);
                Raw(",\"RemainingTime\":"u8); Int(task.RemainingTime);
                Raw("}"u8);
            }
            Raw("]"u8);
        }
        Raw("}"u8);
        if (!cacheable) { s_cache.Remove(b); return; }
        cached ??= new CachedBuilding();
        cached.Key = BuildingKey.Of(b);
        cached.Tasks = b.Tasks == null ? Array.Empty<(long, int, int, int)>()
            : b.Tasks.Select(t => (t.AddTime, (int)t.ResType, t.Outputs, t.RemainingTime)).ToArray();
        cached.Bytes = s_buffer.AsSpan(start, s_length - start).ToArray();
        cached.Generation = s_generation;
        s_cache[b] = cached;
    }

    /// <summary>Forgets the bytes of records that were not in this save, once they outnumber the live ones.</summary>
    private static void PruneCache(int live)
    {
        if (s_cache.Count <= live * 2 + 16) return;
        var stale = new List<BuildingData>();
        foreach (var (b, c) in s_cache)
            if (c.Generation != s_generation) stale.Add(b);
        foreach (var b in stale) s_cache.Remove(b);
    }

    /// <summary>Number of buildings whose bytes are kept (diagnostics and tests).</summary>
    internal static int CachedBuildings => s_cache.Count;


    private static Span<byte> Room(int n)
    {
        if (s_length + n > s_buffer.Length) Array.Resize(ref s_buffer, Math.Max(s_buffer.Length * 2, s_length + n));
        return s_buffer.AsSpan(s_length);
    }

    private static void Raw(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Room(bytes.Length));
        s_length += bytes.Length;
    }

    private static void Int(long v)
    {
        v.TryFormat(Room(20), out int n, default, CultureInfo.InvariantCulture);
        s_length += n;
    }

    private static void Vector(Vector3 v)
    {
        Raw("{\"x\":"u8); Number(v.X);
        Raw(",\"y\":"u8); Number(v.Y);
        Raw(",\"z\":"u8); Number(v.Z);
        Raw("}"u8);
    }

    // Whole numbers (most angles, positions and scales of a city) skip the float formatting: they come out
    // as the same digits. Everything else is written as the engine's vector converter writes it.
    private static void Number(float v)
    {
        if (v is > -1e6f and < 1e6f && v == MathF.Truncate(v) && !(v == 0 && float.IsNegative(v))) Int((int)v);
        else if (float.IsFinite(v))
        {
            v.TryFormat(Room(32), out int n, default, CultureInfo.InvariantCulture);
            s_length += n;
        }
        else Raw(float.IsNaN(v) ? "\"NaN\""u8 : v > 0 ? "\"Infinity\""u8 : "\"-Infinity\""u8);
    }

    private static void Text(string? s)
    {
        if (s == null) { Raw("null"u8); return; }
        bool plain = true;
        foreach (char c in s)
            if (c < 0x20 || c > 0x7E || c == '"' || c == '\\') { plain = false; break; }
        if (plain)
        {
            var span = Room(s.Length + 2);
            span[0] = (byte)'"';
            for (int i = 0; i < s.Length; i++) span[i + 1] = (byte)s[i];
            span[s.Length + 1] = (byte)'"';
            s_length += s.Length + 2;
            return;
        }
        // Anything to escape goes through the engine's encoder, so the escapes are the serializer's own.
        Raw("\""u8);
        if (!HasLoneSurrogate(s)) Raw(JsonEncodedText.Encode(s, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).EncodedUtf8Bytes);
        else
        {
            // Half of a surrogate pair (a name cut in the middle of a character) is no text the encoder takes;
            // it becomes the replacement character, escaped as the engine's serializer writes it.
            int start = 0;
            for (int i = 0; i < s.Length; i++)
            {
                bool pair = char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]);
                if (pair) { i++; continue; }
                if (!char.IsSurrogate(s[i])) continue;
                if (i > start) Raw(JsonEncodedText.Encode(s.AsSpan(start, i - start), JavaScriptEncoder.UnsafeRelaxedJsonEscaping).EncodedUtf8Bytes);
                Raw("\\uFFFD"u8);
                start = i + 1;
            }
            if (start < s.Length) Raw(JsonEncodedText.Encode(s.AsSpan(start), JavaScriptEncoder.UnsafeRelaxedJsonEscaping).EncodedUtf8Bytes);
        }
        Raw("\""u8);
    }

    private static bool HasLoneSurrogate(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (!char.IsSurrogate(s[i])) continue;
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            return true;
        }
        return false;
    }

    // Should the records change shape, the engine's serializer writes them; records kept as the file held
    // them are written back as they were.
    private static readonly JsonSerializerOptions s_fallbackOptions = FallbackOptions();

    private static JsonSerializerOptions FallbackOptions()
    {
        var o = Json.CreateOptions();
        o.Converters.Add(new KeptRecordConverter());
        return o;
    }

    private sealed class KeptRecordConverter : System.Text.Json.Serialization.JsonConverter<BuildingData>
    {
        public override BuildingData? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            JsonSerializer.Deserialize<BuildingData>(ref reader, Json.Options);

        public override void Write(Utf8JsonWriter writer, BuildingData value, JsonSerializerOptions options)
        {
            if (value.Unread != null) writer.WriteRawValue(value.Unread, skipInputValidation: true);
            else JsonSerializer.Serialize(writer, value, Json.Options);
        }
    }

    private static bool Matches(Type type, string[] names)
    {
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public).OrderBy(f => f.MetadataToken).Select(f => f.Name);
        var properties = type.GetProperties(BindingFlags.Instance | BindingFlags.Public);
        return properties.Length == 0 && fields.SequenceEqual(names);
    }
}
