/*
 * Presses every Key and checks that this fills RawInput.Keys exactly, so no two keys share a
 * place.
 */
namespace KnifeOrbit.Platform.Tests.Input;

public class RawInputTests
{
    [Fact]
    public void EveryKey_HasItsOwnPlace()
    {
        var input = new RawInput();
        foreach (var key in Enum.GetValues<Key>())
        {
            input.SetKey(key, down: true);
        }

        Assert.All(input.Keys, Assert.True);
        Assert.Equal(Enum.GetValues<Key>().Length, input.Keys.Length);
    }
}
