using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.core;

namespace Kestrove.Game.config;

/// <summary>
/// The game's loader: the balance tables (read synchronously, bound to row types by column key), UI
/// templates stretched into a parent, and a small request queue for resource bundles read from the data or
/// shipped-assets folder. It lives on its own object that survives scene loads.
/// </summary>
public partial class ResourceManager : Behaviour
{
    private static ResourceManager? s_instance;
    private static Runtime? s_world;

    /// <summary>The loader of the running world, made on first use.</summary>
    public static ResourceManager Instance => WorldInstance.Get(ref s_instance, ref s_world, "ResourceManager");

    protected override void OnCreate()
    {
        Runtime.Current?.SurviveSceneLoads(SceneObject);
    }

    // ================================================================ tables

    /// <summary>Loads the six tables into <see cref="DateManager.DateMgr"/>, replacing each list.</summary>
    public void GetAllTemplate()
    {
        var d = DateManager.DateMgr;
        d.AllhomeData = GetTemplate<houseConfig>(PublicConst.STR_HOUSEDATA);
        d.AllItemData = GetTemplate<itemConfig>(PublicConst.STR_ITEMDATA);
        d.AllSiginData = GetTemplate<signinConfig>(PublicConst.STR_SIGNINDATA);
        d.AllConvertData = GetTemplate<convertConfig>(PublicConst.STR_CONVERTDATA);
        d.AllPlayexpData = GetTemplate<playexpConfig>(PublicConst.STR_PLAYEXP);
        d.AllCitydailyData = GetTemplate<citydailyConfig>(PublicConst.STR_CITYDAILY);
    }

    /// <summary>The rows of the table "template/" + name + ".txt"; an empty list when it cannot be read.</summary>
    public List<T> GetTemplate<T>(string tableName) where T : BaseTemplate, new()
    {
        var text = loadTextAssetSync(PublicConst.STR_FOLDER_ENTITY + tableName + ".txt");
        return text == null ? new List<T>() : ParseTable<T>(text);
    }

    /// <summary>
    /// The rows of a table text: lines 1 and 2 are free, line 3 is the header of column keys, every further
    /// line one row. Cells are split at "|" and taken exactly as written.
    /// </summary>
    public static List<T> ParseTable<T>(string text) where T : BaseTemplate, new()
    {
        var rows = new List<T>();
        var lines = SplitLines(text);
        if (lines.Count < 3) return rows;
        var header = lines[2].Split('|');
        var binding = TableBinding.For(typeof(T), header);
        for (int i = 3; i < lines.Count; i++)
        {
            var row = new T();
            LoadTemplateObject(row, lines[i].Split('|'), header, binding);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>Fills the annotated fields of one row from its cells, by the position of each field's key in the header.</summary>
    public static void LoadTemplateObject(object row, string[] cells, string[] header) =>
        LoadTemplateObject(row, cells, header, TableBinding.For(row.GetType(), header));

    private static void LoadTemplateObject(object row, string[] cells, string[] header, TableBinding binding)
    {
        foreach (var (field, column) in binding.Columns)
        {
            // A line shorter than the header reads its missing cells as empty; it is never read past its end.
            string text = column >= 0 && column < cells.Length ? cells[column] : "";
            if (field.FieldType.IsArray) SetArrayValOfPropFromAttr(row, field, text.Split(','));
            else SetValOfPropFromAttr(row, field, text);
        }
    }

    /// <summary>Converts a cell to the field's type and stores it; a cell that does not convert gives 0.</summary>
    public static void SetValOfPropFromAttr(object row, FieldInfo field, string text)
    {
        if (TryConvert(field.FieldType, text, out var value)) field.SetValue(row, value);
    }

    /// <summary>Converts every piece to the array's element type and stores the array.</summary>
    public static void SetArrayValOfPropFromAttr(object row, FieldInfo field, string[] pieces)
    {
        var elementType = field.FieldType.GetElementType();
        if (elementType == null || !IsSupportedScalar(elementType) || elementType.IsEnum) return;
        var array = Array.CreateInstance(elementType, pieces.Length);
        for (int i = 0; i < pieces.Length; i++)
            if (TryConvert(elementType, pieces[i], out var value)) array.SetValue(value, i);
        field.SetValue(row, array);
    }

    private static bool IsSupportedScalar(Type t) =>
        t == typeof(int) || t == typeof(double) || t == typeof(float) || t == typeof(string) || t.IsEnum;

    private static bool TryConvert(Type type, string text, out object? value)
    {
        if (type == typeof(string)) { value = text; return true; }
        if (type == typeof(int)) { value = ParseInt(text); return true; }
        if (type == typeof(double)) { value = ParseDouble(text); return true; }
        if (type == typeof(float)) { value = (float)ParseDouble(text); return true; }
        if (type.IsEnum) { value = Enum.ToObject(type, ParseInt(text)); return true; }
        value = null;
        return false;
    }

    /// <summary>Decimal digits with an optional sign and optional surrounding blanks; anything else is 0.</summary>
    public static int ParseInt(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out int v) ? v : 0;

    /// <summary>A decimal number with "." as the point, optional sign and exponent; anything else (infinities too) is 0.</summary>
    public static double ParseDouble(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) ? v : 0;

    /// <summary>Lines split at LF, CR or CRLF; a final line break does not make an extra line.</summary>
    public static List<string> SplitLines(string text)
    {
        var lines = new List<string>();
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\n' && c != '\r') continue;
            lines.Add(text.Substring(start, i - start));
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
            start = i + 1;
        }
        if (start < text.Length) lines.Add(text.Substring(start));
        return lines;
    }

    /// <summary>UTF-8 text of the bytes, a leading byte-order mark skipped; fewer than three bytes count as empty.</summary>
    public static string CheckUtf8(byte[] bytes)
    {
        if (bytes.Length < 3) return "";
        int skip = bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }

    /// <summary>The text of a file found through <see cref="GetFilePath"/>, read now; nothing (and a warning) when it cannot be read.</summary>
    public string? loadTextAssetSync(string relativePath)
    {
        var location = GetFilePath(relativePath);
        // Only a plain file is opened: a pipe in a table's place would hold the start of the game forever.
        if (RegularFile.TryRead(LocationToPath(location), RegularFile.DefaultLimit, out var bytes, out var error) == ReadOutcome.Read)
            return CheckUtf8(bytes);
        // The game goes on without the rows; without this line nobody would know why a menu is empty.
        Log.Warning($"'{relativePath}' cannot be read from {location}: {error}");
        return null;
    }

    /// <summary>
    /// Where a relative resource path is read from: the copy in the persistent data folder when there is one
    /// (it overrides the shipped file), else the shipped streaming assets.
    /// </summary>
    public static string GetFilePath(string relativePath)
    {
        var persistent = Paths.PersistentDataPath + "/" + relativePath;
        if (File.Exists(persistent)) return "file:///" + persistent;
        if (OperatingSystem.IsAndroid()) return Paths.StreamingAssetsPath + "/" + relativePath;
        return "file://" + Paths.StreamingAssetsPath + "/" + relativePath;
    }

    /// <summary>The local file path of a location made by <see cref="GetFilePath"/>.</summary>
    public static string LocationToPath(string location)
    {
        if (!location.StartsWith("file://", StringComparison.Ordinal)) return location;
        var rest = location.Substring("file://".Length).TrimStart('/');
        // A drive letter ("C:") starts a Windows path; everything else is rooted at "/".
        return rest.Length > 1 && rest[1] == ':' ? rest : "/" + rest;
    }

    /// <summary>Which fields of a row type bind to which header column; built once per type and header.</summary>
    private sealed class TableBinding
    {
        private static readonly Dictionary<Type, (FieldInfo field, string key)[]> s_fields = new();

        public (FieldInfo field, int column)[] Columns = Array.Empty<(FieldInfo, int)>();

        public static TableBinding For(Type type, string[] header)
        {
            if (!s_fields.TryGetValue(type, out var fields))
            {
                fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public)
                    .Select(f => (f, f.GetCustomAttribute<TemplatePropertyAttribute>()))
                    .Where(p => p.Item2 != null)
                    .OrderBy(p => p.f.DeclaringType == type ? 1 : 0)
                    .ThenBy(p => p.f.MetadataToken)
                    .Select(p => (p.f, p.Item2!.strKey))
                    .ToArray();
                s_fields[type] = fields;
            }
            var columns = new (FieldInfo, int)[fields.Length];
            for (int i = 0; i < fields.Length; i++)
                columns[i] = (fields[i].field, Array.IndexOf(header, fields[i].key));
            return new TableBinding { Columns = columns };
        }
    }

    // ================================================================ UI templates

    /// <summary>
    /// A new object from the UI template at <paramref name="path"/>, under <paramref name="parent"/> when given,
    /// at local position zero, identity rotation and unit scale, stretched to fill its parent; nothing (and
    /// an error line) when there is no such template.
    /// </summary>
    public SceneObject? LoadUIPrefab(string path, SceneObject? parent)
    {
        var obj = Util.LoadUIPrefab(path, parent);
        if (obj == null) return null;
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.RectTransform?.Stretch();
        return obj;
    }
}
