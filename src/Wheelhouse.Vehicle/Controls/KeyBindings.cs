using Wheelhouse.Engine;

namespace Wheelhouse.Vehicle;

/// <summary>The driving actions a key can be bound to.</summary>
public enum DrivingAction
{
    Throttle, Brake, SteerLeft, SteerRight, Handbrake, ShiftUp, ShiftDown, Neutral, HighBeam, CameraView, LookBack, ResetCar,
}

/// <summary>
/// The keyboard's driving keys: one key per action, stored under "key." and the action's name
/// (the key code as an int) when the player changes it, the default otherwise. W, S, A and D
/// also drive and steer unless one of them is bound to an action. Keys the menus and the window
/// need (Escape, Enter, Backspace, Tab, F11) and the keys the game keeps for itself cannot be
/// bound; binding a key another action has swaps the two. The keys are read from the store into a
/// table once and again only after the store or the game's own keys change, not on every look-up.
/// </summary>
public static class KeyBindings
{
    // The running game's keys, read from its store as it was at tableVersion and with the game's
    // own keys as they were at tableGameKeys. One game runs at a time; another host's store
    // rebuilds it. The store is held weakly so an old host's store is not kept for the table's sake.
    private static readonly KeyCode[] table = new KeyCode[Enum.GetValues<DrivingAction>().Length];
    private static readonly WeakReference<PreferenceStore?> tableStore = new(null);
    private static int tableVersion, tableGameKeys = -1;

    public const string StoredKeyPrefix = "key.";

    public static readonly IReadOnlyList<DrivingAction> Actions = Enum.GetValues<DrivingAction>();

    private static readonly string[] storedKeys = Enum.GetNames<DrivingAction>().Select(n => StoredKeyPrefix + n).ToArray();

    private static readonly KeyCode[] defaults =
    {
        KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Space,
        KeyCode.LeftShift, KeyCode.LeftControl, KeyCode.N, KeyCode.K, KeyCode.C, KeyCode.B, KeyCode.R,
    };

    private static readonly KeyCode[] alternates =
    {
        KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D, KeyCode.None,
        KeyCode.None, KeyCode.None, KeyCode.None, KeyCode.None, KeyCode.None, KeyCode.None, KeyCode.None,
    };

    /// <summary>The preference key an action's binding is stored under.</summary>
    public static string StoredKey(DrivingAction action) => storedKeys[(int)action];

    public static KeyCode Default(DrivingAction action) => defaults[(int)action];

    /// <summary>The fixed second key (W, S, A, D) of the pedals and the steering, or None.</summary>
    public static KeyCode Alternate(DrivingAction action) => alternates[(int)action];

    /// <summary>Keys that keep their own work and are never bound: the menus' and the window's, and those the game keeps (<see cref="VehicleSettings.GameKeys"/>).</summary>
    public static bool IsReserved(KeyCode key)
        => key is KeyCode.None or KeyCode.Escape or KeyCode.Enter or KeyCode.Backspace or KeyCode.Tab or KeyCode.F11 or KeyCode.Count
           || VehicleSettings.Instance.IsGameKey(key);

    /// <summary>The key bound to an action: the stored one when it is a usable key, else the default.</summary>
    public static KeyCode Get(DrivingAction action)
    {
        if (EngineContext.Current is not { } context) return Default(action);
        return Current(context)[(int)action];
    }

    private static KeyCode[] Current(EngineContext context)
    {
        var store = context.Prefs;
        if (store.Version == tableVersion && VehicleSettings.GameKeysChanges == tableGameKeys
            && tableStore.TryGetTarget(out var built) && ReferenceEquals(built, store)) return table;
        for (int i = 0; i < table.Length; i++) table[i] = Read(store, (DrivingAction)i);
        tableStore.SetTarget(store);
        tableVersion = store.Version;
        tableGameKeys = VehicleSettings.GameKeysChanges;
        return table;
    }

    private static KeyCode Read(PreferenceStore store, DrivingAction action)
    {
        int stored = store.GetInt(StoredKey(action), -1);
        if (stored < 0) return Default(action);
        var key = (KeyCode)stored;
        return stored >= (int)KeyCode.Count || IsReserved(key) ? Default(action) : key;
    }

    /// <summary>Binds a key to an action and stores it; the action that had the key takes the old one. False for a reserved key.</summary>
    public static bool Set(DrivingAction action, KeyCode key)
    {
        if (IsReserved(key) || !Enum.IsDefined(action)) return false;
        var old = Get(action);
        if (old == key) return true;
        foreach (var other in Actions)
            if (other != action && Get(other) == key) PlayerPrefs.SetInt(StoredKey(other), (int)old);
        PlayerPrefs.SetInt(StoredKey(action), (int)key);
        return true;
    }

    /// <summary>Every action back on its default key.</summary>
    public static void ResetAll()
    {
        foreach (var a in Actions) PlayerPrefs.SetInt(StoredKey(a), (int)Default(a));
    }

    /// <summary>True while the action's key (or its free second key) is held.</summary>
    public static bool Held(InputState s, DrivingAction action)
    {
        if (s.GetKey(Get(action))) return true;
        var alt = Alternate(action);
        return alt != KeyCode.None && s.GetKey(alt) && !IsBound(alt);
    }

    /// <summary>True in the frame the action's key (or its free second key) went down.</summary>
    public static bool Pressed(InputState s, DrivingAction action)
    {
        if (s.GetKeyDown(Get(action))) return true;
        var alt = Alternate(action);
        return alt != KeyCode.None && s.GetKeyDown(alt) && !IsBound(alt);
    }

    /// <summary>True when some action has this key.</summary>
    public static bool IsBound(KeyCode key)
    {
        if (EngineContext.Current is not { } context) return Array.IndexOf(defaults, key) >= 0;
        return Array.IndexOf(Current(context), key) >= 0;
    }
}
