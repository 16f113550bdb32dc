using System.Globalization;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.features;

namespace Kestrove.Game.ui;

/// <summary>A city of the friend list: its head picture, name, level and people; visiting it opens that city.</summary>
public class FriendItem : Behaviour
{
    /// <summary>The city scene a visit opens.</summary>
    public const string CityScene = "Kestrove/Scenes/MainScene";

    public UIHead? head;
    public TextLabel? namelbl;
    public TextLabel? lvlbl;
    public TextLabel? pupobl;
    /// <summary>The level and people, hidden for an entry that does not know them.</summary>
    public SceneObject? details;
    /// <summary>The mark of the player's own city.</summary>
    public SceneObject? mine;
    public Button? visit;
    public FriendVo? _vo;

    public void Wire() => visit?.OnClick.AddListener(OnFriendClick);

    public void SetWinData(FriendVo entry)
    {
        _vo = entry;
        head?.setHead(entry.Path);
        if (namelbl != null) namelbl.Text = entry.Name;
        if (lvlbl != null) lvlbl.Text = "Lv " + entry.Level.ToString(CultureInfo.InvariantCulture);
        if (pupobl != null) pupobl.Text = entry.People.ToString("N0", CultureInfo.InvariantCulture);
        details?.SetActive(entry.Level > 0);
        mine?.SetActive(entry.Id == FriendManage.OwnCityId);
    }

    /// <summary>A city of kind 0 is visited by loading the city scene again; the profile stays in memory.</summary>
    public void OnFriendClick()
    {
        if (_vo == null || _vo.Type != 0) return;
        var world = Runtime.Current;
        if (world == null || !Scenes.Has(CityScene)) return;
        world.LoadScene(CityScene);
    }
}
