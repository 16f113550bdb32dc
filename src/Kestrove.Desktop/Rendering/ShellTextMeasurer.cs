using Kestrove.Engine.UI;

namespace Kestrove.Desktop.Rendering;

/// <summary>
/// The engine's text measurer in the window: widths are the sums of the whole-pixel glyph advances the
/// renderer's fonts draw with at that pixel size (main font and Chinese fallback alike), so a layout made
/// through it is exactly as wide as what is drawn.
/// </summary>
internal sealed class ShellTextMeasurer : ITextMeasurer
{
    private readonly FontCache _fonts;

    public ShellTextMeasurer(FontCache fonts) { _fonts = fonts; }

    public float Width(ReadOnlySpan<char> text, float pixelSize, bool bold) => _fonts.Measure(text, bold, pixelSize);

    public float LineHeight(float pixelSize) => pixelSize * TextMetrics.LineSpacing;

    public override string ToString() => "ShellTextMeasurer";
}
