/*
 * Checks PinnedKeyStore, a layer over another store that answers one key with a fixed value until
 * that key is set or deleted, and passes other keys through.
 */
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Platform.Tests.Services;

public sealed class PinnedKeyStoreTests
{
    [Fact]
    public void ThePinnedKeyReadsTheFixedValue_UntilItIsWritten_AndTheStoreBelowIsUntouchedTillThen()
    {
        var inner = new MemoryPersistentStore([new("CurrentScene", 1), new("Other", 5)]);
        var store = new PinnedKeyStore(inner, "CurrentScene", 3);

        Assert.Equal(3, store.GetInt("CurrentScene"));
        Assert.Equal(5, store.GetInt("Other"));
        store.SetInt("Other", 6);
        // A snapshot shows the pinned 3 as well, over the 1 stored below.
        Assert.Equal(3, store.Snapshot()["CurrentScene"]);
        Assert.Equal(1, inner.GetInt("CurrentScene"));
        Assert.Equal(6, inner.GetInt("Other"));

        store.SetInt("CurrentScene", 4);
        Assert.Equal(4, store.GetInt("CurrentScene"));
        Assert.Equal(4, inner.GetInt("CurrentScene"));
    }

    [Fact]
    public void ThePinnedKeyExists_EvenWhenTheStoreBelowLacksIt_UntilDeleted()
    {
        var store = new PinnedKeyStore(new MemoryPersistentStore(), "CurrentScene", 2);
        Assert.True(store.HasKey("CurrentScene"));

        // The store below has no such key, yet the delete must still lift the pin, after which
        // GetInt falls back to 0.
        store.DeleteKey("CurrentScene");
        Assert.False(store.HasKey("CurrentScene"));
        Assert.Equal(0, store.GetInt("CurrentScene"));
    }
}
