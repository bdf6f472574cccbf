using Raylib_cs;
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Window.Tests;

/// <summary>A decoded PNG as RGB bytes, rows from the top.</summary>
internal sealed unsafe class Picture
{
    private readonly byte[] rgb;

    public int Width { get; }
    public int Height { get; }

    public Picture(string path)
    {
        // Decoding needs no window: raylib's image loader runs on the CPU.
        var image = Raylib.LoadImage(path);
        if (image.Data == null) throw new InvalidDataException($"'{path}' is not a readable image.");
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            Width = image.Width;
            Height = image.Height;
            rgb = new Span<byte>(image.Data, Width * Height * 3).ToArray();
        }
        finally { Raylib.UnloadImage(image); }
    }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 3;
            return (rgb[i], rgb[i + 1], rgb[i + 2]);
        }
    }

    /// <summary>Pixels in a rectangle (x, y from the top-left) that pass a test.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var (r, g, b) = this[x, y];
                if (test(r, g, b)) n++;
            }
        return n;
    }

    /// <summary>Pixels that pass a test inside a rectangle of the reference canvas, scaled to this picture.</summary>
    public int Count(GalleryScene.Area a, Func<byte, byte, byte, bool> test)
    {
        float s = Height / Canvas.ReferenceHeight;
        return Count((int)(a.X * s), (int)(a.Y * s), (int)(a.Right * s), (int)(a.Bottom * s), test);
    }

    public int DistinctColours(int step)
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < Height; y += step)
            for (int x = 0; x < Width; x += step)
            {
                var (r, g, b) = this[x, y];
                seen.Add(r << 16 | g << 8 | b);
            }
        return seen.Count;
    }
}
