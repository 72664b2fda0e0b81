namespace KnifeOrbit.Platform.Tests.Input;

public class MissedPressesTests
{
    // Each look is the stream's presses, then "p" when the state showed a press and "h" when it is held.
    [Theory]
    [InlineData("1 0", "0 1")] // a tap between two looks: made up for a look later
    [InlineData("2 0", "0 2")] // two taps in one gap
    [InlineData("1ph 0h 0", "0 0 0")] // a press the state saw: nothing to make up
    [InlineData("1 0ph 0", "0 0 0")] // the state a look late: not taken twice
    [InlineData("0ph 1h 0", "0 0 0")] // the stream a look late: not taken twice
    [InlineData("0ph 0 1 0", "0 0 0 1")] // a press the stream never reported is forgotten, not held against a later tap
    [InlineData("2ph 0h 0h 0", "0 0 0 1")] // a tap just before a hold waits for the release
    public void MakesUpForThePressesTheStateNeverShowed_EachOnce(string looks, string madeUp)
    {
        var presses = new MissedPresses();

        var answers = looks.Split(' ').Select(l => presses.Look(l[0] - '0', l.Contains('p'), l.Contains('h')));

        Assert.Equal(madeUp, string.Join(' ', answers));
    }
}
