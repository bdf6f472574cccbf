using System.Collections;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Hides its object 0.2 s of game time after the scene starts (a cover over the scene's first frames).</summary>
public sealed class Kapat : Behaviour
{
    protected override void OnStart() => StartSequence(Closing());

    private IEnumerator Closing()
    {
        yield return new Wait(0.2f);
        SceneObject.SetActive(false);
    }
}
