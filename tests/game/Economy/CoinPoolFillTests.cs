/*
 * Runs a real object pooler beside a coin wallet and a given number of coin-dropping enemies, then
 * watches the pool's holder frame by frame. It checks that nothing is made in the first frame,
 * that filling is spread over later frames with the new coins inactive, and that spawning the
 * whole expected number afterwards makes no more.
 */
using KnifeOrbit.Game.Economy;
using KnifeOrbit.Game.Pooling;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.Economy;

[Collection("Runtime")]
public sealed class CoinPoolFillTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(40)]
    public void The_pool_fills_a_few_coins_a_frame_unseen_after_the_first_and_then_holds_every_coin_the_enemies_can_drop(int enemies)
    {
        ObjectPooler? pooler = null;
        var world = new TestWorld((rt, roots) =>
        {
            pooler = new ObjectPooler { pools = [new Pool { template = new CodeTemplate(Coin.PoolTag, _ => { }), nameAsTag = true }], poolGroups = [] };
            roots.Add(TestWorld.Object(rt, "Pooler", pooler));
            roots.Add(TestWorld.Object(rt, "Coins", new CoinWallet()));
            for (var i = 0; i < enemies; i++)
            {
                roots.Add(TestWorld.Object(rt, $"Enemy{i}", new CoinDrop()));
            }
        });

        // Three coins an enemy without a store's bounty.
        var expected = 3 * enemies;
        // The holder is looked up by name at each call and may not exist yet, which counts as zero
        // coins.
        int Made() => pooler!.Transform.Find(Coin.PoolTag + "Pool")?.ChildCount ?? 0;

        // The level's first frame, the dearest of a crowd, makes none.
        world.Frames(1);
        Assert.Equal(0, Made());
        var frames = 0;
        for (var made = 0; made < expected; frames++)
        {
            world.Frames(1);
            var now = Made();
            Assert.InRange(now - made, 1, CoinPoolFill.PerFrame);
            made = now;
            var holder = pooler!.Transform.Find(Coin.PoolTag + "Pool")!;
            for (var c = 0; c < holder.ChildCount; c++)
            {
                Assert.False(holder.GetChild(c).Object.ActiveSelf, "a coin made ahead showed");
            }
        }

        // Integer division rounded up, so a partly used last frame counts as one. With no enemies
        // both sides are 0, as the loop is not entered.
        Assert.Equal((expected + CoinPoolFill.PerFrame - 1) / CoinPoolFill.PerFrame, frames);
        world.Frames(3);
        Assert.Equal(expected, Made());

        // Kills in play take the coins made ahead and make none.
        for (var i = 0; i < expected; i++)
        {
            pooler!.SpawnObject(Coin.PoolTag);
        }

        Assert.Equal(expected, Made());
        Assert.Empty(world.Log.Entries);
    }
}
