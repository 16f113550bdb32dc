using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.input;
using Kestrove.Game.notify;

namespace Kestrove.Game.ui;

/// <summary>
/// What the category panels with cards share: opening puts the city in the build mode and fills the card
/// list, every press takes the building tip away, and the close button sends the city back to free play and
/// closes the menu. The list reuses its cards from one opening to the next, each refilled with its row.
/// </summary>
public abstract class BuildPanel : Behaviour
{
    public Button? close;
    public SceneObject? grid;
    public List<houseConfig> _datalist = new();

    private readonly List<BuildCard> _cards = new();

    /// <summary>The payload of a notification that carries nothing; every panel sends the same one.</summary>
    protected static readonly GameEvent NoArgs = new();

    /// <summary>The resource path of the card template.</summary>
    protected abstract string CardTemplate { get; }

    /// <summary>The card class's name, which the cards are named after with their position (HomeItem0, ...).</summary>
    protected abstract string CardName { get; }

    /// <summary>The cards shown, in list order.</summary>
    public IReadOnlyList<BuildCard> Cards => _cards;

    protected override void OnCreate() => close?.OnClick.AddListener(OnCloseClick);

    protected override void OnEnable()
    {
        EventManager.Instance?.SetCityMode(CityMode.UI_EDIT);
        ClientNotifier.Instance().Bind(this);
        OnOpened();
    }

    /// <summary>What else opening does: a panel of one type fills its list.</summary>
    protected virtual void OnOpened() => uiData();

    protected override void OnDisable()
    {
        ClientNotifier.Instance().Unbind(this);
        BuildCard.ClearSelection();
    }

    /// <summary>Fills the list with the panel's rows.</summary>
    public abstract void uiData();

    /// <summary>One card per row, in order: the cards already there take the first rows, new ones are made for the rest.</summary>
    public void SetWinData(List<houseConfig> rows)
    {
        if (grid == null) return;
        _cards.RemoveAll(static c => !Component.Exists(c) || c.SceneObject.IsDestroyPending);
        for (int i = 0; i < rows.Count; i++)
        {
            if (i >= _cards.Count)
            {
                var obj = Util.LoadUIPrefab(CardTemplate, grid);
                var made = obj?.GetComponent<BuildCard>();
                if (obj == null || made == null)
                {
                    if (obj != null) SceneObject.Destroy(obj);
                    return;
                }
                obj.Name = CardName + i;
                _cards.Add(made);
            }
            var card = _cards[i];
            if (!card.SceneObject.ActiveSelf) card.SceneObject.SetActive(true);
            card.SetWinData(rows[i]);
        }
        for (int i = _cards.Count - 1; i >= rows.Count; i--)
        {
            var extra = _cards[i].SceneObject;
            extra.SetActive(false); // out of the row at once, not only at the end of the frame
            SceneObject.Destroy(extra);
            _cards.RemoveAt(i);
        }
    }

    /// <summary>Greys the cards whose limit is reached.</summary>
    public void setGrey()
    {
        foreach (var card in _cards)
            if (Component.Exists(card)) card.setGrey();
    }

    /// <summary>Any press takes the building tip away.</summary>
    [Observer(NotifyType.CloseAllSecond)]
    public void closeSecond(GameEvent evt)
    {
        TipManager.Instance.HidebuildTips();
        BuildCard.ClearSelection();
    }

    public virtual void OnCloseClick()
    {
        EventManager.Instance?.SetCityMode(CityMode.NORMAL);
        ClientNotifier.Instance().NotifyAll(NotifyType.CreateEnd, NoArgs);
    }
}

/// <summary>A panel that lists the rows of one building type and greys its cards as the city changes.</summary>
public abstract class TypeBuildPanel : BuildPanel
{
    /// <summary>The building type of the rows.</summary>
    protected abstract int RowType { get; }

    public override void uiData()
    {
        DateManager.DateMgr.GetHomeList(RowType, _datalist);
        SetWinData(_datalist);
    }

    [Observer(NotifyType.UpdataCityBase)]
    public void setGrey(GameEvent evt) => setGrey();
}
