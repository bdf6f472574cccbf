using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Sideways.Engine.Raylib;

/// <summary>
/// A TTF face loaded once at a large size (drawn scaled), with its advances kept on our side so layout
/// and measuring cost no native calls and no allocation.
/// </summary>
internal sealed unsafe class UiFont
{
    public const int LoadSize = 64;
    public const float LineSpacing = 1.15f;

    /// <summary>ASCII, Latin-1, the Turkish letters and the common typographic marks.</summary>
    private const string Extra = "ŞşĞğİıÖöÜüÇç–—‘’“”•…€←→↑↓";

    public Font Font;
    private readonly Dictionary<int, float> advances = new();
    private float fallbackAdvance;
    private readonly bool loaded;

    public UiFont(string path)
    {
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 160; c < 256; c++) codepoints.Add(c);
        foreach (var r in Extra.EnumerateRunes())
            if (!codepoints.Contains(r.Value)) codepoints.Add(r.Value);
        if (File.Exists(path))
        {
            var cps = codepoints.ToArray();
            Font = LoadFontEx(path, LoadSize, cps, cps.Length);
            loaded = Font.GlyphCount > 0 && Font.Texture.Id != 0;
        }
        if (!loaded)
        {
            Log.Error($"Cannot load the font '{path}'; using the built-in one (ASCII only).");
            Font = GetFontDefault();
        }
        else
        {
            // Mipmaps keep small text from shimmering when the big atlas is drawn scaled down.
            GenTextureMipmaps(ref Font.Texture);
            SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
        }
        for (int i = 0; i < Font.GlyphCount; i++)
        {
            var g = Font.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width;
            advances[g.Value] = adv;
            if (g.Value == '?') fallbackAdvance = adv;
        }
    }

    /// <summary>Width of one line at a font size, in the same units as the size.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0f;
        foreach (var r in text.EnumerateRunes()) w += Advance(r.Value);
        return w * size / Font.BaseSize;
    }

    private float Advance(int codepoint) => advances.TryGetValue(codepoint, out var a) ? a : fallbackAdvance;

    public void Unload()
    {
        if (loaded) UnloadFont(Font);
    }
}

/// <summary>
/// A label's text encoded for drawing: UTF-8 lines, each ending in a zero byte, with their widths.
/// Kept in <see cref="Label.BackendHandle"/> and rebuilt only when the text, size or wrap width changes.
/// </summary>
internal sealed class LabelLayout
{
    public int Version = -1;
    public float FontSize = -1f;
    public float WrapWidth = -1f;
    public bool Wrap;
    public UiFont? Face;
    public byte[] Utf8 = new byte[64];
    public int[] LineStart = new int[4];
    public float[] LineWidth = new float[4];
    public int LineCount;

    /// <summary>Room for a one-line text of this many characters, encoded.</summary>
    public void Reserve(int chars)
    {
        int need = Encoding.UTF8.GetMaxByteCount(chars) + 1;
        if (need > Utf8.Length) Array.Resize(ref Utf8, need);
    }

    public bool IsCurrent(Label l, UiFont face, float width) =>
        Version == l.Version && FontSize == l.FontSize && Wrap == l.Wrap && Face == face && (!l.Wrap || WrapWidth == width);

    public void Build(Label l, UiFont face, float width)
    {
        Version = l.Version; FontSize = l.FontSize; Wrap = l.Wrap; WrapWidth = width; Face = face;
        LineCount = 0;
        int bytes = 0;
        var text = l.Chars;
        float size = l.FontSize;
        int p = 0;
        while (p <= text.Length)
        {
            int nl = text[p..].IndexOf('\n');
            int end = nl < 0 ? text.Length : p + nl;
            var para = text[p..end];
            if (para.Length > 0 && para[^1] == '\r') para = para[..^1];
            if (!l.Wrap) AddLine(para, face, size, ref bytes);
            else WrapParagraph(para, face, size, width, ref bytes);
            if (nl < 0) break;
            p = end + 1;
        }
    }

    private void WrapParagraph(ReadOnlySpan<char> para, UiFont face, float size, float width, ref int bytes)
    {
        float space = face.Measure(" ", size);
        int lineStart = 0, lineEnd = 0;
        float lineW = 0f;
        int i = 0;
        while (i < para.Length)
        {
            while (i < para.Length && para[i] == ' ') i++;
            int wordStart = i;
            while (i < para.Length && para[i] != ' ') i++;
            if (wordStart == i) break;
            float wordW = face.Measure(para[wordStart..i], size);
            if (lineEnd > lineStart && lineW + space + wordW > width)
            {
                AddLine(para[lineStart..lineEnd], face, size, ref bytes);
                lineStart = wordStart;
                lineW = wordW;
            }
            else
            {
                if (lineEnd == lineStart) { lineStart = wordStart; lineW = wordW; }
                else lineW += space * (wordStart - lineEnd) + wordW;
            }
            lineEnd = i;
        }
        AddLine(para[lineStart..lineEnd], face, size, ref bytes);
    }

    private void AddLine(ReadOnlySpan<char> line, UiFont face, float size, ref int bytes)
    {
        int need = bytes + Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (need > Utf8.Length) Array.Resize(ref Utf8, Math.Max(need, Utf8.Length * 2));
        if (LineCount == LineStart.Length)
        {
            Array.Resize(ref LineStart, LineCount * 2);
            Array.Resize(ref LineWidth, LineCount * 2);
        }
        LineStart[LineCount] = bytes;
        LineWidth[LineCount] = face.Measure(line, size);
        LineCount++;
        bytes += Encoding.UTF8.GetBytes(line, Utf8.AsSpan(bytes));
        Utf8[bytes++] = 0;
    }
}
