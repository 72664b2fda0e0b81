namespace KnifeOrbit.Platform.Settings;

public enum KeyBindResult
{
    /// <summary>The key now does the action (or did already).</summary>
    Bound,

    /// <summary>The key walked another way: that way took the action's old key.</summary>
    Swapped,

    /// <summary>The key is kept for something else; nothing changed.</summary>
    Refused,
}
