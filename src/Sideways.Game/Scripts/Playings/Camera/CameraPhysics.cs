using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// An in-race camera that follows the player's car: a chase mode that swings round behind the car
/// with a speed-dependent lag, and an orbit mode moved by swiping. Speed widens the view, pulls the
/// camera back, tightens the lag and adds a slight sway.
/// </summary>
public sealed class CameraPhysics : Behaviour
{
    private const float ShakeSpeed = 70f;
    private const float SwipeGain = 12f;
    // The scroll axis counts whole notches; a notch zooms by a tenth of the distance.
    private const float ZoomPerNotch = 0.1f;

    /// <summary>Metres from the target back along the view direction.</summary>
    public float Distance = 5f;
    /// <summary>Metres above the target along the world's up axis.</summary>
    public float Height = 1.63f;
    /// <summary>Metres along the camera's right axis.</summary>
    public float Right;
    /// <summary>Chase pitch in degrees; positive looks down.</summary>
    public float Elevation = 10f;
    /// <summary>How fast the chase yaw catches up, per second.</summary>
    public float Dampening = 2.5f;
    public Transform? CenterOfMass;
    public bool isDistance;
    public bool isRotation;
    public bool isShake;
    /// <summary>Orbit mode when true, chase mode when false.</summary>
    public bool isUcyuzAltmis;
    private float xPositions;
    private float yPositions;
    private float Rotations;
    private float Mph;
    private Transform? myTransform;
    private SceneObject? Player;
    private CarPhysics? CaringPhysics;
    private float Distances;
    private float MaxSpeed;
    private Camera? Cameraing;
    private bool Hundred;

    internal float OrbitPitch => xPositions;
    internal float OrbitYaw => yPositions;
    internal bool SwipingAllowed => Hundred;
    internal float ChaseYaw => Rotations;

    protected override void OnStart()
    {
        myTransform = Transform;
        Rotations = myTransform.EulerAngles.Y;
        Player = SceneObject.FindWithTag(Names.Player);
        CaringPhysics = Player?.GetComponent<CarPhysics>();
        yPositions = Elevation;
        Distances = Distance;
        if (CaringPhysics is not null) MaxSpeed = CaringPhysics.MaxSpeed;
        Cameraing = GetComponent<Camera>();
    }

    protected override void OnTick()
    {
        if (CenterOfMass == null)
        {
            CenterOfMass = SceneObject.FindWithTag(Names.CenterofMass)?.Transform;
            OnStart();
        }
        if (CaringPhysics == null) return;
        Mph = CaringPhysics.Mph;
        Physicing();
    }

    /// <summary>The speed effects: distance and field of view, lag and sway.</summary>
    public void Physicing()
    {
        float r = 2f * Mph / MaxSpeed;
        if (isDistance)
        {
            float t = MathX.Clamp01(r);
            Distance = Distances + 0.5f * t;
            if (Cameraing is not null) Cameraing.FieldOfView = 50f + 10f * t;
        }
        if (isRotation) Dampening = 2.5f + 2f * MathX.Clamp01(r);
        if (isShake)
        {
            if (CaringPhysics is not null && CaringPhysics.Mph > ShakeSpeed)
            {
                float p = MathX.PingPong(GameTime.Now / 0.6f, 1f);
                Height = MathX.SmoothStep(1.62f, 1.64f, p);
                Right = MathX.SmoothStep(-0.01f, 0.01f, p);
            }
            else
            {
                Height = 1.63f;
                Right = 0f;
            }
        }
    }

    protected override void OnLateTick()
    {
        if (CenterOfMass == null || myTransform is null) return;
        float dt = GameTime.Delta;
        float a = Player is not null ? Player.Transform.EulerAngles.Y : 0f;
        float b = myTransform.EulerAngles.Y;
        float pitch, yaw;
        if (isUcyuzAltmis)
        {
            if (Input.TouchCount == 1 && Input.GetTouch(0).Phase == TouchPhase.Moved && Hundred) Swipe(Input.GetTouch(0).DeltaPosition, dt);
            else if (Input.TouchCount == 2 && Input.GetTouch(1).Phase == TouchPhase.Moved && Hundred) Swipe(Input.GetTouch(1).DeltaPosition, dt);
            // On a desktop the right mouse button is the swiping finger: it is no touch, so the interface ignores it.
            else if (Hundred && Input.State.MouseRightHeld && Input.MouseDelta != Vector2.Zero) Swipe(Input.MouseDelta, dt);
            xPositions = MathX.Clamp(xPositions, -10f, 80f);
            pitch = Elevation + MathX.DeltaAngle(Elevation, xPositions);
            yaw = b + MathX.Clamp01(3f * dt) * MathX.DeltaAngle(b, a + yPositions);
        }
        else
        {
            // Later lines win: B over E over Q over reversing.
            float target = a;
            if (CaringPhysics is not null && CaringPhysics.PositionZ < -0.9f) target = a + 180f;
            if (Input.GetKey(Key.Q)) target = a + 90f;
            if (Input.GetKey(Key.E)) target = a - 90f;
            if (Input.GetKey(Key.B)) target = a + 180f;
            Rotations = b + MathX.Clamp01(Dampening * dt) * MathX.DeltaAngle(b, target);
            yaw = Rotations;
            Distance -= Input.ScrollAxis * ZoomPerNotch * MathF.Abs(Distance);
            pitch = Elevation;
        }
        var rotation = MathX.Euler(pitch, yaw, 0f);
        myTransform.Rotation = rotation;
        myTransform.Position = CenterOfMass.Position + new Vector3(0f, Height, 0f)
            + MathX.Rotate(rotation, Vector3.UnitX) * Right
            - MathX.Rotate(rotation, Vector3.UnitZ) * Distance;
        if (Input.GetKeyDown(Key.V)) isUcyuzAltmis = !isUcyuzAltmis;
    }

    private void Swipe(Vector2 delta, float dt)
    {
        xPositions += dt * (-SwipeGain * delta.Y);
        yPositions += dt * (SwipeGain * delta.X);
    }

    /// <summary>Allows (1) or stops (0) orbit swiping; bound to interface elements.</summary>
    public void Hunding(int Doncenmi)
    {
        if (Doncenmi == 0) Hundred = false;
        else if (Doncenmi == 1) Hundred = true;
    }
}
