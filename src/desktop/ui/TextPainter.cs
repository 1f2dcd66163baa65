using System.Numerics;
using System.Text;
using CityDrive.Platform;
using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace CityDrive.Desktop.Ui;

/// <summary>
/// Lays out and draws text in screen pixels: lines split on '\n', each aligned in its box, the
/// block centred vertically. Works on codepoints in a reused buffer, so drawing allocates nothing.
/// </summary>
internal sealed unsafe class TextPainter
{
    private const float LineSpacing = 1.2f;

    private readonly Fonts _fonts;
    private int[] _codepoints = new int[256];

    public TextPainter(Fonts fonts) => _fonts = fonts;

    public void Draw(string text, Rect box, float pixelSize, bool bold, TextAlignment alignment, RlColor color)
    {
        if (text.Length == 0 || pixelSize < 1f || color.A == 0) return;
        RlFont font = _fonts.Get(bold, pixelSize);
        float spacing = Spacing(pixelSize);
        int count = Decode(text);
        int lines = 1;
        for (int i = 0; i < count; i++)
        {
            if (_codepoints[i] == '\n') lines++;
        }
        float lineHeight = pixelSize * LineSpacing;
        float y = box.Y + (box.Height - (lines - 1) * lineHeight - pixelSize) / 2f;
        int start = 0;
        fixed (int* codepoints = _codepoints)
        {
            while (start <= count)
            {
                int end = start;
                while (end < count && codepoints[end] != '\n') end++;
                int length = end - start;
                if (length > 0)
                {
                    float width = Measure(font, codepoints + start, length, pixelSize, spacing);
                    float x = alignment switch
                    {
                        TextAlignment.Left => box.X,
                        TextAlignment.Right => box.X + box.Width - width,
                        _ => box.X + (box.Width - width) / 2f,
                    };
                    // Whole pixels: glyphs rasterised at this size land exactly on the screen's grid.
                    var position = new Vector2(MathF.Round(x), MathF.Round(y));
                    Raylib.DrawTextCodepoints(font, codepoints + start, length, position, pixelSize, spacing, color);
                }
                y += lineHeight;
                start = end + 1;
            }
        }
    }

    /// <summary>Width in pixels of one line of text.</summary>
    public float Measure(string text, float pixelSize, bool bold)
    {
        if (text.Length == 0) return 0f;
        int count = Decode(text);
        fixed (int* codepoints = _codepoints)
        {
            return Measure(_fonts.Get(bold, pixelSize), codepoints, count, pixelSize, Spacing(pixelSize));
        }
    }

    private float Spacing(float pixelSize) => _fonts.UsesBuiltInFont ? pixelSize / 10f : 0f;

    /// <summary>Advances the same way raylib's text drawing does, so alignment matches what is drawn.</summary>
    private static float Measure(RlFont font, int* codepoints, int count, float pixelSize, float spacing)
    {
        float scale = pixelSize / font.BaseSize;
        float width = 0f;
        for (int i = 0; i < count; i++)
        {
            int glyph = Raylib.GetGlyphIndex(font, codepoints[i]);
            int advance = font.Glyphs[glyph].AdvanceX;
            width += (advance != 0 ? advance : font.Recs[glyph].Width) * scale;
        }
        return width + spacing * Math.Max(count - 1, 0);
    }

    private int Decode(string text)
    {
        if (_codepoints.Length < text.Length) _codepoints = new int[Math.Max(text.Length, _codepoints.Length * 2)];
        int count = 0;
        foreach (Rune rune in text.EnumerateRunes()) _codepoints[count++] = rune.Value;
        return count;
    }
}
