using System.Globalization;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Game.Records;

/// <summary>
/// The player's marks of skill in the store: per level a crown (won without losing a heart), a clock (won within
/// the level's par time) and the best winning time; the furthest level reached; the game time played. Every value
/// only rises: replaying a level can earn what it lacks, never take back what it has.
/// </summary>
public static class SkillRecords
{
    public const string FurthestKey = "FurthestLevel";
    public const string PlayTimeKey = "PlayTimeMs";
    public const string CrownPrefix = "Crown_";
    public const string ClockPrefix = "Clock_";
    public const string BestTimePrefix = "BestTimeMs_";

    /// <summary>The first level, always open.</summary>
    public const int FirstLevel = 1;

    public static string CrownKey(string scene) => CrownPrefix + scene;

    public static string ClockKey(string scene) => ClockPrefix + scene;

    public static string BestTimeKey(string scene) => BestTimePrefix + scene;

    /// <summary>True if <paramref name="key"/> is one this class keeps (for tools that sort the store's keys).</summary>
    public static bool IsRecordKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key == FurthestKey || key == PlayTimeKey || key.StartsWith(CrownPrefix, StringComparison.Ordinal)
            || key.StartsWith(ClockPrefix, StringComparison.Ordinal) || key.StartsWith(BestTimePrefix, StringComparison.Ordinal);
    }

    /// <summary>
    /// Records a win of <paramref name="scene"/> at build index <paramref name="buildIndex"/> of a build of
    /// <paramref name="sceneCount"/> scenes. A par of 0 or less gives no clock.
    /// </summary>
    public static WinRecord RecordWin(IPersistentStore store, string scene, int buildIndex, int sceneCount, int timeMs, bool heartLost, int parMs)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(scene);
        var crown = !heartLost;
        var clock = parMs > 0 && timeMs <= parMs;
        if (crown)
        {
            store.SetInt(CrownKey(scene), 1);
        }

        if (clock)
        {
            store.SetInt(ClockKey(scene), 1);
        }

        var bestKey = BestTimeKey(scene);
        var newBest = !store.HasKey(bestKey) || timeMs < store.GetInt(bestKey);
        if (newBest)
        {
            store.SetInt(bestKey, timeMs);
        }

        // The level after the one won is reached; the last level's win reaches no further than itself.
        var reached = Math.Min(buildIndex + 1, sceneCount - 1);
        if (reached > store.GetInt(FurthestKey))
        {
            store.SetInt(FurthestKey, reached);
        }

        return new WinRecord(crown, clock, timeMs, store.GetInt(bestKey), newBest, parMs);
    }

    /// <summary>Adds the game time of one level played, won or lost.</summary>
    public static void AddPlayTime(IPersistentStore store, int ms)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(PlayTimeKey, (int)Math.Min(int.MaxValue, (long)store.GetInt(PlayTimeKey) + Math.Max(0, ms)));
    }

    /// <summary>
    /// The furthest level reached. A store from before these records has only the level it resumes at, which
    /// was reached too.
    /// </summary>
    public static int Furthest(IPersistentStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var furthest = store.GetInt(FurthestKey);
        if (!store.HasKey(FurthestKey) && !Wrapped(store))
        {
            furthest = store.GetInt(GameConstants.PrefsCurrentScene);
        }

        return Math.Max(FirstLevel, furthest);
    }

    /// <summary>The furthest level of a build of <paramref name="sceneCount"/> scenes: its last level once the build has wrapped.</summary>
    public static int Furthest(IPersistentStore store, int sceneCount) =>
        Wrapped(store) ? Math.Max(Furthest(store), sceneCount - 1) : Furthest(store);

    /// <summary>
    /// Writes the furthest level as its own key, before the level order it may have been read from is forgotten, so
    /// that the map keeps open what was reached.
    /// </summary>
    public static void KeepFurthest(IPersistentStore store, int sceneCount)
    {
        var furthest = Furthest(store, sceneCount);
        if (furthest > store.GetInt(FurthestKey))
        {
            store.SetInt(FurthestKey, furthest);
        }
    }

    /// <summary>True once the build has been played through and the order has turned random.</summary>
    public static bool Wrapped(IPersistentStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetInt(GameConstants.PrefsIsLevelCirclePassed) == 1;
    }

    /// <summary>A level scene may be chosen on the map: reached, or any level once the build has wrapped.</summary>
    public static bool IsChoosable(IPersistentStore store, int buildIndex) =>
        buildIndex >= FirstLevel && (Wrapped(store) || buildIndex <= Furthest(store));

    public static bool HasCrown(IPersistentStore store, string scene)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetInt(CrownKey(scene)) == 1;
    }

    public static bool HasClock(IPersistentStore store, string scene)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetInt(ClockKey(scene)) == 1;
    }

    /// <summary>The best winning time in milliseconds, or null before the first win.</summary>
    public static int? BestTimeMs(IPersistentStore store, string scene)
    {
        ArgumentNullException.ThrowIfNull(store);
        var key = BestTimeKey(scene);
        return store.HasKey(key) ? store.GetInt(key) : null;
    }

    /// <summary>Crowns and clocks earned over <paramref name="scenes"/>.</summary>
    public static (int Crowns, int Clocks) Count(IPersistentStore store, IEnumerable<string> scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        var (crowns, clocks) = (0, 0);
        foreach (var scene in scenes)
        {
            crowns += HasCrown(store, scene) ? 1 : 0;
            clocks += HasClock(store, scene) ? 1 : 0;
        }

        return (crowns, clocks);
    }

    /// <summary>A time as "m:ss.s", the way the result panel, the map and stats show it.</summary>
    public static string FormatTime(int ms)
    {
        var tenths = Math.Max(0, ms) / 100;
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
    }
}
