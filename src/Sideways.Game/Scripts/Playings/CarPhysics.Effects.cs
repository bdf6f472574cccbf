namespace Sideways.Game;

// Lamps, tyre sounds, smoke, exhaust, backfire and the reset to the road run here, in the step
// driver's order. They come with the car's lights-and-effects work; until then they do nothing.
public sealed partial class CarPhysics
{
    public void SkidMarksing() { }

    public void HeavyGasing() { }

    public void Lightsing() { }

    public void ExhaustFireing() { }

    public void ExhaustFireingStop() { }

    public void ResetCaring() { }
}
