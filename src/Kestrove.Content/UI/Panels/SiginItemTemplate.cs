/*
 * Builds one day card and returns its root, with Register tying Build to the SiginItem view path.
 * The SiginItem component on the root receives the button, picture and texts, plus the overlays
 * that mark the card's state. Those overlays are built in full but switched off, so a state is
 * shown by activating objects, not by creating them. The day number has no field on the component;
 * SetDay finds its label by path and writes it.
 */
using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Panels;

/// <summary>
/// A day card of the sign-in calendar: a blue day band, the reward's picture with its amount and name, a
/// pale veil and a tick once claimed, and an orange frame with a "Claim" pill on the day that is ready.
/// </summary>
public static class SiginItemTemplate
{
    public static readonly Vector2 Size = new(132, 84);

    public static void Register() => Resources.RegisterTemplate(ViewType.SiginItem, Build);

    public static SceneObject Build()
    {
        var root = UIKit.Root("SiginItem", Size);
        var face = UIKit.Box(root, Style.Row, Color.FromHex("#FBF3E4"), 14f, border: 2f, borderColor: Style.RowEdge);
        UIKit.Drop(face, Style.Shadow.WithAlpha(0.2f), 3f, 5f);
        // The button sits on the root with the face as its target graphic, so the whole card acts
        // as the button and not just the "Claim" pill.
        var button = root.AddComponent<Button>();
        button.TargetGraphic = face;
        var cell = root.AddComponent<SiginItem>();
        cell.button = button;

        var band = UIKit.Rect("Band", root, UIKit.Top, new Vector2(0, -14), new Vector2(Size.X - 10, 22));
        UIKit.Box(band, Style.Ribbon, Style.RibbonBottom, 10f).RaycastTarget = false;
        // SetDay looks this label up as "Band/daylbl", so renaming either object would make it
        // stop writing the day, without an error.
        UIKit.FillLabel(band, "daylbl", "Day 1", Style.FontTiny, Style.White);

        cell.img = UIKit.Icon(root, "img", "", UIKit.Left, new Vector2(32, -12), new Vector2(42, 42));
        // Amount and name share a left edge at 60 (95 less half of 70), clear of the picture,
        // which ends at 53.
        cell.num = UIKit.Label(root, "num", "", Style.FontBody, Style.Ink, TextAnchor.MiddleLeft, UIKit.Left, new Vector2(95, -4), new Vector2(70, 24), bold: true);
        cell.num.SetBestFit(Style.FontTiny, Style.FontBody);
        cell.namelbl = UIKit.Label(root, "namelbl", "", Style.FontTiny, Style.InkSoft, TextAnchor.MiddleLeft, UIKit.Left, new Vector2(95, -24), new Vector2(70, 18));
        cell.namelbl.SetBestFit(11, Style.FontTiny);

        // The veil is added after the picture and texts so that it covers them, and the tick after
        // the veil so that it is not paled itself.
        var dim = UIKit.Fill("dim", root);
        UIKit.Box(dim, Style.Paper.WithAlpha(0.62f), null, 14f).RaycastTarget = false;
        cell.dim = dim;
        cell.award = UIKit.Marker(root, "award", tick: true, UIKit.Center, new Vector2(0, -12), 40f);

        // The inset of -3 pushes the frame 3 beyond the card on each side, giving 138 by 90; the
        // radius of 17 is the face's 14 plus those 3, which keeps the corners parallel.
        var glow = UIKit.Fill("glow", root, -3f);
        var ring = UIKit.Box(glow, Color.Clear, null, 17f, border: 4f, borderColor: ButtonColors.Orange.Bottom);
        ring.RaycastTarget = false;
        cell.glow = glow;

        var claim = UIKit.Rect("claim", root, UIKit.Bottom, new Vector2(0, -2), new Vector2(84, 26));
        UIKit.Box(claim, ButtonColors.Green.Top, ButtonColors.Green.Bottom, 13f, border: 2f, borderColor: Style.White, lip: 3f, lipColor: ButtonColors.Green.Lip);
        UIKit.FillLabel(claim, "Text", "Claim", Style.FontTiny, Style.White);
        cell.claim = claim;

        // This pill takes the same place as "claim", so the two would overlap if both were active.
        var next = UIKit.Rect("next", root, UIKit.Bottom, new Vector2(0, -2), new Vector2(96, 24));
        UIKit.Box(next, ButtonColors.Blue.Top, ButtonColors.Blue.Bottom, 12f, border: 2f, borderColor: Style.White).RaycastTarget = false;
        UIKit.FillLabel(next, "Text", "Tomorrow", Style.FontTiny, Style.White);
        cell.next = next;

        // A new card starts with none of its state marks showing.
        next.SetActive(false);
        dim.SetActive(false);
        cell.award.SetActive(false);
        glow.SetActive(false);
        claim.SetActive(false);
        return root;
    }

    /// <summary>Writes the day's number on a card made from this template.</summary>
    public static void SetDay(SceneObject card, int day)
    {
        // A missing band, label or component gives null here, and the card is then left as it was.
        var label = card.Find("Band/daylbl")?.GetComponent<TextLabel>();
        if (label != null) label.Text = "Day " + day.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
