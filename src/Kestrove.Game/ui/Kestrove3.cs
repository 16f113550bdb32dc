/*
 * Copies two figures from the shared city data into labels, on enabling, on the first frame and on
 * city notices while bound.
 */
using System.Globalization;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.notify;
using Kestrove.Game.profile;

namespace Kestrove.Game.ui;

/// <summary>The happiness page of the city-info pop-up: the city's happiness and people.</summary>
public class Kestrove3 : Behaviour
{
    public TextLabel? happylbl;
    public TextLabel? pupobl;

    protected override void OnEnable()
    {
        ClientNotifier.Instance().Bind(this);
        // Catches up on changes announced while the page was disabled and unbound.
        setData(new GameEvent());
    }

    protected override void OnDisable() => ClientNotifier.Instance().Unbind(this);

    protected override void OnFirstFrame() => setData(new GameEvent());

    /// <summary>
    /// The event is never read, so the direct calls can pass an empty one.
    /// </summary>
    [Observer(NotifyType.UpdataCityBase)]
    public void setData(GameEvent e)
    {
        var city = GameDataManager.Instance.KestroveData;
        if (happylbl != null) happylbl.Text = city.Happiness.ToString(CultureInfo.InvariantCulture);
        if (pupobl != null) pupobl.Text = city.Peoples.ToString(CultureInfo.InvariantCulture);
    }
}
