using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The on-screen driving controls: button flags ramped into smooth drive and steering values,
/// and the panel of the chosen control scheme. The car reads the values every physics step.
/// </summary>
public sealed class AndroidPhone : Behaviour
{
    private const float RampRate = 3f; // a held button reaches full travel in a third of a second

    public SceneObject? ButtonUI;
    public SceneObject? SteeringUI;
    public SceneObject? AutomaticUI;
    public SceneObject? AccelerometerUI;
    /// <summary>0 buttons, 1 on-screen wheel, 2 automatic throttle, 3 tilt.</summary>
    public int Controls;
    /// <summary>-1 full reverse .. 1 full throttle.</summary>
    public float Vertical;
    /// <summary>-1 full left .. 1 full right.</summary>
    public float Horizontal;
    public bool Gas;
    public bool Back;
    public bool Left;
    public bool Right;
    public bool HandBrake;
    public bool Brake;
    public SteeringWheel? SteeringControl;
    /// <summary>True: touch controls are live; false: keyboard and gamepad, panels hidden.</summary>
    public bool Android;

    protected override void OnStart()
    {
        SteeringControl = SceneObject.FindWithTag(Names.Steering)?.GetComponent<SteeringWheel>();
    }

    protected override void OnTick()
    {
        if (!Android)
        {
            // The tilt panel is left as the scene set it.
            ButtonUI?.SetActive(false);
            SteeringUI?.SetActive(false);
            AutomaticUI?.SetActive(false);
            return;
        }
        AndroidControls();
        VerticalStart();
        HorizontalStart();
    }

    /// <summary>Shows exactly the panel of the current scheme; an unknown scheme changes nothing.</summary>
    public void AndroidControls()
    {
        if (Controls is < 0 or > 3) return;
        ButtonUI?.SetActive(Controls == 0);
        SteeringUI?.SetActive(Controls == 1);
        AutomaticUI?.SetActive(Controls == 2);
        AccelerometerUI?.SetActive(Controls == 3);
    }

    /// <summary>Advances the drive ramp by one frame.</summary>
    public void VerticalStart()
    {
        float step = RampRate * GameTime.Delta;
        if (Gas) Vertical = MathX.Clamp(Vertical + step, 0f, 1f);
        else if (Back) Vertical = MathX.Clamp(Vertical - step, -1f, 0f);
        else Vertical = ReturnToZero(Vertical, step);
    }

    /// <summary>Advances the steering ramp by one frame; left wins over right.</summary>
    public void HorizontalStart()
    {
        float step = RampRate * GameTime.Delta;
        if (Left) Horizontal = MathX.Clamp(Horizontal - step, -1f, 0f);
        else if (Right) Horizontal = MathX.Clamp(Horizontal + step, 0f, 1f);
        else Horizontal = ReturnToZero(Horizontal, step);
    }

    private static float ReturnToZero(float v, float step)
    {
        if (v < 0f) { v += step; if (v > 0f) v = 0f; }
        else if (v > 0f) { v -= step; if (v < 0f) v = 0f; }
        return v;
    }

    public void GasTrue() => Gas = true;
    public void GasFalse() => Gas = false;
    public void BackTrue() => Back = true;
    public void BackFalse() => Back = false;
    public void LeftTrue() => Left = true;
    public void LeftFalse() => Left = false;
    public void RightTrue() => Right = true;
    public void RightFalse() => Right = false;
    public void HandBrakeTrue() => HandBrake = true;
    public void HandBrakeFalse() => HandBrake = false;
    public void BrakeTrue() => Brake = true;
    public void BrakeFalse() => Brake = false;
}
