using Sideways.Engine;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game;

/// <summary>
/// The rebindable driving keys. Game code keeps asking for the default key of an action (Space for the handbrake);
/// the engine's key map makes that question read whatever key the player bound instead, so every keyboard path
/// follows a rebinding without knowing about it. The arrow keys stay as fixed second keys for driving and menus.
/// </summary>
public static class KeyBindings
{
    public readonly record struct Action(string Id, Key Default, string English, string Turkish)
    {
        public string PrefKey => DesktopPrefKeys.KeyPrefix + Id;
    }

    public static readonly Action[] Actions =
    [
        new("Throttle", Key.W, "Throttle", "Gaz"),
        new("Brake", Key.S, "Brake / reverse", "Fren / geri"),
        new("Left", Key.A, "Steer left", "Sola dön"),
        new("Right", Key.D, "Steer right", "Sağa dön"),
        new("Handbrake", Key.Space, "Handbrake", "El freni"),
        new("Nitro", Key.N, "Nitro", "Nitro"),
        new("Camera", Key.C, "Next camera", "Sonraki kamera"),
        new("Orbit", Key.V, "Orbit camera", "Yörünge kamerası"),
        new("LookLeft", Key.Q, "Look left", "Sola bak"),
        new("LookRight", Key.E, "Look right", "Sağa bak"),
        new("LookBack", Key.B, "Look back", "Geriye bak"),
        new("Lights", Key.H, "Headlights", "Farlar"),
        new("Indicators", Key.T, "Indicators", "Sinyaller"),
        new("IndicatorLeft", Key.D1, "Left indicator", "Sol sinyal"),
        new("IndicatorRight", Key.D2, "Right indicator", "Sağ sinyal"),
        new("Hazards", Key.D3, "Hazard lights", "Dörtlü flaşör"),
        new("Reset", Key.R, "Reset car", "Arabayı düzelt"),
        new("SlowMotion", Key.M, "Slow motion", "Ağır çekim"),
        new("Help", Key.F1, "Key card", "Tuş kartı"),
    ];

    private static readonly Key[] bound = Defaults();

    private static Key[] Defaults()
    {
        var keys = new Key[Actions.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = Actions[i].Default;
        return keys;
    }

    /// <summary>Keys that keep their meaning everywhere: menus, full screen, screenshots, the overlays.</summary>
    public static bool IsReserved(Key key) => key is Key.None or Key.Count or Key.Escape or Key.Enter or Key.Tab or Key.Backspace
        or Key.Up or Key.Down or Key.Left or Key.Right or Key.F2 or Key.F3 or Key.F4 or Key.F11 or Key.F12;

    public static Key Bound(int action) => bound[action];

    /// <summary>The action that holds a key, or -1.</summary>
    public static int ActionOf(Key key)
    {
        for (int i = 0; i < bound.Length; i++) if (bound[i] == key) return i;
        return -1;
    }

    /// <summary>
    /// Binds a key to an action. A key held by another action is taken only with <paramref name="swap"/>, which gives
    /// that action this one's old key, so no action is ever left without a key. Returns whether anything changed.
    /// </summary>
    public static bool Bind(int action, Key key, bool swap)
    {
        if ((uint)action >= (uint)bound.Length || IsReserved(key)) return false;
        if (bound[action] == key) return false;
        int other = ActionOf(key);
        if (other >= 0)
        {
            if (!swap) return false;
            bound[other] = bound[action];
        }
        bound[action] = key;
        Apply();
        return true;
    }

    public static void ResetToDefaults()
    {
        for (int i = 0; i < bound.Length; i++) bound[i] = Actions[i].Default;
        Apply();
    }

    /// <summary>Reads the bindings from the store; a set that is not one key per action falls back to the defaults.</summary>
    public static void Load(Prefs prefs)
    {
        for (int i = 0; i < bound.Length; i++)
        {
            int stored = prefs.GetInt(Actions[i].PrefKey);
            bound[i] = stored == 0 ? Actions[i].Default : (Key)stored;
        }
        if (!IsValid())
        {
            Log.Error("The stored key bindings were not one key per action; using the default keys.");
            ResetToDefaults();
            return;
        }
        Apply();
    }

    public static void Save(Prefs prefs)
    {
        for (int i = 0; i < bound.Length; i++) prefs.SetInt(Actions[i].PrefKey, bound[i] == Actions[i].Default ? 0 : (int)bound[i]);
    }

    private static bool IsValid()
    {
        for (int i = 0; i < bound.Length; i++)
        {
            if (IsReserved(bound[i]) || !Enum.IsDefined(bound[i])) return false;
            for (int j = 0; j < i; j++) if (bound[j] == bound[i]) return false;
        }
        return true;
    }

    /// <summary>Hands the bindings to the engine's key map.</summary>
    private static void Apply()
    {
        Input.ClearKeyMap();
        for (int i = 0; i < bound.Length; i++) Input.MapKey(Actions[i].Default, bound[i]);
    }
}
