using KnifeOrbit.Game.Enemies;

namespace KnifeOrbit.Game.Feedback;

/// <summary>Starts the level's music loop: the boss's own in a level with a boss bar, the levels' one elsewhere.</summary>
public sealed class LevelMusic : Component
{
    protected override void BeforeFirstFrame()
    {
        var boss = FindFirst<BossHealthBar>() is not null;
        FeedbackEffects.Of(Runtime)?.PlayMusic(boss ? SoundNames.MusicBoss : SoundNames.MusicLevel);
    }
}
