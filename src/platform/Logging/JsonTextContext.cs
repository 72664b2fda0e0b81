using System.Text.Json.Serialization;

namespace KnifeOrbit.Platform.Logging;

/// <summary>Generated serialization of the plain values that the JSON lines write: texts and names.</summary>
[JsonSerializable(typeof(string))]
internal sealed partial class JsonTextContext : JsonSerializerContext;
