using Kestrove.Game.core;
using Kestrove.Game.profile;

namespace Kestrove.Game.features;

/// <summary>One city of the friend list.</summary>
public class FriendVo
{
    public int id;
    public string name = "";
    /// <summary>0: a city that is visited by reloading the city scene (the only kind there is).</summary>
    public int type;
    public int value;
    /// <summary>Name of the city's head picture in the atlas "icon".</summary>
    public string path = "";
    /// <summary>The city's level and people, when known (level 0: the entry's card shows neither).</summary>
    public int level;
    public int people;

    public int Id { get => id; set => id = value; }
    public string Name { get => name; set => name = value ?? ""; }
    public int Type { get => type; set => type = value; }
    public int Value { get => value; set => this.value = value; }
    public string Path { get => path; set => path = value ?? ""; }
    public int Level { get => level; set => level = value; }
    public int People { get => people; set => people = value; }
}

/// <summary>
/// The cities the friend panel lists, kept for the whole run: the player's own city and a sample city to
/// visit. There is no server: the list is rebuilt each time the panel is shown.
/// </summary>
public class FriendManage : Singleton<FriendManage>
{
    /// <summary>The sample city's entry (the HUD's friend button puts the same id there).</summary>
    public const int SampleCityId = 1;

    public const int OwnCityId = 0;

    public const string SampleCityName = "Maple Harbour";
    public const string SampleCityHead = "93";
    public const int SampleCityLevel = 14;
    public const int SampleCityPeople = 2480;

    /// <summary>The own city's caption while it has no name yet.</summary>
    public const string OwnCityFallbackName = "My City";

    /// <summary>The head picture of a profile that never chose one.</summary>
    public const string DefaultHead = "90";

    public readonly List<FriendVo> _list = new();

    public List<FriendVo> List => _list;

    public void AddFriend(FriendVo entry) => _list.Add(entry);

    public void RemoveFriend(int id)
    {
        int index = _list.FindIndex(v => v.id == id);
        if (index >= 0) _list.RemoveAt(index);
    }

    /// <summary>The head picture name of a profile's avatar.</summary>
    public static string HeadOf(CityData city) => city.Avatar > 0 ? city.Avatar.ToString(System.Globalization.CultureInfo.InvariantCulture) : DefaultHead;

    public static FriendVo OwnCity(CityData city) => new()
    {
        Id = OwnCityId,
        Name = string.IsNullOrWhiteSpace(city.Name) ? OwnCityFallbackName : city.Name,
        Type = 0,
        Path = HeadOf(city),
        Level = city.Level,
        People = city.Peoples,
    };

    public static FriendVo SampleCity() => new()
    {
        Id = SampleCityId,
        Name = SampleCityName,
        Type = 0,
        Path = SampleCityHead,
        Level = SampleCityLevel,
        People = SampleCityPeople,
    };

    /// <summary>
    /// The list as the panel shows it: the own city first, then the sample city, each exactly once however
    /// often this runs (an entry is replaced by removing it and adding it again).
    /// </summary>
    public List<FriendVo> Refresh(CityData city)
    {
        RemoveFriend(OwnCityId);
        _list.Insert(0, OwnCity(city));
        RemoveFriend(SampleCityId);
        AddFriend(SampleCity());
        return _list;
    }
}
