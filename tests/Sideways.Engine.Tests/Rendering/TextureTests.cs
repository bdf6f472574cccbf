/*
 * Checks that a generated texture runs its painter only when pixels are read, and that later reads
 * and writes use the stored pixels.
 */
namespace Sideways.Engine.Tests.Rendering;

public sealed class TextureTests
{
    [Fact]
    public void A_generated_texture_is_painted_once_when_its_pixels_are_first_read()
    {
        int calls = 0;
        var t = Texture.Generate(4, 2, (u, v) => { calls++; return new Color(u, v, 0f); });
        Assert.False(t.IsPainted);
        Assert.Equal(0, calls);

        // Pixel centres: u runs 0.125 .. 0.875 left to right, v 0.25 and 0.75 top to bottom.
        Assert.Equal(new Color(0.125f, 0.25f, 0f).R8, t.GetPixel(0, 0).R8);
        Assert.Equal(new Color(0.875f, 0.75f, 0f).G8, t.GetPixel(3, 1).G8);
        Assert.Equal(8, calls);
        t.SetPixel(1, 1, Color.White);
        Assert.Equal(4 * 2 * 4, t.Pixels.Length);
        // Row 1 of a 4-wide texture, column 1, four bytes a pixel: byte 20 is its red.
        Assert.Equal(255, t.Pixels[(1 * 4 + 1) * 4]);
        Assert.Equal(8, calls);
    }
}
