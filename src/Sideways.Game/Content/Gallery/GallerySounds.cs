/*
 * Lays out one button per clip in two columns, each with its own AudioSource, and derives the
 * panel height from the same clip count.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>Fills the gallery's sound panel: a button per synthesised clip that plays it (loops toggle).</summary>
public static class GallerySounds
{
    public static void Build(Component panel)
    {
        var names = Sounds.Names;
        const float w = 110f, hgt = 34f;
        for (int i = 0; i < names.Count; i++)
        {
            string clip = names[i];
            // Clip 3 lands in column 1, row 1: x = 16 + 118 = 134, y = -58 - 40 = -98.
            var pos = new Vector2(16f + (i % 2) * (w + 8f), -58f - (i / 2) * (hgt + 6f));
            var button = UiFactory.Button(panel, "Play " + clip, clip, pos, new Vector2(w, hgt), new Vector2(0f, 1f), fontSize: 16f);
            var source = button.SceneObject.AddComponent<AudioSource>();
            source.Clip = Sounds.Get(clip);
            source.Loop = source.Clip.Loopable;
            source.Volume = 0.8f;
            var label = button.GetComponentInChildren<Label>()!;
            button.Clicked += () =>
            {
                if (source.IsPlaying && source.Loop) source.Stop();
                else source.Play();
                // Read after the toggle, so the accent colour marks a loop that is now playing;
                // one-shot clips keep the plain colour.
                label.Color = source.IsPlaying && source.Loop ? UiTheme.Accent : UiTheme.Text;
            };
        }
    }

    /// <summary>Height the panel needs for every clip button.</summary>
    public static float PanelHeight => 64f + (Sounds.Names.Count + 1) / 2 * 40f;
}
