namespace KnifeOrbit.Platform.Core;

/// <summary>Marks a field that level data may set. Every other field is run-time state.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SettingAttribute : Attribute
{
}
