namespace KnifeOrbit.Game.Autopilot;

/// <summary>
/// How the bot plays: the full-knowledge bot sees the whole level and reacts at once; the casual one plays like
/// a person new to the level, who reacts late, steers unevenly, sees only what is on screen, learns a hazard only
/// by seeing it, and now and then stops to think.
/// </summary>
/// <param name="ReactionDelay">Seconds between what the bot sees and its stick following it.</param>
/// <param name="SteerNoise">Largest angle, in degrees, by which the stick wanders off the intended way.</param>
/// <param name="SeesOnlyScreen">Knives, enemies and lose zones count only once they are on screen.</param>
/// <param name="HesitationsPerMinute">How often, on average, the bot lets go of the stick for a moment.</param>
/// <param name="HesitationSeconds">How long such a moment lasts, at most (at least a third of it).</param>
public sealed record AutopilotProfile(
    string Name,
    double ReactionDelay,
    float SteerNoise,
    bool SeesOnlyScreen,
    float HesitationsPerMinute,
    float HesitationSeconds)
{
    public static readonly AutopilotProfile Full = new("full", 0, 0, false, 0, 0);

    public static readonly AutopilotProfile Casual = new("casual", 0.25, 22, true, 6, 0.7f);

    public static IReadOnlyList<AutopilotProfile> All { get; } = [Full, Casual];

    public static AutopilotProfile? Named(string name) => All.FirstOrDefault(p => p.Name == name);
}
