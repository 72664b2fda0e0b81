using System.Text.Json.Nodes;

namespace KnifeOrbit.Platform.Editing;

/// <summary>One object of a scene document as the hierarchy lists it: the node, its path of names and its depth.</summary>
public readonly record struct SceneItem(JsonObject Node, string Path, int Depth);
