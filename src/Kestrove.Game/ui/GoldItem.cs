using System.Globalization;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.notify;
using Kestrove.Game.profile;
using Kestrove.Game.worldui;

namespace Kestrove.Game.ui;

/// <summary>One offer of the gold store: a picture, the gold it gives, and its greenback price on the buy button.</summary>
public class GoldItem : Behaviour
{
    public Image? img;
    public TextLabel? num;
    public TextLabel? namelbl;
    public TextLabel? getNum;
    public convertConfig? config;
    public Button? buy;

    /// <summary>The pictures of the buy button, greyed while the greenback does not reach the price.</summary>
    public List<Graphic> greyed = new();

    public const string GreyMaterial = "ImageGreyMaterial";

    // Wired as soon as the card exists, so no press can come before it.
    protected override void OnCreate() => buy?.OnClick.AddListener(OnBuyClick);

    public void SetWinData(convertConfig row)
    {
        config = row;
        if (namelbl != null) namelbl.Text = row.name;
        if (num != null) num.Text = row.bank.ToString(CultureInfo.InvariantCulture);
        if (getNum != null) getNum.Text = row.gold.ToString(CultureInfo.InvariantCulture);
        if (img != null) img.Sprite = Atlases.GetIcon(row.icon);
        setGrey();
    }

    /// <summary>Whether the city has the greenback this offer costs.</summary>
    public bool Affordable => config != null && GameDataManager.Instance.KestroveData.Greenback >= config.bank;

    /// <summary>Greys the buy button while the offer is out of reach (a press then still buys nothing).</summary>
    public void setGrey()
    {
        var grey = Affordable ? null : Resources.Material(GreyMaterial);
        foreach (var g in greyed)
            if (g != null) g.Material = grey;
    }

    /// <summary>Buys the offer once: greenback out, gold in, saved, and a coin flies into the gold counter.</summary>
    public void OnBuyClick()
    {
        if (config == null) return;
        var data = GameDataManager.Instance;
        var city = data.KestroveData;
        if (city.Greenback < config.bank) return;
        // A table row that would pay greenback, take gold, or carry the gold past the largest amount buys nothing.
        if (config.bank < 0 || config.gold < 0 || (long)city.Gold + config.gold > int.MaxValue)
        {
            Kestrove.Engine.Services.Log.Warning($"gold offer {config.Id} refused: {config.bank} greenback for {config.gold} gold with {city.Gold} gold held");
            return;
        }
        city.Greenback -= config.bank;
        city.Gold += config.gold;
        ClientNotifier.Instance().NotifyAll(NotifyType.UpdataGold, new GameEvent());
        data.SaveProfileSync();
        var fly = TipManager.Instance.CreateInstance(null);
        if (fly == null) return;
        // The coin sets off from the button that bought it.
        if (buy != null) fly.SceneObject.Transform.Position = buy.SceneObject.Transform.Position;
        fly.Show(NotifyIconType.Gold, NotifyFlyDestination.GoldPanel, config.gold);
    }
}
