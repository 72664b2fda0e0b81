/*
 * Splits a watch argument at its last two dots, so the object path may itself contain dots:
 * A.b.Health.Max gives A.b, Health and Max.
 */
namespace KnifeOrbit.App;

/// <summary>What a <c>--watch OBJECT.Component.Member</c> argument names: the object's path, the component type, the member.</summary>
public sealed record WatchedTarget(string Text, string ObjectPath, string Component, string Member)
{
    public static WatchedTarget Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var last = text.LastIndexOf('.');
        var middle = last > 0 ? text.LastIndexOf('.', last - 1) : -1;
        // Each test refuses an empty part: no path before middle, no member after last, no
        // component between them.
        if (middle <= 0 || last == text.Length - 1 || last - middle == 1)
        {
            throw new UsageException($"--watch '{text}' is not OBJECT.Component.Member (for example Player.Health.CurrentHealth)");
        }

        return new WatchedTarget(text, text[..middle], text[(middle + 1)..last], text[(last + 1)..]);
    }
}
