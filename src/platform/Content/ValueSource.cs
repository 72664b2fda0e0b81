namespace KnifeOrbit.Platform.Content;

/// <summary>A checked value from a file, ready to be made for one object when its tree is built.</summary>
internal abstract class ValueSource
{
    public abstract object? Create(BuildScope scope);
}
