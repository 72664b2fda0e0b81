/*
 * Drives LevelChoice.Play in a build of 16 scenes whose levels are 1 to 15. Progress is written to
 * the store before the launch, because the launch reads it to pick the level to open. A choice
 * then gets two frames to load before the active level, the stored level and the furthest level
 * are compared.
 */
using KnifeOrbit.Game.Flow;
using KnifeOrbit.Game.Records;

namespace KnifeOrbit.Game.Tests.Flow;

/// <summary>A level chosen on the map plays through the level manager, and the order goes on from it.</summary>
[Collection("Runtime")]
public sealed class LevelChoiceTests
{
    [Fact]
    public void Choosing_an_earlier_level_plays_it_keeps_the_furthest_and_next_goes_on_from_it()
    {
        var world = new FlowWorld(16);
        world.Store.SetInt(SkillRecords.FurthestKey, 5);
        world.Store.SetInt("CurrentScene", 5);
        world.Launch();
        Assert.Equal(5, world.Active);

        Assert.True(LevelChoice.Play(world.Runtime, 2));
        world.Frames(2);
        Assert.Equal((2, 2), (world.Active, world.Store.GetInt("CurrentScene")));
        Assert.Equal(5, SkillRecords.Furthest(world.Store));

        world.Next();
        Assert.Equal(3, world.Active);
        Assert.Equal(5, SkillRecords.Furthest(world.Store));

        // A new launch resumes the level the order went on to.
        var again = new FlowWorld(16, store: world.Store).Launch();
        Assert.Equal(3, again.Active);
    }

    /// <summary>
    /// With the furthest level at 5, 6 is one step too far, 0 lies before the first level and 16 is
    /// one past the last index.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(0)]
    [InlineData(16)]
    public void A_level_beyond_the_furthest_or_outside_the_levels_is_refused_and_nothing_changes(int index)
    {
        var world = new FlowWorld(16);
        world.Store.SetInt(SkillRecords.FurthestKey, 5);
        world.Store.SetInt("CurrentScene", 4);
        world.Launch();

        Assert.False(LevelChoice.Play(world.Runtime, index));
        world.Frames(2);
        Assert.Equal((4, 4), (world.Active, world.Store.GetInt("CurrentScene")));
    }

    [Fact]
    public void After_the_wrap_every_level_may_be_chosen_and_next_is_random_again()
    {
        var world = new FlowWorld(16);
        world.Store.SetInt(SkillRecords.FurthestKey, 15);
        world.Store.SetInt("CurrentScene", 15);
        world.Launch();
        // Moving on from 15, the last level, is the wrap that sets the flag and turns later moves
        // random.
        world.Next();
        Assert.Equal(1, world.Store.GetInt("IsLevelCirclePassed"));

        Assert.True(LevelChoice.Play(world.Runtime, 1));
        world.Frames(2);
        Assert.Equal(1, world.Active);
        Assert.Equal(15, SkillRecords.Furthest(world.Store));

        world.Next();
        Assert.NotEqual(1, world.Active);
        // Level 1 was just played and a draw does not repeat it, which leaves 2 to 15.
        Assert.InRange(world.Active, 2, 15);
    }
}
