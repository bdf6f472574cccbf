using Sideways.Engine;

namespace Sideways.Game.Tests.Camera;

public sealed class AnimScreenTests : GameFixture
{
    [Fact]
    public void Menu_camera_drifts_within_its_bounds_at_fixed_x()
    {
        var cam = new SceneObject("Menu Camera");
        var anim = new SceneObject("Anim").AddComponent<AnimScreen>();
        anim.Cam = cam.Transform;
        anim.Up = anim.LeftRight = true;
        float minZ = float.MaxValue, maxZ = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 60 * 20; i++)
        {
            Frames(1);
            var p = cam.Transform.Position;
            Assert.Equal(4.37286f, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        // 0.04 units a second: 15 cm of depth turns round within 20 s, 5 cm of height several times.
        // The turning frame steps out and back, so the far bound is never passed and the near one only by a step.
        Assert.InRange(maxZ, 4.149f, 4.15f);
        Assert.InRange(minZ, 3.999f, 4f);
        Assert.InRange(maxY, 0.749f, 0.75f);
        Assert.InRange(minY, 0.699f, 0.7f);
    }

    [Fact]
    public void Switched_off_drifts_stay_put()
    {
        var cam = new SceneObject("Menu Camera");
        var anim = new SceneObject("Anim").AddComponent<AnimScreen>();
        anim.Cam = cam.Transform;
        Frames(30);
        Assert.Equal(new System.Numerics.Vector3(4.37286f, 0.7f, 4f), cam.Transform.Position);
    }
}
