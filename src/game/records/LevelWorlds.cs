namespace KnifeOrbit.Game.Records;

/// <summary>
/// The worlds the map of levels groups its stations under: five levels each, the fifth ending in the world's
/// boss.
/// </summary>
public static class LevelWorlds
{
    public const int LevelsPerWorld = 5;

    private static readonly string[] names = ["Green Meadows", "Red Canyons", "Slate Peaks"];

    /// <summary>The world of a level scene's build index (1 and up).</summary>
    public static string WorldOf(int buildIndex)
    {
        var world = Math.Max(0, buildIndex - 1) / LevelsPerWorld;
        return world < names.Length ? names[world] : $"World {world + 1}";
    }
}
