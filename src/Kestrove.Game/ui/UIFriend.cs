using System.Globalization;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.notify;
using Kestrove.Game.profile;

namespace Kestrove.Game.ui;

/// <summary>
/// The friend panel: the cities to visit, the player's own head picture, and the head picker, whose choice
/// is stored in the profile only when confirmed.
/// </summary>
public class UIFriend : BasePopUpView
{
    /// <summary>The head picker.</summary>
    public SceneObject? headPanle;
    /// <summary>The city cells' container.</summary>
    public SceneObject? grid;
    /// <summary>The picker's large picture of the head chosen last.</summary>
    public UIHead? head;
    public Button? enter;
    /// <summary>The confirmed head.</summary>
    public Image? oldImg;
    public Button? close;
    public Button? setting;
    public Button? settingClose;
    /// <summary>The own city's name and level beside the confirmed head.</summary>
    public TextLabel? namelbl;
    public TextLabel? lvlbl;
    /// <summary>The picker's choices and, by position, the ring that marks the chosen one.</summary>
    public List<UIHead> heads = new();
    public List<SceneObject> headMarks = new();

    /// <summary>The head picture chosen last; "90" until the player chooses.</summary>
    public string headId = FriendManage.DefaultHead;

    public override void OnInitalize()
    {
        close?.OnClick.AddListener(clickClose);
        setting?.OnClick.AddListener(clickSetting);
        settingClose?.OnClick.AddListener(clickSettingClose);
        enter?.OnClick.AddListener(onEnterBtn);
        // The picker's heads must answer before the first frame: the panel may be used in the frame it opens.
        ShowChosen();
        var city = GameDataManager.Instance.KestroveData;
        if (city.Avatar != 0)
        {
            // The picker starts at the head the player has, so confirming without a new choice keeps it.
            headId = city.Avatar.ToString(CultureInfo.InvariantCulture);
            head?.setHead(headId);
            ShowChosen();
        }
        headPanle?.SetActive(false);
    }

    public override void OnEnter()
    {
        ClientNotifier.Instance().Bind(this);
        ShowOwnCity();
        SetWinData(FriendManage.Instance.Refresh(GameDataManager.Instance.KestroveData));
    }

    public override void OnExit()
    {
        ClearCells();
        headPanle?.SetActive(false);
        ClientNotifier.Instance().Unbind(this);
    }

    public override void OnDispose() => ClientNotifier.Instance().Unbind(this);

    /// <summary>Esc closes the head picker first, then the panel.</summary>
    public override void OnBackKey()
    {
        if (headPanle != null && headPanle.ActiveSelf) clickSettingClose();
        else clickClose();
    }

    public void SetWinData(List<FriendVo> entries)
    {
        if (grid == null) return;
        ClearCells();
        for (int i = 0; i < entries.Count; i++)
        {
            var obj = Util.LoadUIPrefab(ViewType.FriendItem, grid);
            if (obj == null) return;
            obj.Name = "FriendItem" + i.ToString(CultureInfo.InvariantCulture);
            var cell = obj.GetComponent<FriendItem>();
            if (cell == null) continue;
            cell.Wire();
            cell.SetWinData(entries[i]);
        }
    }

    public void clickSetting()
    {
        head?.setHead(headId);
        ShowChosen();
        headPanle?.SetActive(true);
    }

    public void clickSettingClose() => headPanle?.SetActive(false);

    /// <summary>A head was chosen in the picker: it becomes the one to confirm. A payload without a name clears the choice.</summary>
    [Observer(NotifyType.UpdateHead)]
    public void ReceiveMsg(GameEvent e)
    {
        if (e.args.Count > 0 && e.args[0] is string name)
        {
            headId = name;
            head?.setHead(headId);
        }
        else
        {
            headId = "";
        }
        ShowChosen();
    }

    /// <summary>
    /// Stores the chosen head as the profile's avatar, shows it as the confirmed one and tells every head
    /// shown elsewhere. A choice that is not a picture number is refused, and nothing is stored.
    /// </summary>
    public void onEnterBtn()
    {
        if (!int.TryParse(headId, NumberStyles.None, CultureInfo.InvariantCulture, out int avatar) || avatar <= 0)
        {
            Log.Warning($"head '{headId}' is not a picture number; the avatar is kept");
            return;
        }
        if (oldImg != null) oldImg.Sprite = Atlases.GetIcon(headId);
        GameDataManager.Instance.ChangeAvatar(avatar);
        headPanle?.SetActive(false);
        var e = new GameEvent();
        e.addArgs(headId);
        ClientNotifier.Instance().NotifyAll(NotifyType.UpdateHead, e);
        if (isShow)
        {
            ShowOwnCity();
            SetWinData(FriendManage.Instance.Refresh(GameDataManager.Instance.KestroveData));
        }
    }

    private void ShowOwnCity()
    {
        var city = GameDataManager.Instance.KestroveData;
        var own = FriendManage.OwnCity(city);
        if (oldImg != null) oldImg.Sprite = Atlases.GetIcon(own.Path);
        if (namelbl != null) namelbl.Text = own.Name;
        if (lvlbl != null) lvlbl.Text = "Level " + city.Level.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowChosen()
    {
        for (int i = 0; i < headMarks.Count && i < heads.Count; i++)
            headMarks[i].SetActive(heads[i].icon == headId);
    }

    private void ClearCells()
    {
        if (grid == null || grid.IsDestroyed) return;
        for (int i = grid.ChildCount - 1; i >= 0; i--) Util.DeleteSceneObject(grid.GetChild(i), true);
    }
}
