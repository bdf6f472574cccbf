namespace Sideways.Engine;

/// <summary>An RGBA8 image made in code; the backend uploads it on first use and after changes.</summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Name = name;
    }

    private byte[]? pixels;
    private Func<float, float, Color>? painter;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Rows from the top, four bytes (RGBA) a pixel. A generated texture paints them on first read.</summary>
    public byte[] Pixels
    {
        get
        {
            if (pixels is not null) return pixels;
            pixels = new byte[Width * Height * 4];
            if (painter is { } paint)
            {
                painter = null;
                for (int y = 0; y < Height; y++)
                    for (int x = 0; x < Width; x++)
                        SetPixel(x, y, paint((x + 0.5f) / Width, (y + 0.5f) / Height));
            }
            return pixels;
        }
    }

    /// <summary>True once the pixels exist: a generated texture nobody drew (a run without a window) never paints them.</summary>
    public bool IsPainted => pixels is not null;
    public bool Repeat { get; set; } = true;
    public bool Smooth { get; set; } = true;
    public int Version { get; private set; }
    public object? BackendHandle { get; set; }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        var p = Pixels;
        p[i] = c.R8; p[i + 1] = c.G8; p[i + 2] = c.B8; p[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        var p = Pixels;
        return new Color(p[i] / 255f, p[i + 1] / 255f, p[i + 2] / 255f, p[i + 3] / 255f);
    }

    /// <summary>Call after changing pixels so the backend uploads them again.</summary>
    public void Apply() { Version++; Applied++; }

    /// <summary>Counts <see cref="Apply"/> calls on any texture: while it holds, no texture changed.</summary>
    internal static int Applied;

    /// <summary>
    /// Fills every pixel from a function of normalised coordinates (u right, v down), when the pixels are first read:
    /// only a picture needs them. The function must not depend on anything that changes before then.
    /// </summary>
    public static Texture Generate(int width, int height, Func<float, float, Color> pixel, string name = "generated")
    {
        ArgumentNullException.ThrowIfNull(pixel);
        var t = new Texture(width, height, name) { painter = pixel };
        t.Apply();
        return t;
    }
}
