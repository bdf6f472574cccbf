using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Surface look: colour, emission, an optional texture with offset and scale. Shared between
/// renderers unless a renderer asks for its own copy.
/// </summary>
public sealed class Material
{
    public Material(string name = "material") { Name = name; }

    public Material(string name, Color color) : this(name) { Color = color; }

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Light the surface gives off by itself (lamps); added after lighting.</summary>
    public Color Emission { get; set; } = Color.Black;
    public Texture? Texture { get; set; }
    /// <summary>Texture coordinate offset, for scrolling surfaces such as water.</summary>
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    /// <summary>Drawn without lighting or fog (sky, glows).</summary>
    public bool Unlit { get; set; }
    /// <summary>Blended with what lies behind, by the colour's alpha.</summary>
    public bool Transparent { get; set; }
    /// <summary>Shininess of the specular highlight, 0 for matte.</summary>
    public float Specular { get; set; } = 0.2f;
    /// <summary>
    /// Above 0, the texture's texels with alpha below 1 give off warm light (lit windows at night), this strong
    /// at alpha 0; the surface itself stays opaque. 0 reads the texture's alpha as usual.
    /// </summary>
    public float TextureGlow { get; set; }

    public Material Clone(string? name = null) => new(name ?? Name + " (copy)")
    {
        Color = Color, Emission = Emission, Texture = Texture, TextureOffset = TextureOffset,
        TextureScale = TextureScale, Unlit = Unlit, Transparent = Transparent, Specular = Specular, TextureGlow = TextureGlow,
    };
}
