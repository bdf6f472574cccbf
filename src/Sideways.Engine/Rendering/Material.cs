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

    /// <summary>Bumped on every change of the look, so a renderer keeps what it worked out from it until then.</summary>
    internal int Version;
    public Color Color { get => color; set { color = value; Version++; } }
    private Color color = Color.White;
    /// <summary>Light the surface gives off by itself (lamps); added after lighting.</summary>
    public Color Emission { get => emission; set { emission = value; Version++; } }
    private Color emission = Color.Black;
    public Texture? Texture { get => texture; set { texture = value; Version++; } }
    private Texture? texture;
    /// <summary>Texture coordinate offset, for scrolling surfaces such as water.</summary>
    public Vector2 TextureOffset { get => textureOffset; set { textureOffset = value; Version++; } }
    private Vector2 textureOffset;
    public Vector2 TextureScale { get => textureScale; set { textureScale = value; Version++; } }
    private Vector2 textureScale = Vector2.One;
    /// <summary>Drawn without lighting or fog (sky, glows).</summary>
    public bool Unlit { get => unlit; set { unlit = value; Version++; } }
    private bool unlit;
    /// <summary>Blended with what lies behind, by the colour's alpha.</summary>
    public bool Transparent { get => transparent; set { transparent = value; Version++; } }
    private bool transparent;
    /// <summary>Shininess of the specular highlight, 0 for matte.</summary>
    public float Specular { get => specular; set { specular = value; Version++; } }
    private float specular = 0.2f;
    /// <summary>
    /// Above 0, the texture's texels with alpha below 1 give off warm light (lit windows at night), this strong
    /// at alpha 0; the surface itself stays opaque. 0 reads the texture's alpha as usual.
    /// </summary>
    public float TextureGlow { get => textureGlow; set { textureGlow = value; Version++; } }
    private float textureGlow;

    public Material Clone(string? name = null) => new(name ?? Name + " (copy)")
    {
        Color = Color, Emission = Emission, Texture = Texture, TextureOffset = TextureOffset,
        TextureScale = TextureScale, Unlit = Unlit, Transparent = Transparent, Specular = Specular, TextureGlow = TextureGlow,
    };
}
