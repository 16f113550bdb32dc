using System.Globalization;
using Kestrove.Engine.UI;
using Kestrove.Game.notify;
using Kestrove.Game.profile;

namespace Kestrove.Game.ui;

/// <summary>What the income office pays a day: the city's people and the gold they bring, more when happy.</summary>
public class UIIncome : BasePopUpView
{
    public Button? close;
    public TextLabel? populbl;
    public TextLabel? incomelbl;

    public override void OnInitalize() => close?.OnClick.AddListener(clickClose);

    public override void OnEnter()
    {
        ClientNotifier.Instance().Bind(this);
        Refresh();
    }

    public override void OnExit() => ClientNotifier.Instance().Unbind(this);

    [Observer(NotifyType.UpdataCityBase)]
    public void OnCityChanged(GameEvent e) => Refresh();

    private void Refresh()
    {
        var city = GameDataManager.Instance.KestroveData;
        if (incomelbl != null) incomelbl.Text = Income(city.Happiness, city.Peoples).ToString(CultureInfo.InvariantCulture);
        if (populbl != null) populbl.Text = city.Peoples.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A day's income: (<see cref="HappyBonus"/> + 1) × (people / 2), to the nearest, halves to even.</summary>
    public static int Income(int happiness, int peoples) =>
        (int)MathF.Round((HappyBonus(happiness) + 1f) * (peoples / 2), MidpointRounding.ToEven);

    /// <summary>
    /// The share happiness adds to the income: (100 − happiness) / −5 × 2 / 100 + 0.2 in single precision,
    /// never below 0; that is 0.2 at 100 and nothing at 50 or less.
    /// </summary>
    public static float HappyBonus(int happiness)
    {
        int d = 100 - happiness;
        float f = d / -5f;
        f = f + f;
        f = f / 100f;
        float x = f + 0.2f;
        return x <= 0f ? 0f : x;
    }
}
