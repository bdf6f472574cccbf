using System.Linq.Expressions;
using System.Reflection;

namespace Sideways.Engine;

/// <summary>
/// Finds the object tagged "Player", its car component (by type name) and its wheels, for reports and traces.
/// Lookups are cached per player, and the speed is read through a compiled getter so a traced frame allocates nothing.
/// </summary>
internal sealed class PlayerProbe
{
    public const string PlayerTag = "Player";
    private readonly List<IWheelReport> wheels = new(8);
    private SceneObject? cachedPlayer;
    private Component? cachedCar;
    private Func<Component, float>? mphGetter;

    public SceneObject? Player { get; private set; }

    /// <summary>The player's component named <see cref="Report.PlayerComponentName"/>, or null.</summary>
    public Component? Car { get; private set; }

    /// <summary>The player's wheels in hierarchy order.</summary>
    public List<IWheelReport> Wheels => wheels;

    /// <summary>Reads the current player; call once a frame before using the other members.</summary>
    public void Refresh()
    {
        var player = SceneObject.FindWithTag(PlayerTag);
        Player = player;
        wheels.Clear();
        if (player is null) { Car = null; return; }
        if (!ReferenceEquals(player, cachedPlayer) || cachedCar is null || cachedCar.IsDestroyed)
        {
            cachedPlayer = player;
            cachedCar = FindCar(player);
            mphGetter = cachedCar is null ? null : SpeedGetter(cachedCar.GetType());
        }
        Car = cachedCar;
        player.GetComponentsInChildren(wheels);
    }

    /// <summary>The car's "Mph" reading, or NaN when there is no car or no such field.</summary>
    public float Mph => Car is not null && mphGetter is not null ? mphGetter(Car) : float.NaN;

    private static Component? FindCar(SceneObject player)
    {
        foreach (var c in player.Components)
            if (!c.IsDestroyed && c.GetType().Name == Report.PlayerComponentName) return c;
        return null;
    }

    private static Func<Component, float>? SpeedGetter(Type type)
    {
        MemberInfo? member = type.GetField("Mph", BindingFlags.Public | BindingFlags.Instance);
        Type? valueType = (member as FieldInfo)?.FieldType;
        if (member is null && type.GetProperty("Mph", BindingFlags.Public | BindingFlags.Instance) is { CanRead: true } prop)
        {
            member = prop;
            valueType = prop.PropertyType;
        }
        if (member is null || valueType is null || !IsNumber(valueType)) return null;
        var p = Expression.Parameter(typeof(Component), "c");
        var read = Expression.MakeMemberAccess(Expression.Convert(p, type), member);
        return Expression.Lambda<Func<Component, float>>(Expression.Convert(read, typeof(float)), p).Compile();
    }

    public static bool IsNumber(Type t) =>
        t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(long) || t == typeof(short)
        || t == typeof(byte) || t == typeof(sbyte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(decimal);
}
