using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Game.Economy;

/// <summary>
/// Turns the bought levels into the settings a level starts with: the player's most hit points and walking
/// speed (the other upgrades are read by the economy's own components). The levels are read from the store at
/// each scene's load, so a purchase counts from the next level that loads.
/// </summary>
public static class UpgradeSettings
{
    /// <summary>Adds the changes to the runtime's setting adjustments (made if there are none yet).</summary>
    public static void Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var adjustments = runtime.Services.Find<SettingAdjustments>();
        if (adjustments is null)
        {
            adjustments = new SettingAdjustments();
            runtime.Services.Set(adjustments);
        }

        int LevelOf(UpgradeKind kind) => runtime.Services.Find<IPersistentStore>() is { } store ? Upgrades.Level(store, kind) : 0;

        adjustments.Add(new SettingAdjustment(typeof(Health), "maxHealth", GameConstants.TagPlayer,
            (_, v) => (int)v! + EconomyTable.ExtraHearts(LevelOf(UpgradeKind.Heart))));
        adjustments.Add(new SettingAdjustment(typeof(PlayerController), "movementSpeed", GameConstants.TagPlayer,
            (_, v) => (float)v! * EconomyTable.SpeedFactor(LevelOf(UpgradeKind.Speed))));
    }
}
