namespace KnifeOrbit.Platform.Tests.Physics;

public sealed class ProcessHashSeedTests
{
    /// <summary>The test host pins its seed at start; a hash then comes out as in every other pinned process.</summary>
    [Fact]
    public void The_test_host_hashes_as_every_pinned_process_does() =>
        Assert.Equal(PinnedCombineOfOneAndTwo, HashCode.Combine(1, 2));

    // HashCode.Combine(1, 2) under the pinned seed, as the program computes it.
    private const int PinnedCombineOfOneAndTwo = 1169246240;
}
