namespace Sideways.Game;

/// <summary>Tags and object names that components in different files find each other by.</summary>
public static class Names
{
    /// <summary>Tag of the player car's root object.</summary>
    public const string Player = "Player";
}
