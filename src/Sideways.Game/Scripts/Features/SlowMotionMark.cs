using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Shows a small mark while the game runs at half speed (slow motion), whoever set the time scale.</summary>
public sealed class SlowMotionMark : Behaviour
{
    public const float SlowScale = 0.5f;

    public SceneObject? Mark;

    protected override void OnTick()
    {
        if (Mark is null) return;
        bool slow = MathF.Abs(GameTime.Scale - SlowScale) < 1e-3f;
        if (Mark.ActiveSelf != slow) Mark.SetActive(slow);
    }
}
