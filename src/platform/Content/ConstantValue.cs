namespace KnifeOrbit.Platform.Content;

/// <summary>An immutable value (number, text, vector, colour, enum) or a shared one (asset, template).</summary>
internal sealed class ConstantValue : ValueSource
{
    public static readonly ConstantValue Null = new(null);

    public ConstantValue(object? value)
    {
        Value = value;
    }

    public object? Value { get; }

    public override object? Create(BuildScope scope) => Value;
}
