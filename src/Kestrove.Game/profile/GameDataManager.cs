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
/// previous good file kept as "default_city.data.bak". A file that is no city at all is moved aside, never
/// deleted, and the backup is tried before a new city is started; a file with a few bad values still gives
/// its city (see <see cref="CityDataReader"/>). A file that cannot be opened is left alone and nothing is
/// saved over it. A failed write leaves the old file and the city in memory as they were.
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

    /// <summary>Why nothing is saved this run (the profile cannot be opened), or nothing when saves go ahead.</summary>
    private string? _savesOff;
    private bool _reportedSavesOff;

    /// <summary>Whether saves write the profile file this run; not when the file there could not be opened.</summary>
    public bool SavesEnabled => _savesOff == null;

    /// <summary>Loads the profile (or starts a new one), then raises the values every city starts with.</summary>
    public void Init()
    {
        LoadOrCreate();
        // The game hands every city at least these; a player who got past them keeps what they have.
        KestroveData.Steels = Math.Max(KestroveData.Steels, 50000);
        KestroveData.Woods = Math.Max(KestroveData.Woods, 50000);
        KestroveData.Level = Math.Max(KestroveData.Level, 10);
    }

    private void CreateNewProfile(bool save = true)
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
        if (!save) return;
        writeLock = true;
        StartRoutine(SaveProfile());
    }

    /// <summary>How reading a profile file went.</summary>
    private enum ProfileRead { Read, Missing, NotOpened, Broken }

    /// <summary>
    /// The profile file; a file that cannot be read is moved aside with the reason in the log and its backup is
    /// tried. A file that cannot even be opened is no broken city: it is left alone and saves are off.
    /// </summary>
    private void LoadOrCreate()
    {
        switch (ReadFile(defaultFilePath, out var data, out var reason, out var notes))
        {
            case ProfileRead.Read:
                KestroveData = data;
                Report(notes, defaultFilePath);
                return;
            case ProfileRead.Missing:
                // The player removed the city, or this is the first start: a new city, as a first start has.
                // An old backup would be replaced by the second save; it is kept under a name of its own.
                if (RegularFile.KindOf(BackupFilePath, out _, out _) == FileKind.Regular)
                {
                    var kept = MoveAside(BackupFilePath, "old");
                    Log.Info($"there is no city profile at '{defaultFilePath}': a new city is started; the backup of the previous city is kept as '{kept}'");
                }
                CreateNewProfile();
                return;
            case ProfileRead.NotOpened:
                _savesOff = reason;
                Log.Error($"the city profile '{defaultFilePath}' cannot be opened ({reason}); it is left as it is, " +
                          "the game starts with a new city in memory and saves nothing this run");
                CreateNewProfile(save: false);
                return;
        }
        var aside = MoveAside(defaultFilePath, "broken");
        Log.Error($"the city profile '{defaultFilePath}' cannot be read ({reason}); it is kept as '{aside}'");
        switch (ReadFile(BackupFilePath, out data, out reason, out notes))
        {
            case ProfileRead.Read:
                KestroveData = data;
                Log.Warning($"the city is restored from the backup '{BackupFilePath}'");
                Report(notes, BackupFilePath);
                // Make the restored city the profile again, so the next start reads it directly.
                SaveProfileSync();
                return;
            case ProfileRead.Broken:
                aside = MoveAside(BackupFilePath, "broken");
                Log.Error($"the profile backup '{BackupFilePath}' cannot be read either ({reason}); it is kept as '{aside}'");
                break;
            case ProfileRead.NotOpened:
                Log.Error($"the profile backup '{BackupFilePath}' cannot be opened ({reason}); it is left as it is");
                break;
        }
        Log.Warning("no readable city profile: a new city is started");
        CreateNewProfile();
    }

    private static ProfileRead ReadFile(string path, out CityData data, out string reason, out CityDataReader? notes)
    {
        data = null!;
        notes = null;
        switch (RegularFile.TryRead(path, RegularFile.DefaultLimit, out var bytes, out reason))
        {
            case ReadOutcome.Missing: return ProfileRead.Missing;
            case ReadOutcome.NotOpened: return ProfileRead.NotOpened;
            case ReadOutcome.TooLarge: return ProfileRead.Broken; // no city is that large: something else is in the file
        }
        return CityDataReader.TryParse(bytes, out data, out reason, out notes) ? ProfileRead.Read : ProfileRead.Broken;
    }

    /// <summary>Logs what of a file could not be read as written; a copy of a file whose values had to change is kept.</summary>
    private void Report(CityDataReader? notes, string path)
    {
        if (notes == null || notes.Problems.Count == 0) return;
        foreach (var problem in notes.Problems) Log.Warning($"city profile '{path}': {problem}");
        if (!notes.ChangedValues) return;
        var copy = CopyAside(path);
        if (copy == null) return;
        Log.Warning($"the city profile '{path}' is read with changes; the file as it was is kept as '{copy}'");
        // The city as read goes to disk at once, so the next start neither finds the same faults nor keeps another copy.
        SaveProfileSync();
    }

    /// <summary>Reads and parses a profile file, filling what the file leaves out as a new record has it.</summary>
    public static bool TryRead(string path, out CityData data, out string reason)
    {
        switch (ReadFile(path, out data, out reason, out _))
        {
            case ProfileRead.Read: return true;
            case ProfileRead.Missing: reason = "there is no file"; return false;
            default: return false;
        }
    }

    private static string AsideName(string path, string tag)
    {
        var stamp = Utils.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = path + "." + tag + "-" + stamp;
        for (int n = 2; File.Exists(target); n++) target = path + "." + tag + "-" + stamp + "-" + n;
        return target;
    }

    private string MoveAside(string path, string tag)
    {
        var target = AsideName(path, tag);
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

    private static string? CopyAside(string path)
    {
        var target = AsideName(path, "broken");
        try
        {
            File.Copy(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"'{path}' cannot be copied aside: {e.Message}");
            return null;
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

    /// <summary>
    /// Writes the whole city now. A failed write is logged and never thrown into the game; the old file and
    /// the city in memory stay.
    /// </summary>
    public void SaveProfileSync()
    {
        if (string.IsNullOrEmpty(defaultFilePath)) return;
        if (_savesOff != null)
        {
            LastSaveResult = SaveResult.Failed;
            if (!_reportedSavesOff)
            {
                _reportedSavesOff = true;
                Log.Error($"the city is not saved this run: '{defaultFilePath}' cannot be opened ({_savesOff}) and is left as it is");
            }
            return;
        }
        ReadOnlyMemory<byte> bytes;
        try
        {
            bytes = CityDataWriter.Serialize(KestroveData);
        }
        catch (Exception e)
        {
            // Whatever is in the city, the game goes on; the last good file stays on disk.
            LastSaveResult = SaveResult.Failed;
            Log.Exception(e, $"the city cannot be written as a profile; '{defaultFilePath}' is kept as it was");
            return;
        }
        string? error;
        try
        {
            LastSaveResult = ProfileFile.Write(defaultFilePath, bytes.Span, BackupFilePath, out error);
        }
        catch (Exception e)
        {
            LastSaveResult = SaveResult.Failed;
            error = e.Message;
        }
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

    /// <summary>
    /// The records of a profile that stand for buildings of the city: all but those kept aside because they
    /// could not be read or placed.
    /// </summary>
    public static IEnumerable<BuildingData> StandingRecords(CityData data) => data.Buildings.Where(b => !b.KeptAside);

    /// <summary>
    /// Position in <c>Buildings</c> of the first record with this id; -1 when there is none. Records kept
    /// aside belong to no item and are never found, so no item's change can overwrite or drop them.
    /// </summary>
    public int GetBuildingIndexById(int id)
    {
        var list = KestroveData?.Buildings;
        if (list == null) return -1;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Id == id && !list[i].KeptAside) return i;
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
        // Records kept aside stay behind the city's own, so at the next start the buildings the player saw
        // are placed first and keep their ground.
        var buildings = KestroveData.Buildings;
        int at = buildings.Count;
        while (at > 0 && buildings[at - 1].KeptAside) at--;
        buildings.Insert(at, record);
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
