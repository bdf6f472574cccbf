using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>Fills the gallery's sound panel: a play button per synthesised clip.</summary>
public static class GallerySounds
{
    public static void Build(Component panel)
    {
        UiFactory.Label(panel, "Sounds Pending", "(no sounds yet)", new Vector2(16f, -60f), new Vector2(228f, 32f), new Vector2(0f, 1f), 18f, TextAlign.MiddleLeft);
    }
}
