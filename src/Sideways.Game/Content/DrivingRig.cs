/*
 * Builds the objects a driving level starts from, in one call to Add: a sun coloured from the
 * level's look, a start point, a spawn object holding the car catalogue, two chase cameras and the
 * control panels. Both cameras come from ChaseCamera, differ in name, distance, height, elevation
 * and shake, and hang under one parent whose CameraSwitching receives them, the close one first.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// What every driving level shares: the sun, the spawn point, the two chase cameras and the in-race
/// controls object tagged "Features".
/// </summary>
internal static class DrivingRig
{
    public static void Add(Vector3 start, float yaw, LevelLook look, float viewDistance)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(48f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = look.SunColor;
        light.Intensity = look.SunIntensity;

        var startPoint = new SceneObject("Start");
        startPoint.Transform.Position = start;
        startPoint.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var spawn = new SceneObject(Names.Spawn);
        // The spawn sits 0.25 above the start point and is given no yaw; the heading is set on the
        // Start object, which is handed over as Reseting.
        spawn.Transform.Position = start + new Vector3(0, 0.25f, 0);
        var eggs = spawn.AddComponent<PlayingEggs>();
        eggs.Player = CarTemplates.Catalogue;
        eggs.Reseting = startPoint.Transform;

        var cameras = new SceneObject(Names.Cameras);
        var close = ChaseCamera("Close Chase", cameras.Transform, start, yaw, distance: 6.8f, height: 1.63f, elevation: 8f, shake: true, viewDistance);
        var far = ChaseCamera("Far Chase", cameras.Transform, start, yaw, distance: 9.5f, height: 2.2f, elevation: 10f, shake: false, viewDistance);
        cameras.AddComponent<CameraSwitching>().Cameras = [close, far];

        // --touch turns the on-screen schemes on for a mouse or touch screen; keyboard and gamepad otherwise.
        ControlPanels.Build(GameContent.TouchControls);
    }

    private static SceneObject ChaseCamera(string name, Transform parent, Vector3 start, float yaw, float distance, float height, float elevation, bool shake, float viewDistance)
    {
        var so = new SceneObject(name, parent);
        var rotation = MathX.Euler(elevation, yaw, 0);
        so.Transform.Rotation = rotation;
        // Steps back along the camera's own Z axis from a point above the start, so the view
        // begins behind it: the close camera backs off 6.8 from a point 0.4 + 1.63 = 2.03 up.
        so.Transform.Position = start + new Vector3(0, 0.4f + height, 0) - MathX.Rotate(rotation, Vector3.UnitZ) * distance;
        var cam = so.AddComponent<Engine.Camera>();
        cam.FieldOfView = 50f;
        cam.FarClip = viewDistance;
        cam.NearClip = 0.15f;
        var chase = so.AddComponent<CameraPhysics>();
        so.AddComponent<OrbitSwipe>();
        chase.Distance = distance;
        chase.Height = height;
        chase.Elevation = elevation;
        chase.Dampening = 2.5f;
        chase.isDistance = true;
        chase.isRotation = true;
        chase.isShake = shake;
        return so;
    }
}
