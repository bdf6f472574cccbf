using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Keeps the driver's hands on the steering wheel's grips: both hand goals follow them fully each IK pass.</summary>
public sealed class IKInteractionControlling : Behaviour
{
    private Animator? Animator;
    /// <summary>0: the left hand's grip; 1: the right hand's.</summary>
    public Transform[] IKLooking = [];

    protected override void OnStart() => Animator = GetComponent<Animator>();

    protected override void OnIkPass(int layer)
    {
        if (Animator is null) return;
        Hold(IkGoal.LeftHand, 0);
        Hold(IkGoal.RightHand, 1);
    }

    private void Hold(IkGoal goal, int index)
    {
        if (index >= IKLooking.Length || IKLooking[index] is not { } grip) return;
        Animator!.SetIKPositionWeight(goal, 1f);
        Animator.SetIKRotationWeight(goal, 1f);
        Animator.SetIKPosition(goal, grip.Position);
        Animator.SetIKRotation(goal, grip.Rotation);
    }
}
