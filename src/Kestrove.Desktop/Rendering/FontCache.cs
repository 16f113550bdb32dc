using System.Numerics;
using Raylib_cs;
using Kestrove.Engine.Services;
using Font = Raylib_cs.Font;

namespace Kestrove.Desktop.Rendering;

/// <summary>
/// DejaVu Sans (regular and bold, shipped in Fonts/ next to the executable) rasterised at each pixel size
/// the UI asks for, so text is drawn at its own size and stays sharp. The glyph set starts with Latin and
/// common symbols and grows when a text needs a character the set lacks (the fonts are then made again).
/// Without the font files it falls back to the library's built-in font and says so once.
/// </summary>
internal sealed class FontCache : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private readonly Dictionary<(bool bold, int size), Font> _fonts = new();
    private readonly SortedSet<int> _codepoints = new();
    private readonly HashSet<int> _refused = new();
    private readonly string? _regular;
    private readonly string? _bold;
    private bool _stale;

    public FontCache()
    {
        _regular = Locate(RegularFile);
        _bold = Locate(BoldFile) ?? _regular;
        if (_regular == null) Log.Warning($"font '{RegularFile}' not found next to the executable; using the built-in font");
        for (int c = 32; c <= 126; c++) _codepoints.Add(c);
        for (int c = 160; c <= 383; c++) _codepoints.Add(c);
        foreach (int c in "–—‘’“”•…‰€™←↑→↓√✓✔✕✗★☆♥·×÷°±−∞≤≥")
            _codepoints.Add(c);
    }

    private static string? Locate(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Fonts", file);
        return File.Exists(path) ? path : null;
    }

    /// <summary>Makes sure every character of the text has a glyph (when the font file has one).</summary>
    public void Require(string text)
    {
        if (_regular == null) return;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp < 32 || _codepoints.Contains(cp) || _refused.Contains(cp)) continue;
            if (_codepoints.Count >= 4096)
            {
                _refused.Add(cp);
                continue;
            }
            _codepoints.Add(cp);
            _stale = true;
        }
    }

    /// <summary>Call before a frame's text: fonts made with too few glyphs are dropped and made again on use.</summary>
    public void BeginFrame()
    {
        if (!_stale) return;
        _stale = false;
        UnloadAll();
    }

    private void UnloadAll()
    {
        var builtIn = Raylib.GetFontDefault();
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != builtIn.Texture.Id) Raylib.UnloadFont(f);
        _fonts.Clear();
    }

    public Font Get(bool bold, float pixelSize)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), 4, 256);
        if (_fonts.TryGetValue((bold, size), out var font)) return font;
        var file = bold ? _bold : _regular;
        if (file == null)
        {
            font = Raylib.GetFontDefault();
        }
        else
        {
            var cps = _codepoints.ToArray();
            // Accented capitals stand taller than the em box; the library warns about each, which says nothing useful.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            font = Raylib.LoadFontEx(file, size, cps, cps.Length);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.IsFontValid(font))
            {
                Log.Warning($"font '{file}' could not be loaded at {size} px; using the built-in font");
                font = Raylib.GetFontDefault();
            }
            else
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            }
        }
        _fonts[(bold, size)] = font;
        return font;
    }

    public static Vector2 Measure(Font font, string text, float pixelSize) => Raylib.MeasureTextEx(font, text, pixelSize, 0f);

    public void Dispose() => UnloadAll();
}
