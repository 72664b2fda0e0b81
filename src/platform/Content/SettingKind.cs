using System.Text.Json;
using System.Text.Json.Nodes;

namespace KnifeOrbit.Platform.Content;

/// <summary>One row of <see cref="SettingKinds"/>: the types it covers, their words, how a value is read and its schema.</summary>
/// <param name="Schema">The schema of a value, given the schema's shared definitions and the way to the schema of an inner type.</param>
internal sealed record SettingKind(
    Func<Type, bool> Matches,
    Func<Type, string> Expected,
    Func<FileParser, JsonElement, Type, string, ValueSource> Parse,
    Func<JsonObject, Type, Func<JsonObject, Type, JsonObject?>, JsonObject?> Schema);
