/*
 * Supplies the fixed colours, text sizes and spacings that UIKit copies into widgets as it builds
 * them, and the colour sets its buttons take. Nothing here changes at run time, and a widget gets
 * its values when it is created. Templates may still pass their own numbers or colours, so a
 * change here reaches only the places that name the value.
 */
using System.Numerics;
using Kestrove.Engine.Mathematics;

namespace Kestrove.Content.UI.Kit;

/// <summary>
/// The one look of the game's screens: a warm cream paper for panels, candy-coloured buttons with a pressable
/// lip, dark translucent chips over the city, and a few text sizes. Sizes are units of the 1280 × 720
/// reference canvas, which scales with the window.
/// </summary>
public static class Style
{
    /// <summary>
    /// ListWidgetsScene gives this to its canvas as the reference resolution, so positions and
    /// sizes there count in these units and not in window pixels.
    /// </summary>
    public static readonly Vector2 Reference = new(1280, 720);

    // ---- palette
    public static readonly Color Paper = Color.FromHex("#FFF8EA");
    public static readonly Color PaperBottom = Color.FromHex("#FBEBD0");
    public static readonly Color PaperEdge = Color.FromHex("#E3C9A0");
    public static readonly Color Well = Color.FromHex("#F3E2C4");
    public static readonly Color WellEdge = Color.FromHex("#E0C79F");
    public static readonly Color Row = Color.FromHex("#FFFFFF");
    public static readonly Color RowEdge = Color.FromHex("#EAD8BA");
    public static readonly Color Ink = Color.FromHex("#4A3426");
    public static readonly Color InkSoft = Color.FromHex("#8A6C55");
    public static readonly Color White = Color.White;
    public static readonly Color Shadow = new(0.12f, 0.07f, 0.03f, 0.38f);
    /// <summary>
    /// UIKit adds this shadow only to text whose weighted brightness is at least 0.7: White gets
    /// it, while Ink, at about 0.22, stays plain.
    /// </summary>
    public static readonly Color TextShadow = new(0.1f, 0.05f, 0.02f, 0.55f);
    public static readonly Color Dim = new(0.05f, 0.07f, 0.12f, 0.45f);
    public static readonly Color Chip = new(0.10f, 0.13f, 0.22f, 0.62f);
    public static readonly Color ChipEdge = new(1f, 1f, 1f, 0.22f);
    public static readonly Color Good = Color.FromHex("#3FA34D");
    public static readonly Color Bad = Color.FromHex("#E5484D");
    public static readonly Color GoldText = Color.FromHex("#FFD24A");

    /// <summary>The title ribbon of every panel.</summary>
    public static readonly Color Ribbon = Color.FromHex("#4DB3F0");
    public static readonly Color RibbonBottom = Color.FromHex("#2F8FD6");
    public static readonly Color RibbonLip = Color.FromHex("#21679E");

    // ---- sizes
    public const int FontHuge = 40;
    /// <summary>
    /// The sizes must stay const, because UIKit uses some of them, such as FontHeading and
    /// RowRadius, as default parameter values.
    /// </summary>
    public const int FontTitle = 30;
    public const int FontHeading = 24;
    public const int FontBody = 20;
    public const int FontSmall = 17;
    public const int FontTiny = 14;

    public const float Gap = 12f;
    public const float Pad = 22f;
    public const float PanelRadius = 26f;
    public const float RowRadius = 16f;
    public const float ButtonRadius = 18f;
    public const float ButtonLip = 5f;
    /// <summary>
    /// UIKit.Panel centres the ribbon 8 units above the frame's top edge, so it hangs 60 / 2 - 8 =
    /// 22 units into the panel. The body starts at 60 / 2 + 22 = 52, which leaves 30 units clear.
    /// </summary>
    public const float TitleHeight = 60f;
    public const float CloseSize = 58f;
    public const float EdgeMargin = 12f;
}

/// <summary>The colours of a button: its face from top to bottom and its lip.</summary>
public readonly record struct ButtonColors(Color Top, Color Bottom, Color Lip, Color Text)
{
    public static readonly ButtonColors Green = new(Color.FromHex("#7ED957"), Color.FromHex("#4FB83A"), Color.FromHex("#2F8A25"), Color.White);
    public static readonly ButtonColors Orange = new(Color.FromHex("#FFC04D"), Color.FromHex("#FF9A2E"), Color.FromHex("#C96A12"), Color.White);
    public static readonly ButtonColors Blue = new(Color.FromHex("#5EC2FF"), Color.FromHex("#3196E8"), Color.FromHex("#1F66A8"), Color.White);
    public static readonly ButtonColors Red = new(Color.FromHex("#FF7A6E"), Color.FromHex("#EE4A45"), Color.FromHex("#A82C2A"), Color.White);
    public static readonly ButtonColors Purple = new(Color.FromHex("#B58CFF"), Color.FromHex("#8A5CF0"), Color.FromHex("#5B38A8"), Color.White);
    /// <summary>
    /// The one set with dark text, since white would not read on a pale face. The text colour
    /// repeats the value of Style.Ink, so change both together.
    /// </summary>
    public static readonly ButtonColors Cream = new(Color.FromHex("#FFFFFF"), Color.FromHex("#F4E6CC"), Color.FromHex("#CFAE7E"), Color.FromHex("#4A3426"));
    public static readonly ButtonColors Grey = new(Color.FromHex("#D6D6D6"), Color.FromHex("#B9B9B9"), Color.FromHex("#8E8E8E"), Color.White);
}
