/*
 * Loads the repository's sound bank once, on first use, and puts the named clips through checks on
 * their raw samples. One theory takes the short effects and the other the music loops, with names
 * from the two lists here. A listed name that the bank lacks fails its case, while a sound absent
 * from both lists is not looked at.
 */
using KnifeOrbit.Platform.Audio;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.App.Tests.Content;

/// <summary>The repository's sound bank holds the sounds the game plays, each one clean enough to ship.</summary>
public sealed class SoundBankContentTests
{
    private static readonly Lazy<SoundBank> Bank = new(() => SoundBank.Load(new ContentFolder(EverySceneTests.ContentRoot)));

    public static TheoryData<string> Effects() =>
        ["pickup", "throw", "hit", "kill", "hurt", "shot", "clang", "knock", "boss-hit", "start", "win", "lose", "click"];

    public static TheoryData<string> Loops() => ["music-level", "music-boss"];

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_is_short_starts_and_ends_at_rest_and_leaves_headroom(string name)
    {
        Assert.True(Bank.Value.TryGet(name, out var clip), $"no sound '{name}'");
        var s = clip.Samples;

        Assert.Equal(AudioGroup.Effects, clip.Group);
        Assert.InRange(clip.Length, 0.02f, 2f);
        // The lower bound rejects a clip too faint to hear and the upper one leaves room for
        // mixing.
        Assert.InRange(s.Max(MathF.Abs), 0.2f, 0.85f);
        Assert.True(MathF.Abs(s[0]) < 0.05f && MathF.Abs(s[^1]) < 0.01f, $"{name} starts at {s[0]} and ends at {s[^1]}: a click");
        // A mean near zero shows that the wave has no constant offset.
        Assert.Equal(0f, s.Average(), 0.02f);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_music_loop_is_long_enough_quieter_than_the_effects_and_joins_without_a_jump(string name)
    {
        Assert.True(Bank.Value.TryGet(name, out var clip), $"no music '{name}'");
        var s = clip.Samples;

        Assert.Equal(AudioGroup.Music, clip.Group);
        Assert.InRange(clip.Length, 4f, 60f);
        Assert.InRange(s.Max(MathF.Abs), 0.2f, 0.7f);
        var largestStep = 0f;
        for (var i = 1; i < s.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        }

        // The wrap from last sample to first may be no larger than the biggest step inside the
        // clip, so it stands out no more than the music itself.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"the seam jumps by {MathF.Abs(s[0] - s[^1])}");
    }
}
