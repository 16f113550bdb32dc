using System.Collections;
using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.roads;

namespace Kestrove.Game.profile;

/// <summary>
/// The profile store: owns the city record for the whole run and writes the whole of it to
/// "default_city.data" after every change. It lives on its own object that survives scene loads.
/// <para>
/// The file on disk is only ever replaced whole and at once (see <see cref="ProfileFile"/>), with the
/// previous good file kept as "default_city.data.bak". A file that cannot be read is moved aside, never
/// deleted, and the backup is tried before a new city is started. A failed write leaves the old file and
/// the city in memory as they were.
/// </para>
/// </summary>
public class GameDataManager : Behaviour
{
    private static GameDataManager? instance;
    private static Runtime? s_world;

    /// <summary>The store of the running world, made (and the profile loaded or created) on first use.</summary>
    public static GameDataManager Instance => WorldInstance.Get(ref instance, ref s_world, "GameDataManager");

    public string defaultFileName = "/default_city.data";

    /// <summary>The profile file: the persistent data folder followed by <see cref="defaultFileName"/>; empty until creation.</summary>
    public string defaultFilePath = "";

    /// <summary>True while the first save of a new profile is pending.</summary>
    public bool writeLock;

    /// <summary>The live city.</summary>
    public CityData KestroveData = new();

    public CityData? ChiefCityData;
    public Dictionary<int, CityData> FriendCityList = new();

    /// <summary>The previous good profile file, kept by every save.</summary>
    public string BackupFilePath => defaultFilePath + ".bak";

    /// <summary>How the last write ended.</summary>
    public SaveResult LastSaveResult { get; private set; } = SaveResult.Saved;

    protected override void OnCreate()
    {
        defaultFilePath = Paths.PersistentDataPath + defaultFileName;
        Init();
        Runtime.Current?.SurviveSceneLoads(SceneObject);
    }

    // ---------------------------------------------------------------- load and create

    /// <summary>Loads the profile (or starts a new one), then forces the values every start begins with.</summary>
    public void Init()
    {
        if (File.Exists(defaultFilePath) || File.Exists(BackupFilePath))
        {
            if (!LoadWithRecovery()) CreateNewProfile();
        }
        else
        {
            CreateNewProfile();
        }
        KestroveData.Steels = 50000;
        KestroveData.Woods = 50000;
        KestroveData.Level = 10;
    }

    private void CreateNewProfile()
    {
        KestroveData = new CityData
        {
            CityID = "1",
            UserID = "1",
            Level = 1,
            Happiness = 100,
            CreateTime = Utils.UnixTimestamp(),
            Gold = 50000,
            Greenback = 5000,
            Steels = 5000,
        };
        KestroveData.taskData.Id = 1;
        writeLock = true;
        StartRoutine(SaveProfile());
    }

    /// <summary>
    /// The profile file, else its backup; a file that cannot be read is moved aside with the reason in the
    /// log. False when neither gives a city.
    /// </summary>
    private bool LoadWithRecovery()
    {
        if (File.Exists(defaultFilePath))
        {
            if (TryRead(defaultFilePath, out var data, out var reason))
            {
                KestroveData = data;
                return true;
            }
            var aside = MoveAside(defaultFilePath);
            Log.Error($"the city profile '{defaultFilePath}' cannot be read ({reason}); it is kept as '{aside}'");
        }
        if (File.Exists(BackupFilePath))
        {
            if (TryRead(BackupFilePath, out var data, out var reason))
            {
                KestroveData = data;
                Log.Warning($"the city is restored from the backup '{BackupFilePath}'");
                // Make the restored city the profile again, so the next start reads it directly.
                SaveProfileSync();
                return true;
            }
            var aside = MoveAside(BackupFilePath);
            Log.Error($"the profile backup '{BackupFilePath}' cannot be read either ({reason}); it is kept as '{aside}'");
        }
        Log.Warning("no readable city profile: a new city is started");
        return false;
    }

    /// <summary>Reads and parses a profile file, filling what the file leaves out as a new record has it.</summary>
    public static bool TryRead(string path, out CityData data, out string reason)
    {
        data = null!;
        try
        {
            var parsed = Json.Deserialize<CityData>(File.ReadAllBytes(path));
            if (parsed == null)
            {
                reason = "the file holds no city";
                return false;
            }
            data = Sanitize(parsed);
            reason = "";
            return true;
        }
        catch (Exception e)
        {
            // Whatever is wrong with the file, the game must still start.
            reason = e.Message;
            return false;
        }
    }

    // A key written as null would leave a field missing where the game expects a record.
    private static CityData Sanitize(CityData d)
    {
        d.CityID ??= "";
        d.UserID ??= "";
        d.Name ??= "";
        d.Desc ??= "";
        d.taskData ??= new TaskData();
        d.Buildings ??= new List<BuildingData>();
        d.Buildings.RemoveAll(b => b == null);
        foreach (var b in d.Buildings)
        {
            b.Tasks ??= new List<BuildingTaskData>();
            b.Tasks.RemoveAll(t => t == null);
        }
        return d;
    }

    private string MoveAside(string path)
    {
        var stamp = Utils.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = path + ".broken-" + stamp;
        for (int n = 2; File.Exists(target); n++) target = path + ".broken-" + stamp + "-" + n;
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It cannot be moved; it stays where it is, and the next good save keeps it as the backup.
            Log.Error($"'{path}' cannot be moved aside: {e.Message}");
            return path;
        }
    }

    /// <summary>Reads the profile file and replaces the city with it; a file that cannot be read leaves the city as it is.</summary>
    public void LoadProfileSync()
    {
        // Replacing the city by what a broken file gives would lose it; the store keeps what it has.
        if (TryRead(defaultFilePath, out var data, out var reason)) KestroveData = data;
        else Log.Error($"the city profile '{defaultFilePath}' cannot be read ({reason}); the city in memory is kept");
    }

    /// <summary>A routine: one frame later, <see cref="LoadProfileSync"/>.</summary>
    public IEnumerator LoadProfile()
    {
        yield return null;
        LoadProfileSync();
    }

    // ---------------------------------------------------------------- save

    /// <summary>A routine: one frame later, writes the file and clears <see cref="writeLock"/>.</summary>
    public IEnumerator SaveProfile()
    {
        yield return null;
        SaveProfileSync();
        writeLock = false;
    }

    /// <summary>Writes the whole city now. A failed write is logged; the old file and the city in memory stay.</summary>
    public void SaveProfileSync()
    {
        if (string.IsNullOrEmpty(defaultFilePath)) return;
        var bytes = CityDataWriter.Serialize(KestroveData);
        LastSaveResult = ProfileFile.Write(defaultFilePath, bytes.Span, BackupFilePath, out var error);
        if (LastSaveResult == SaveResult.Failed)
            Log.Error($"the city profile cannot be written to '{defaultFilePath}' ({error}); the previous file is kept and the game goes on with the city in memory");
    }

    // ---------------------------------------------------------------- mutators

    public void ChangeName(string name)
    {
        KestroveData.Name = name ?? "";
        SaveProfileSync();
    }

    public void ChangeDesc(string desc)
    {
        KestroveData.Desc = desc ?? "";
        SaveProfileSync();
    }

    public void ChangeAvatar(int avatar)
    {
        KestroveData.Avatar = avatar;
        SaveProfileSync();
    }

    /// <summary>Adds experience (never below 0) and saves; levels are raised by the HUD, so <paramref name="isLevelUp"/> is always false.</summary>
    public void UpdateExp(int amount, out bool isLevelUp)
    {
        isLevelUp = false;
        KestroveData.Exp = Clamp((long)KestroveData.Exp + amount);
        SaveProfileSync();
    }

    /// <summary>Adds <paramref name="amount"/> to the stock of <paramref name="type"/>, never below 0, and saves (also for a type that has no stock).</summary>
    public void UpdateResource(ResourceType type, int amount)
    {
        var d = KestroveData;
        switch (type)
        {
            case ResourceType.STEEL: d.Steels = Clamp((long)d.Steels + amount); break;
            case ResourceType.NAIL: d.Nails = Clamp((long)d.Nails + amount); break;
            case ResourceType.WOOD: d.Woods = Clamp((long)d.Woods + amount); break;
            case ResourceType.PLANK: d.Planks = Clamp((long)d.Planks + amount); break;
            case ResourceType.GOLD: d.Gold = Clamp((long)d.Gold + amount); break;
            case ResourceType.GREENBACK: d.Greenback = Clamp((long)d.Greenback + amount); break;
        }
        SaveProfileSync();
    }

    // A sum past the largest stock stops there instead of turning negative.
    private static int Clamp(long v) => v < 0 ? 0 : v > int.MaxValue ? int.MaxValue : (int)v;

    /// <summary>Position in <c>Buildings</c> of the first record with this id; -1 when there is none.</summary>
    public int GetBuildingIndexById(int id)
    {
        var list = KestroveData?.Buildings;
        if (list == null) return -1;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Id == id) return i;
        return -1;
    }

    /// <summary>
    /// Stores the item's record at the end of <c>Buildings</c> (an existing record of the same id is dropped
    /// first) and saves. An item not yet bound to a row (config id below 0) is not stored.
    /// </summary>
    public void AddBuilding(GameItem item)
    {
        if (item == null || item.ConfigId < 0) return;
        int existing = GetBuildingIndexById(item.Id);
        if (existing >= 0) KestroveData.Buildings.RemoveAt(existing);
        var record = new BuildingData
        {
            Id = item.Id,
            ConfigId = item.ConfigId,
            Level = item.Level,
            Type = item.ItemType,
            RoadType = item.Road != null ? item.Road.RoadType : GameRoadType.Unset,
            StartNode = new Vector2(item.StartNode.x, item.StartNode.z),
            ModelAngle = item.GetModelAngle(),
            ModelPos = item.GetModelPosition(),
            ModelScale = item.GetModelScale(),
        };
        if (item.Production != null)
        {
            long now = Utils.UnixTimestamp();
            foreach (var task in item.Production.Tasks)
                record.Tasks.Add(new BuildingTaskData { AddTime = now, ResType = task.ResType, Outputs = task.Outputs, RemainingTime = task.RemainingTime });
        }
        KestroveData.Buildings.Add(record);
        SaveProfileSync();
    }

    public void UpdateBuilding(GameItem item) => AddBuilding(item);

    /// <summary>Drops the item's record and saves; nothing (and no write) when there is no record.</summary>
    public void RemoveBuilding(GameItem item)
    {
        if (item == null) return;
        int index = GetBuildingIndexById(item.Id);
        if (index < 0) return;
        KestroveData.Buildings.RemoveAt(index);
        SaveProfileSync();
    }
}
