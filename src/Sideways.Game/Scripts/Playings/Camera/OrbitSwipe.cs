using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// What lets a player swipe the orbit camera: holding the right mouse button, or a finger put down on the free
/// part of the screen (not on a button or panel). While either holds, the camera on this object may be swiped.
/// </summary>
public sealed class OrbitSwipe : Behaviour
{
    private CameraPhysics? chase;
    private bool allowed;
    private bool fingerOnScene;

    protected override void OnStart() => chase = GetComponent<CameraPhysics>();

    protected override void OnTick()
    {
        if (chase is null) return;
        if (Input.TouchCount == 0) fingerOnScene = false;
        else
        {
            var first = Input.GetTouch(0);
            // A finger counts from where it came down: on the controls it steers, on the scene it swipes.
            if (first.Phase == TouchPhase.Began) fingerOnScene = !UiSystem.IsOverUi(first.Position);
            else if (first.Phase == TouchPhase.Ended) fingerOnScene = false;
        }
        bool want = Input.State.MouseRightHeld || fingerOnScene;
        if (want == allowed) return;
        allowed = want;
        chase.Hunding(want ? 1 : 0);
    }
}
