using System.Globalization;
using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Game.worldui;

/// <summary>
/// The one confirm bubble of the city: cancel, confirm and (for an object that already stands) delete, with
/// the people a home adds. It sits at the near corner of the object it is bound to and follows it on screen.
/// </summary>
public class GameUIConfirm : Behaviour
{
    public Button? BtnCancel;
    public Button? BtnConfirm;
    public Button? BtnDel;
    public SceneObject? pop;
    public TextLabel? poplbl;
    public GameItem? bindItem;
    public Vector2 lastPos = new(float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>
    /// Binds the bubble to an object and shows it; the buttons run the callbacks (while the object still
    /// exists) and close the bubble.
    /// </summary>
    public void Display(GameItem item, Action onCancel, Action onConfirm)
    {
        // A new binding replaces the old one. Left on the buttons, the callbacks of an object no longer edited
        // (a building sent back, a road stroke thrown away) would run on the next press and put it back into
        // the grid and the profile although it is gone.
        BtnCancel?.OnClick.RemoveAllListeners();
        BtnConfirm?.OnClick.RemoveAllListeners();
        BtnDel?.OnClick.RemoveAllListeners();
        bindItem = item;
        SceneObject.SetActive(true);
        ResetPosition();
        BtnCancel?.OnClick.AddListener(() => { if (Component.Exists(item)) onCancel(); Hide(); });
        BtnConfirm?.OnClick.AddListener(() => { if (Component.Exists(item)) onConfirm(); Hide(); });
        BtnDel?.SceneObject.SetActive(false);
        pop?.SetActive(false);
        if (item.IsNewbie) return;

        if (BtnDel != null)
        {
            BtnDel.SceneObject.SetActive(true);
            BtnDel.OnClick.AddListener(OpenDelete);
        }
        if (item.ItemType == GameItemType.Building)
        {
            pop?.SetActive(true);
            if (poplbl != null) poplbl.Text = "+" + (item.configData?.population ?? 0).ToString(CultureInfo.InvariantCulture);
        }
    }

    // The delete pop-up decides what happens to the object; neither callback runs on this path.
    private void OpenDelete()
    {
        var ui = UIManager.instance;
        if (ui != null)
        {
            var view = ui.CreatePopUp<UIDelBuild>(ViewType.UIDelBuild, 0, null);
            view.bindItem = bindItem;
            view.UpdateShowDelegate = view.init;
            ui.ShowPopUp(view);
        }
        Hide();
    }

    public void Hide()
    {
        BtnCancel?.OnClick.RemoveAllListeners();
        BtnConfirm?.OnClick.RemoveAllListeners();
        BtnDel?.OnClick.RemoveAllListeners();
        SceneObject.SetActive(false);
    }

    /// <summary>Whether the bubble is up and bound to this object.</summary>
    public bool IsShownFor(GameItem? item) => item != null && bindItem == item && SceneObject.ActiveSelf;

    protected override void OnFrame() => ResetPosition();

    /// <summary>Keeps the bubble at the object's corner at +x, −z of its footprint; a move of 0.1 canvas units or less is ignored.</summary>
    public void ResetPosition()
    {
        if (bindItem == null || !Component.Exists(bindItem)) return;
        var size = bindItem.GetModelSize();
        var anchor = bindItem.Transform.Position + new Vector3(size.X * 0.5f, 0, size.Z * -0.5f);
        var p = Utils.WorldToScreenPoint(anchor);
        if (Vector2.Distance(p, lastPos) <= 0.1f) return;
        if (SceneObject.RectTransform is { } rect) rect.AnchoredPosition = p;
        lastPos = p;
    }
}
