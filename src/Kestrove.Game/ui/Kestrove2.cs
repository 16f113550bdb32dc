using System.Globalization;
using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.notify;
using Kestrove.Game.profile;

namespace Kestrove.Game.ui;

/// <summary>The progress page of the city-info pop-up: the description, the experience of the level, and what the level unlocks.</summary>
public class Kestrove2 : Behaviour
{
    public TextLabel? infolbl;
    public TextLabel? explbl;
    public Button? setBtn;

    /// <summary>The row of unlock icons.</summary>
    public RectTransform? grid;

    /// <summary>Shown instead of the row while the level unlocks nothing.</summary>
    public SceneObject? empty;

    /// <summary>Side of one unlock icon's cell.</summary>
    public const float Cell = 100f;

    protected override void OnCreate() => setBtn?.OnClick.AddListener(OnSetClick);

    protected override void OnEnable()
    {
        ClientNotifier.Instance().Bind(this);
        setData(new GameEvent());
    }

    protected override void OnDisable() => ClientNotifier.Instance().Unbind(this);

    protected override void OnFirstFrame() => setData(new GameEvent());

    [Observer(NotifyType.UpdataCityBase)]
    public void setData(GameEvent e)
    {
        var city = GameDataManager.Instance.KestroveData;
        var level = DateManager.DateMgr.GetCurrentLv(city.Level);
        if (infolbl != null) infolbl.Text = city.Desc ?? "";
        if (explbl != null)
            explbl.Text = city.Exp.ToString(CultureInfo.InvariantCulture) + "/" + (level?.exp.ToString(CultureInfo.InvariantCulture) ?? "—");
        ShowUnlocks(level?.function);
    }

    private void ShowUnlocks(string? function)
    {
        if (grid == null) return;
        var parent = grid.SceneObject;
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            // Out of the row at once, gone at the end of the frame.
            var child = parent.GetChild(i);
            child.SetActive(false);
            SceneObject.Destroy(child);
        }
        bool none = string.IsNullOrEmpty(function) || !function.Contains('#');
        empty?.SetActive(none);
        if (none) return;
        // A stray ";" (at the end of the cell, say) makes no empty icon.
        var parts = function!.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            var obj = Util.LoadUIPrefab(ViewType.FunItem, parent);
            if (obj == null) continue;
            obj.Name = "FunItem" + i;
            obj.GetComponent<FunItem>()?.SetWinData(parts[i]);
        }
        grid.SizeDelta = new Vector2(parts.Length * Cell, Cell);
    }

    public void OnSetClick() => ClientNotifier.Instance().NotifyAll(NotifyType.ChangeInfo, new GameEvent());
}
