namespace Sideways.Game.Content;

/// <summary>
/// The showroom's three bars for a car, each 0 to 1 across the catalogue, from its tuning: speed from the top
/// speed, acceleration from the drive torque over mass and wheel radius, grip from tyre width and track over
/// the height of the centre of mass.
/// </summary>
public readonly record struct CarStats(float Speed, float Acceleration, float Grip)
{
    public static CarStats[] All(IReadOnlyList<CarDesign> cars)
    {
        var speed = cars.Select(c => c.MaxSpeed).ToArray();
        var accel = cars.Select(c => 2f * c.EngineTorque / (c.Mass * c.Wheels.Radius)).ToArray();
        var grip = cars.Select(c => c.Wheels.Width * c.Wheels.Track / MathF.Max(0.2f, c.CenterOfMass.Y + 0.35f)).ToArray();
        var result = new CarStats[cars.Count];
        for (int i = 0; i < result.Length; i++)
            result[i] = new CarStats(Scale(speed, i), Scale(accel, i), Scale(grip, i));
        return result;
    }

    // The slowest car still shows a fifth of a bar, so every bar reads as a bar.
    private static float Scale(float[] values, int i)
    {
        float min = values.Min(), max = values.Max();
        return max - min < 1e-6f ? 1f : 0.2f + 0.8f * (values[i] - min) / (max - min);
    }

    /// <summary>The car kinds of the catalogue in Turkish; an unknown kind stays as it is.</summary>
    public static string TurkishKind(string kind) => kind switch
    {
        "light coupe" => "hafif kupe",
        "kei car" => "mini araç",
        "hatchback" => "hatchback",
        "family sedan" => "aile sedanı",
        "estate" => "station wagon",
        "pickup" => "kamyonet",
        "sports sedan" => "spor sedan",
        "hot hatch" => "sportif hatchback",
        "muscle car" => "kas arabası",
        "coupe" => "kupe",
        "rally car" => "ralli arabası",
        "drift coupe" => "drift kupesi",
        "classic" => "klasik",
        "grand tourer" => "gran turizmo",
        "supercar" => "süper araba",
        "hypercar" => "hiper araba",
        _ => kind,
    };
}
