using System.Runtime.InteropServices;
using Raylib_cs;
using Kestrove.Engine.Services;
using Font = Raylib_cs.Font;

namespace Kestrove.Desktop.Rendering;

/// <summary>
/// The UI's fonts, rasterised at each whole pixel size the UI draws at, so text stays sharp: DejaVu Sans
/// (regular and bold) for every glyph it has, and the Chinese subset "Kestrove CJK" (made from Noto Sans CJK
/// SC, fitted to DejaVu's em and baseline) for the ones it lacks. Both fonts' glyphs of one size live in one
/// atlas, so a text mixes them freely and is drawn and measured in one go.
///
/// A size starts with Latin and common symbols; other characters are rasterised the first time a text at
/// that size is measured or drawn with them, so atlases hold only what is shown. A size unused for a while
/// is dropped, and a size holds at most <see cref="MaxGlyphsPerSize"/> glyphs (later ones show as "?").
/// Characters neither font has show as "?", as the library does. Without the font files it falls back to
/// the library's built-in font and says so once.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    public const string CjkRegularFile = "KestroveCJK-Regular.otf";
    public const string CjkBoldFile = "KestroveCJK-Bold.otf";
    public const int MinPixels = 4;
    public const int MaxPixels = 256;
    public const int MaxGlyphsPerSize = 3000;
    private const int Padding = 4;
    private const int UnusedFramesBeforeDrop = 600;

    private static readonly int[] s_baseSet = BaseSet();

    private readonly FontFile?[] _main = new FontFile?[2];
    private readonly FontFile?[] _fallback = new FontFile?[2];
    private readonly Dictionary<(bool bold, int size), Strike> _strikes = new();
    private readonly List<Font> _retired = new();
    private readonly List<(bool, int)> _drop = new();
    private bool _warnedFull;
    private long _frame;

    public FontCache()
    {
        _main[0] = FontFile.Open(RegularFile);
        _main[1] = FontFile.Open(BoldFile) ?? _main[0];
        _fallback[0] = FontFile.Open(CjkRegularFile);
        _fallback[1] = FontFile.Open(CjkBoldFile) ?? _fallback[0];
        if (_main[0] == null) Log.Warning($"font '{RegularFile}' not found next to the executable; using the built-in font");
        else if (_fallback[0] == null) Log.Warning($"font '{CjkRegularFile}' not found next to the executable; Chinese text shows as '?'");
    }

    /// <summary>True when the real fonts are there (else every size is the built-in font).</summary>
    public bool HasFonts => _main[0] != null;

    /// <summary>The whole pixel size a font is made at for this asked size.</summary>
    public static int PixelsFor(float pixelSize) => Math.Clamp((int)MathF.Round(pixelSize), MinPixels, MaxPixels);

    private static int[] BaseSet()
    {
        var set = new SortedSet<int>();
        for (int c = 32; c <= 126; c++) set.Add(c);
        for (int c = 160; c <= 383; c++) set.Add(c);
        foreach (char c in "–—‘’“”•…‰€™←↑→↓√✓✔✕✗★☆♥·×÷°±−∞≤≥") set.Add(c);
        return set.ToArray();
    }

    /// <summary>Makes sure every character of the text has its glyph at this size.</summary>
    public void Require(string text, bool bold, float pixelSize)
    {
        if (!HasFonts) return;
        GetStrike(bold, PixelsFor(pixelSize)).Require(text.AsSpan());
    }

    /// <summary>Call once a frame before any text: frees atlases replaced during the last frame and drops sizes long unused.</summary>
    public void BeginFrame()
    {
        _frame++;
        foreach (var f in _retired) FreeAtlas(f);
        _retired.Clear();
        _drop.Clear();
        foreach (var (key, strike) in _strikes)
            if (_frame - strike.LastUsed > UnusedFramesBeforeDrop) _drop.Add(key);
        foreach (var key in _drop)
        {
            _strikes[key].Dispose(_retired);
            _strikes.Remove(key);
        }
    }

    /// <summary>The font to draw with at this size (its atlas holds every glyph measured or required at that size so far).</summary>
    public Font Get(bool bold, float pixelSize)
    {
        if (!HasFonts) return Raylib.GetFontDefault();
        return GetStrike(bold, PixelsFor(pixelSize)).Atlas(_retired);
    }

    /// <summary>Width in pixels of one line of text drawn at this size: the same sum of whole-pixel advances the library draws with.</summary>
    public float Measure(ReadOnlySpan<char> text, bool bold, float pixelSize)
    {
        if (text.IsEmpty || pixelSize <= 0f) return 0f;
        if (!HasFonts)
        {
            var builtIn = Raylib.GetFontDefault();
            return Raylib.MeasureTextEx(builtIn, text.ToString(), pixelSize, 0f).X; // drawn with no extra spacing too
        }
        var strike = GetStrike(bold, PixelsFor(pixelSize));
        strike.Require(text);
        int sum = 0;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32) sum += strike.Advance(rune.Value);
        return sum * pixelSize / strike.Size;
    }

    /// <summary>Glyphs held at each size (for tests and the log).</summary>
    public IReadOnlyDictionary<(bool bold, int size), int> GlyphCounts => _strikes.ToDictionary(kv => kv.Key, kv => kv.Value.Count);

    private Strike GetStrike(bool bold, int size)
    {
        var key = (bold, size);
        if (!_strikes.TryGetValue(key, out var strike))
        {
            int i = bold ? 1 : 0;
            strike = new Strike(this, _main[i]!, _fallback[i], size);
            strike.Require(s_baseSet);
            _strikes[key] = strike;
        }
        strike.LastUsed = _frame;
        return strike;
    }

    private void WarnFull(int size)
    {
        if (_warnedFull) return;
        _warnedFull = true;
        Log.Warning($"font atlas at {size} px is full ({MaxGlyphsPerSize} glyphs); further characters show as '?'");
    }

    /// <summary>Frees an atlas made here (never one of the library's own fonts: its glyph images belong to the strike).</summary>
    private static void FreeAtlas(Font f)
    {
        if (f.Texture.Id != 0) Raylib.UnloadTexture(f.Texture);
        if (f.Recs != null) Raylib.MemFree(f.Recs);
        if (f.Glyphs != null) Raylib.MemFree(f.Glyphs);
    }

    public void Dispose()
    {
        foreach (var strike in _strikes.Values) strike.Dispose(_retired);
        _strikes.Clear();
        foreach (var f in _retired) FreeAtlas(f);
        _retired.Clear();
        foreach (var file in _main.Concat(_fallback).Distinct()) file?.Dispose();
    }

    /// <summary>A font file's bytes, kept pinned for the rasteriser.</summary>
    private sealed class FontFile : IDisposable
    {
        private GCHandle _pin;

        private FontFile(string path, byte[] data)
        {
            Path = path;
            Data = data;
            _pin = GCHandle.Alloc(data, GCHandleType.Pinned);
        }

        public string Path { get; }
        public byte[] Data { get; }
        public byte* Pointer => (byte*)_pin.AddrOfPinnedObject();

        public static FontFile? Open(string file)
        {
            var path = System.IO.Path.Combine(AppContext.BaseDirectory, "Fonts", file);
            if (!File.Exists(path)) return null;
            try
            {
                return new FontFile(path, File.ReadAllBytes(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"font '{path}' could not be read: {e.Message}");
                return null;
            }
        }

        public void Dispose()
        {
            if (_pin.IsAllocated) _pin.Free();
        }
    }

    /// <summary>One weight at one pixel size: its rasterised glyphs and the atlas made from them.</summary>
    private sealed class Strike
    {
        private readonly FontCache _owner;
        private readonly FontFile _main;
        private readonly FontFile? _fallback;
        private readonly Dictionary<int, GlyphInfo> _glyphs = new();
        private readonly HashSet<int> _missing = new();
        private readonly List<(IntPtr glyphs, int count)> _batches = new();
        private readonly List<int> _wanted = new();
        private Font _atlas;
        private bool _hasAtlas;
        private bool _stale = true;

        public Strike(FontCache owner, FontFile main, FontFile? fallback, int size)
        {
            _owner = owner;
            _main = main;
            _fallback = fallback;
            Size = size;
        }

        public int Size { get; }
        public long LastUsed { get; set; }
        public int Count => _glyphs.Count;

        public void Require(ReadOnlySpan<char> text)
        {
            _wanted.Clear();
            foreach (var rune in text.EnumerateRunes())
            {
                int cp = rune.Value;
                if (cp >= 32 && !_glyphs.ContainsKey(cp) && !_missing.Contains(cp) && !_wanted.Contains(cp)) _wanted.Add(cp);
            }
            if (_wanted.Count > 0) Load(_wanted.ToArray());
        }

        public void Require(int[] codepoints) => Load(codepoints.Where(cp => !_glyphs.ContainsKey(cp) && !_missing.Contains(cp)).ToArray());

        /// <summary>Rasterises the code points from the main font, and the ones it lacks from the fallback.</summary>
        private void Load(int[] codepoints)
        {
            if (codepoints.Length == 0) return;
            int room = MaxGlyphsPerSize - _glyphs.Count;
            if (codepoints.Length > room)
            {
                _owner.WarnFull(Size);
                foreach (var cp in codepoints.Skip(Math.Max(0, room))) _missing.Add(cp);
                codepoints = codepoints.Take(Math.Max(0, room)).ToArray();
                if (codepoints.Length == 0) return;
            }
            var lacking = Rasterise(_main, codepoints);
            if (lacking.Count > 0 && _fallback != null) lacking = Rasterise(_fallback, lacking.ToArray());
            foreach (var cp in lacking) _missing.Add(cp);
        }

        /// <summary>Adds the glyphs the file has; returns the code points it has no glyph for.</summary>
        private List<int> Rasterise(FontFile file, int[] codepoints)
        {
            var lacking = new List<int>();
            GlyphInfo* glyphs;
            // Accented capitals stand taller than the em box; the library warns about each, which says nothing useful.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            fixed (int* cps = codepoints)
                glyphs = Raylib.LoadFontData(file.Pointer, file.Data.Length, Size, cps, codepoints.Length, FontType.Default);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (glyphs == null)
            {
                lacking.AddRange(codepoints);
                return lacking;
            }
            _batches.Add(((IntPtr)glyphs, codepoints.Length));
            for (int i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                // The library leaves a glyph the file lacks empty: no advance and no picture.
                if (g.AdvanceX == 0 && g.Image.Width == 0) lacking.Add(codepoints[i]);
                else
                {
                    _glyphs[codepoints[i]] = g;
                    _stale = true;
                }
            }
            return lacking;
        }

        /// <summary>
        /// The advance the library draws with: the glyph's own, or its picture's width and offset when it has
        /// none; a character without a glyph is drawn as "?".
        /// </summary>
        public int Advance(int cp)
        {
            if (!_glyphs.TryGetValue(cp, out var g))
            {
                if (!_glyphs.TryGetValue('?', out g)) return 0;
            }
            return g.AdvanceX > 0 ? g.AdvanceX : g.Image.Width + g.OffsetX;
        }

        public Font Atlas(List<Font> retired)
        {
            if (_hasAtlas && !_stale) return _atlas;
            if (_hasAtlas) retired.Add(_atlas);
            _atlas = Build();
            _hasAtlas = true;
            _stale = false;
            return _atlas;
        }

        private Font Build()
        {
            int count = _glyphs.Count;
            var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
            int i = 0;
            // '?' first: the library draws unknown characters with the glyph it finds for '?', else the first one.
            if (_glyphs.TryGetValue('?', out var q)) glyphs[i++] = q;
            foreach (var (cp, g) in _glyphs)
                if (cp != '?') glyphs[i++] = g;
            Rectangle* recs = null;
            var image = Raylib.GenImageFontAtlas(glyphs, &recs, count, Size, Padding, 0);
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return new Font
            {
                BaseSize = Size,
                GlyphCount = count,
                GlyphPadding = Padding,
                Texture = texture,
                Recs = recs,
                Glyphs = glyphs,
            };
        }

        public void Dispose(List<Font> retired)
        {
            if (_hasAtlas) retired.Add(_atlas);
            _hasAtlas = false;
            // The atlas still refers to the glyph images' sizes only, so the pictures can go now.
            foreach (var (ptr, n) in _batches) Raylib.UnloadFontData((GlyphInfo*)ptr, n);
            _batches.Clear();
            _glyphs.Clear();
        }
    }
}
