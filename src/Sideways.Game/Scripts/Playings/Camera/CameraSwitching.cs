using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Keeps exactly one of the level's chase cameras active; C moves on to the next.</summary>
public sealed class CameraSwitching : Behaviour
{
    public SceneObject[] Cameras = [];
    public int Current;

    protected override void OnStart() => Apply();

    protected override void OnTick()
    {
        if (Cameras.Length == 0 || !Input.GetKeyDown(Key.C)) return;
        Current = (Current + 1) % Cameras.Length;
        Apply();
    }

    private void Apply()
    {
        for (int i = 0; i < Cameras.Length; i++) Cameras[i]?.SetActive(i == Current);
    }
}
