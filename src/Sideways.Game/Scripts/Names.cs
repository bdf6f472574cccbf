namespace Sideways.Game;

/// <summary>Tags and object names that components in different files find each other by.</summary>
public static class Names
{
    // ---- tags ----

    /// <summary>The player car's root object.</summary>
    public const string Player = "Player";
    /// <summary>A level's in-race interface: controls, dashboard and settings.</summary>
    public const string Features = "Features";
    /// <summary>The point inside a car that the cameras and the police car aim at.</summary>
    public const string CenterofMass = "CenterofMass";
    /// <summary>The marker inside a car for the interior camera.</summary>
    public const string Interior = "Interior";
    /// <summary>The on-screen steering wheel.</summary>
    public const string Steering = "Steering";
    /// <summary>Grass ground colliders.</summary>
    public const string Grass = "Grass";
    /// <summary>The loading screen's root.</summary>
    public const string Loading = "Loading";
    /// <summary>The garage's level choice.</summary>
    public const string Levels = "Levels";
    /// <summary>The garage's scripts object.</summary>
    public const string Scripts = "Scripts";
    /// <summary>The garage's interface.</summary>
    public const string FeaturesUI = "Features UI";
    /// <summary>A level's interface, its pause panel and its fuel gauge.</summary>
    public const string Canvas = "Canvas";
    public const string Paused = "Paused";
    public const string Fueling = "Fueling";

    // ---- object names ----

    /// <summary>The persistent ads object.</summary>
    public const string Admob = "Admob";
    /// <summary>The music player, the holder of all traffic and the settings panel.</summary>
    public const string Musik = "Musik";
    public const string Intelligence = "Intelligence";
    public const string Settings = "Settings";
    /// <summary>Trigger volumes that stop traffic cars ("Green" sends them on).</summary>
    public const string Stop = "Stop";
    public const string Middle = "Middle";
    public const string Down = "Down";
    public const string Green = "Green";
    /// <summary>The car's physics wheels, front left first.</summary>
    public const string WheelFL = "WheelFL";
    public const string WheelFR = "WheelFR";
    public const string WheelRL = "WheelRL";
    public const string WheelRR = "WheelRR";
    /// <summary>A driving level's spawn point and its holder of the cameras.</summary>
    public const string Spawn = "Spawn";
    public const string Cameras = "Cameras";
}
