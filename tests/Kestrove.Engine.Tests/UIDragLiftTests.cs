using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;

namespace Kestrove.Engine.Tests;

public class UIDragLiftTests : UITest
{
    /// <summary>A shrunk, masked panel holding a card between two siblings, and a pop-up drawn after the panel over the card.</summary>
    private (SceneObject panel, Image card, Image popUp) Layout()
    {
        var panel = Box("Panel", 100, -50, w: 400, h: 200);
        panel.SceneObject.AddComponent<RectMask>();
        panel.RectTransform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Box("Before", -120, 0, panel.SceneObject, 80, 80);
        var card = Box("Card", 40, 10, panel.SceneObject, 80, 80);
        Box("After", 120, 0, panel.SceneObject, 80, 80);
        var popUp = Box("PopUp", 0, 0, w: 1280, h: 720);
        return (panel.SceneObject, card, popUp);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lifted_card_draws_above_everything_where_it_was_and_goes_back_exactly(bool stretched)
    {
        var (panel, card, popUp) = Layout();
        var rect = card.RectTransform;
        if (stretched)
        {
            // a card that fills a socket of the panel, less an inset, with its pivot off the middle
            var socket = Box("Socket", 40, 10, panel, 100, 120).SceneObject;
            card.SceneObject.SetParent(socket);
            rect.Stretch();
            rect.Pivot = new Vector2(0.2f, 0.7f);
            rect.OffsetMin = new Vector2(6, 6);
            rect.OffsetMax = new Vector2(-6, -6);
        }
        var parent = card.SceneObject.Parent;
        int index = card.SceneObject.SiblingIndex;
        var (anchored, size, pivot) = (rect.AnchoredPosition, rect.SizeDelta, rect.Pivot);
        var before = rect.CanvasRect;
        Assert.Equal("PopUp", Events.RaycastAll(Screen(card))[0].SceneObject.Name);

        var lift = DragLift.Lift(card.SceneObject);
        Assert.NotNull(lift);
        Assert.True(lift!.IsLifted);
        Assert.Same(Canvas.SceneObject, card.SceneObject.Parent);
        Assert.Equal(Canvas.SceneObject.ChildCount - 1, card.SceneObject.SiblingIndex);
        Assert.Equal(before, rect.CanvasRect); // same place, same shrunk size
        Assert.Equal("Card", Events.RaycastAll(Screen(card))[0].SceneObject.Name);
        Assert.False(card.TryGetClipRect(out _)); // the panel's mask no longer cuts it

        // dragged far outside the panel it is still hit there
        rect.Position = new Vector3(-400, 250, 0);
        Assert.Equal("Card", Events.RaycastAll(Screen(card))[0].SceneObject.Name);

        lift.Restore();
        Assert.False(lift.IsLifted);
        Assert.Same(parent, card.SceneObject.Parent);
        Assert.Equal(index, card.SceneObject.SiblingIndex);
        Assert.Equal((anchored, size, pivot), (rect.AnchoredPosition, rect.SizeDelta, rect.Pivot));
        Assert.Equal(Vector3.One, rect.LocalScale);
        Assert.Equal(before, rect.CanvasRect);
        Assert.Equal("PopUp", Events.RaycastAll(Screen(card))[0].SceneObject.Name);

        lift.Restore(); // twice: nothing more
        Assert.Same(parent, card.SceneObject.Parent);
    }

    [Fact]
    public void A_card_whose_panel_went_away_while_lifted_goes_too_and_nothing_off_a_canvas_lifts()
    {
        var (panel, card, _) = Layout();
        var lift = DragLift.Lift(card.SceneObject)!;
        SceneObject.Destroy(panel);
        Host.Step();
        lift.Restore();
        Host.Step();
        Assert.True(card.SceneObject.IsDestroyed);

        var loose = new SceneObject("Loose");
        loose.MakeRect();
        Assert.Null(DragLift.Lift(loose));
        Assert.Null(DragLift.Lift(Canvas.SceneObject));
    }

    [Fact]
    public void Over_UI_can_leave_out_the_dragged_card_itself()
    {
        var (_, card, popUp) = Layout();
        var icon = Box("Icon", 0, 0, card.SceneObject, 40, 40);
        DragLift.Lift(card.SceneObject);
        card.RectTransform.Position = new Vector3(-400, 250, 0); // away from its panel
        var at = Screen(card);
        Assert.True(Events.IsOverUI(at, card.SceneObject)); // the pop-up is under it too
        popUp.SceneObject.SetActive(false);
        Assert.True(Events.IsOverUI(at));
        Assert.False(Events.IsOverUI(at, card.SceneObject)); // only the card and its icon: the view behind
        Assert.True(Events.IsOverUI(at, icon.SceneObject)); // leaving out a part leaves the card
        Assert.False(Events.IsOverUI(new Vector2(5, 5), null));
    }
}
