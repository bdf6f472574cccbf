namespace Sideways.Engine;

/// <summary>
/// Reads the player through the game's <see cref="IPlayerProbe"/> for reports and traces: the player object,
/// its controller and its wheels. The controller is cached per player, so a traced frame allocates nothing.
/// </summary>
internal sealed class PlayerProbe
{
    private readonly List<IWheelReport> wheels = new(8);
    private SceneObject? cachedPlayer;
    private Component? cachedCar;

    public SceneObject? Player { get; private set; }

    /// <summary>The player's controller, or null.</summary>
    public Component? Car { get; private set; }

    /// <summary>The player's wheels in hierarchy order.</summary>
    public List<IWheelReport> Wheels => wheels;

    /// <summary>Reads the current player; call once a frame before using the other members.</summary>
    public void Refresh()
    {
        var probe = Report.Probe;
        var player = probe?.FindPlayer();
        Player = player;
        wheels.Clear();
        if (player is null || probe is null) { Car = null; return; }
        if (!ReferenceEquals(player, cachedPlayer) || cachedCar is null || cachedCar.IsDestroyed)
        {
            cachedPlayer = player;
            cachedCar = probe.Controller(player);
        }
        Car = cachedCar;
        player.GetComponentsInChildren(wheels);
    }

    /// <summary>The controller's speed reading, or NaN when there is no player or controller.</summary>
    public float Mph => Car is not null && Report.Probe is { } probe ? probe.Speed(Car) : float.NaN;

    public static bool IsNumber(Type t) =>
        t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(long) || t == typeof(short)
        || t == typeof(byte) || t == typeof(sbyte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(decimal);
}
