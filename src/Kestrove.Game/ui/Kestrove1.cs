using System.Globalization;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.notify;
using Kestrove.Game.profile;

namespace Kestrove.Game.ui;

/// <summary>The city card of the city-info pop-up: the avatar, the city's name and level, and the rename button.</summary>
public class Kestrove1 : Behaviour
{
    public TextLabel? namelbl;
    public TextLabel? lvlbl;
    public Button? setBtn;

    /// <summary>The avatar picture of the city.</summary>
    public Image? head;

    /// <summary>Shown in place of the name while the city has none (an empty name is allowed).</summary>
    public SceneObject? noname;

    protected override void OnCreate() => setBtn?.OnClick.AddListener(OnSetClick);

    private bool _started;

    protected override void OnEnable()
    {
        ClientNotifier.Instance().Bind(this);
        // The avatar may have been changed in the friend panel meanwhile, which tells no one.
        if (_started) setData(new GameEvent());
    }

    protected override void OnDisable() => ClientNotifier.Instance().Unbind(this);

    protected override void OnFirstFrame()
    {
        _started = true;
        setData(new GameEvent());
    }

    [Observer(NotifyType.UpdataCityBase)]
    public void setData(GameEvent e)
    {
        var city = GameDataManager.Instance.KestroveData;
        if (lvlbl != null) lvlbl.Text = city.Level.ToString(CultureInfo.InvariantCulture);
        if (namelbl != null) namelbl.Text = city.Name ?? "";
        noname?.SetActive(string.IsNullOrEmpty(city.Name));
        if (head != null) head.Sprite = Atlases.GetIcon(AvatarSprite(city.Avatar));
    }

    /// <summary>
    /// The sprite of a stored avatar: the friend panel stores the picture's own number ("93" is 93); a small
    /// number is a choice counted from the first picture, "90", so a new city (0) shows the first one.
    /// </summary>
    public static string AvatarSprite(int avatar) =>
        (avatar >= FirstAvatar ? avatar : FirstAvatar + Math.Max(0, avatar)).ToString(CultureInfo.InvariantCulture);

    public const int FirstAvatar = 90;

    public void OnSetClick() => ClientNotifier.Instance().NotifyAll(NotifyType.ChangeName, new GameEvent());
}
