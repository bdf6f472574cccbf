/*
 * Checks the two ways objects are tied to the ground: a contact shadow patch under a car, and
 * darkened vertex colours on merged scenery. The shadow tests build a ground box and a kinematic
 * car, run frames so that the patch is placed, and then move the car and compare the patch's
 * position, rotation and opacity. The scenery test needs no frames: it fills a StaticWorld, calls
 * Finish to merge the surfaces and reads brightness from the resulting meshes.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Picture;

/// <summary>What grounds the picture without a shadow map: the contact shadow under a car and the occlusion baked into scenery.</summary>
public sealed class GroundingTests : GameFixture
{
    /// <summary>
    /// The box is 1 high and its centre sits 0.5 below y, so the untilted top face lies exactly at
    /// y.
    /// </summary>
    private static SceneObject Ground(float y, float tilt = 0f)
    {
        var so = new SceneObject("Ground");
        so.Transform.Position = new Vector3(0f, y - 0.5f, 0f);
        so.Transform.EulerAngles = new Vector3(tilt, 0f, 0f);
        so.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        return so;
    }

    private static (SceneObject Car, ContactShadow Shadow) Car(Vector3 at, float yaw)
    {
        var car = new SceneObject("Car");
        car.Transform.Position = at;
        car.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        // Kinematic keeps the car where the test puts it; otherwise gravity would change the
        // height on which the opacity depends.
        car.AddComponent<RigidBody>().IsKinematic = true;
        // The hull is centred on the car and reaches 0.6 below it. With the car at ground height
        // the collider cuts into the ground, so the patch must rest on the ground and not on the
        // car's own hull.
        new SceneObject("Hull", car.Transform).AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4.2f);
        var shadow = ContactShadows.Add(car, 1.8f, 4.2f, ContactShadows.FourWheels(1.5f, 1.3f, -1.3f), new Vector2(0.22f, 0.32f));
        return (car, shadow);
    }

    [Fact]
    public void The_contact_shadow_lies_on_the_ground_under_the_car_turned_with_it_and_fades_as_it_rises()
    {
        Ground(0.4f);
        var (car, shadow) = Car(new Vector3(3f, 0.4f, -2f), 30f);
        Frames(2);
        var patch = shadow.Patch!;
        // The patch takes x and z from the car and its height from the ground, plus Lift. The
        // tolerance is one millimetre.
        Assert.Equal(new Vector3(3f, 0.4f + ContactShadow.Lift, -2f), patch.Position, new Vector3Comparer(1e-3f));
        Assert.Equal(30f, patch.EulerAngles.Y, 1);
        var renderer = patch.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.True(renderer.Visible);
        Assert.False(renderer.CastShadows);
        // Kept as the reference for the airborne check, where the car is 1.1 above the ground and
        // at most 60 percent of this may remain. At 3.6 above it the patch is hidden.
        float onGround = shadow.Shade!.Color.A;
        Assert.True(onGround > 0.6f);

        // Airborne off a ramp: still under the car, paler; out of reach: gone.
        car.Transform.Position = new Vector3(3f, 1.5f, -2f);
        Frames(1);
        Assert.Equal(0.4f + ContactShadow.Lift, patch.Position.Y, 3);
        Assert.InRange(shadow.Shade.Color.A, 0.05f, onGround * 0.6f);
        car.Transform.Position = new Vector3(3f, 4f, -2f);
        Frames(1);
        Assert.False(renderer.Visible);
    }

    [Fact]
    public void On_a_slope_the_contact_shadow_follows_the_ground()
    {
        Ground(0f, tilt: -10f);
        var (_, shadow) = Car(new Vector3(0f, 1f, 0f), 0f);
        Frames(2);
        // The patch's own up direction. On level ground its Y is 1, and the angle to vertical is
        // the arc cosine of Y; the clamp stops rounding just above 1 from giving NaN.
        var up = Vector3.Transform(Vector3.UnitY, shadow.Patch!.Rotation);
        Assert.Equal(10f, MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * MathX.Rad2Deg, 0);
    }

    [Fact]
    public void Merged_walls_darken_toward_their_foot_and_under_eaves_and_cast_while_flat_ground_stays_as_built()
    {
        var w = new StaticWorld("Street");
        w.Surface("walls", new Material("walls"));
        w.Surface("asphalt", new Material("asphalt"));
        // Centred at height 5 and 10 high, so the walls run from 0 to 10. The limits 0.1 and 9.9
        // below pick the vertices at the foot and at the top.
        w.Box("walls", new Vector3(0f, 5f, 0f), new Vector3(8f, 10f, 8f), Color.White);
        w.On("asphalt").Plane(20f, 20f, Color.White);
        w.Finish();
        var renderers = w.Root.SceneObject.GetComponentsInChildren<MeshRenderer>();
        var walls = renderers.Single(r => r.SharedMaterial.Name == "walls" && !r.ShadowsOnly).Mesh!;
        // Averages the green channel of the vertices that match a position and normal. White was
        // passed in, so a value under 1 is baked darkening. An empty match fails instead of giving
        // a meaningless average.
        float Brightness(Func<Vector3, Vector3, bool> where)
        {
            var picked = Enumerable.Range(0, walls.Vertices.Length).Where(i => where(walls.Vertices[i], walls.Normals[i])).ToList();
            Assert.NotEmpty(picked);
            return picked.Average(i => walls.Colors[i].G);
        }
        // A normal with a small Y belongs to an upright face, which keeps the roof and underside
        // out although they share the same heights.
        float foot = Brightness((p, n) => MathF.Abs(n.Y) < 0.5f && p.Y < 0.1f);
        float top = Brightness((p, n) => MathF.Abs(n.Y) < 0.5f && p.Y > 9.9f);
        float underside = Brightness((p, n) => n.Y < -0.5f);
        float roof = Brightness((p, n) => n.Y > 0.5f);
        Assert.Equal(1f, top, 3);
        Assert.Equal(1f, roof, 3);
        Assert.InRange(foot, 0.6f, 0.85f);
        Assert.InRange(underside, 0.6f, 0.8f);
        var asphalt = renderers.Single(r => r.SharedMaterial.Name == "asphalt");
        Assert.All(asphalt.Mesh!.Colors, c => Assert.Equal(1f, c.G, 3));
        // The building throws a shadow; the flat road does not.
        Assert.True(renderers.Single(r => r.SharedMaterial.Name == "walls").CastShadows);
        Assert.False(asphalt.CastShadows);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must then share a hash, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
