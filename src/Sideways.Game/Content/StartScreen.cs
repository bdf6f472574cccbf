using Sideways.Engine;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game.Content;

/// <summary>
/// The launch scene's menu logic around <see cref="InitialSettings"/>: on a later launch the presets hide behind
/// "Start over" and a confirmation that says what a preset resets; on the first launch it measures the title
/// scene's frame rate for two seconds and marks the preset it recommends for this computer.
/// </summary>
public sealed class StartScreen : Behaviour
{
    /// <summary>Frame rates at or above these recommend Ultra, then Medium; below, Low.</summary>
    public const float UltraFps = 50f, MediumFps = 30f;
    public const float MeasureSeconds = 2f;
    /// <summary>The first frames carry start-up work (compiling, uploading meshes), not the scene's real cost.</summary>
    public const float SettleSeconds = 0.3f;

    public InitialSettings? Settings;
    public SceneObject? Presets;
    public SceneObject? Confirm;
    public SceneObject? BackButton;
    /// <summary>The "Recommended" badge of each preset, Low, Medium, Ultra.</summary>
    public SceneObject[] Badges = [];
    public Label? Measure;
    public QuitPrompt? Prompt;

    public string MeasuredText = "This computer draws the title scene at {0} frames a second.";
    public string MeasuredTextAlternative = "Bu bilgisayar başlık sahnesini saniyede {0} kare çiziyor.";

    /// <summary>The preset recommended for this computer once measured (0 Low, 1 Medium, 2 Ultra), or -1.</summary>
    public int Recommended = -1;
    public float MeasuredFps;

    private float clock, windowStart;
    private int frames;

    public static int Recommend(float fps) => fps >= UltraFps ? 2 : fps >= MediumFps ? 1 : 0;

    protected override void OnStart()
    {
        bool before = Settings?.SetUpBefore ?? false;
        Presets?.SetActive(!before);
        BackButton?.SetActive(before);
        Confirm?.SetActive(false);
        foreach (var badge in Badges) badge.SetActive(false);
        if (Prompt is not null) Prompt.Back = Back;
    }

    protected override void OnTick()
    {
        if (Recommended >= 0) return;
        // Real time: the frame rate is what the player sees, whatever the game's time scale.
        float dt = GameTime.UnscaledDelta;
        clock += dt;
        if (clock <= SettleSeconds) return;
        // The window opens at the end of the first settled frame; every later frame adds one interval.
        if (frames++ == 0) { windowStart = clock; return; }
        if (clock < MeasureSeconds) return;
        MeasuredFps = (frames - 1) / MathF.Max(1e-3f, clock - windowStart);
        Recommended = Recommend(MeasuredFps);
        for (int i = 0; i < Badges.Length; i++) Badges[i].SetActive(i == Recommended);
        if (Measure is not null)
        {
            bool turkish = Services.Prefs.GetInt(PrefKeys.Language) == 0;
            string rate = MathF.Round(MeasuredFps).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Measure.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, turkish ? MeasuredTextAlternative : MeasuredText, rate);
        }
    }

    /// <summary>"Start over": asks first, because a preset puts money, ride heights and tilts back.</summary>
    public void StartOver() => Confirm?.SetActive(true);

    /// <summary>"Yes, start over": the presets come out; nothing is written until one is picked.</summary>
    public void ConfirmStartOver()
    {
        Confirm?.SetActive(false);
        Settings?.Okey?.SetActive(false);
        Presets?.SetActive(true);
    }

    /// <summary>"Cancel" on the confirmation.</summary>
    public void CancelStartOver() => Confirm?.SetActive(false);

    /// <summary>"Back" from the presets to "Continue", for a player who set the game up before.</summary>
    public void BackToContinue()
    {
        Presets?.SetActive(false);
        Settings?.Okey?.SetActive(true);
    }

    /// <summary>Esc closes the open sub-panel before it asks to quit.</summary>
    private bool Back()
    {
        if (Confirm is not null && Confirm.ActiveSelf) { CancelStartOver(); return true; }
        if ((Settings?.SetUpBefore ?? false) && Presets is not null && Presets.ActiveSelf) { BackToContinue(); return true; }
        return false;
    }
}
