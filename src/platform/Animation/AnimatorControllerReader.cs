/*
 * Turns controller JSON into an AnimatorController in one pass, replacing names with list indices
 * as it goes. Read parses the text, then takes parameters, states, the default state and
 * transitions in that order, because the default state needs the finished state list and
 * transitions need both lists. A mistake in the content is thrown as an AnimationContentException
 * with the file and JSON path, so the first one found ends the read and no partial controller
 * comes back.
 */
using System.Text.Json;

namespace KnifeOrbit.Platform.Animation;

/// <summary>
/// Reads a controller file: parameters, states (each with an optional clip asset path), the default state and
/// transitions with their conditions, exit time and cross-fade duration.
/// </summary>
public static class AnimatorControllerReader
{
    /// <summary>
    /// The position of a name here is cast to AnimatorConditionMode in ReadCondition, so the order
    /// must match the enum's numeric values: "equals" sits at 2 and becomes
    /// (AnimatorConditionMode)2. Moving an entry on one side only would change what files mean
    /// without raising an error.
    /// </summary>
    private static readonly string[] modeNames = ["greater", "less", "equals", "notEquals", "true", "false", "trigger"];

    /// <param name="loadClip">Loads a clip by its asset path; may throw <see cref="AnimationContentException"/>.</param>
    public static AnimatorController Read(string file, string json, Func<string, AnimationClip> loadClip)
    {
        var f = new JsonFields(file);
        // JsonElement values are views into this document, which is disposed when Read returns, so
        // the controller may hold only strings, numbers and objects built from them, never an
        // element.
        using var doc = JsonFields.Parse(file, json);
        var root = f.Object(doc.RootElement, "$");
        f.OnlyKnown(root, "$", "parameters", "states", "defaultState", "transitions");

        var parameters = ReadParameters(f, root);
        var states = ReadStates(f, root, loadClip);
        // Without a "defaultState" field the first state in the file is the default. Index 0 is
        // sure to exist, since ReadStates refuses an empty list.
        var defaultState = 0;
        if (f.Optional(root, "defaultState") is { } d)
        {
            // "any" is not allowed here because its index, -1, points at no state an animator
            // could start in.
            defaultState = StateIndex(f, states, f.String(d, "$.defaultState"), "$.defaultState", allowAny: false);
        }

        var transitions = new List<AnimatorTransition>();
        if (f.Optional(root, "transitions") is { } list)
        {
            f.List(list, "$.transitions");
            for (var i = 0; i < list.GetArrayLength(); i++)
            {
                transitions.Add(ReadTransition(f, list[i], $"$.transitions[{i}]", parameters, states));
            }
        }

        return new AnimatorController(file, [.. parameters], [.. states], defaultState, [.. transitions]);
    }

    /// <summary>
    /// Returns the parameters in file order, which matters because conditions store a position in
    /// this list. A missing or null "parameters" field gives an empty list.
    /// </summary>
    private static List<AnimatorParameter> ReadParameters(JsonFields f, JsonElement root)
    {
        var parameters = new List<AnimatorParameter>();
        if (f.Optional(root, "parameters") is not { } list)
        {
            return parameters;
        }

        f.List(list, "$.parameters");
        for (var i = 0; i < list.GetArrayLength(); i++)
        {
            var path = $"$.parameters[{i}]";
            var p = f.Object(list[i], path);
            f.OnlyKnown(p, path, "name", "type", "default");
            var name = f.String(f.Required(p, path, "name"), $"{path}.name");
            var typeName = f.String(f.Required(p, path, "type"), $"{path}.type");
            var type = typeName switch
            {
                "float" => AnimatorParameterType.Float,
                "bool" => AnimatorParameterType.Bool,
                "trigger" => AnimatorParameterType.Trigger,
                _ => throw f.Fail($"{path}.type", $"unknown parameter type \"{typeName}\"; valid types are float, bool, trigger"),
            };
            // Every type keeps its default in one float: a bool becomes 1 or 0, and a trigger
            // stays at 0 because it may not declare a default.
            var value = 0f;
            if (f.Optional(p, "default") is { } def)
            {
                value = type switch
                {
                    AnimatorParameterType.Float => f.Number(def, $"{path}.default"),
                    AnimatorParameterType.Bool => f.Bool(def, $"{path}.default") ? 1f : 0f,
                    _ => throw f.Fail($"{path}.default", "a trigger has no default"),
                };
            }

            // Uniqueness is checked on the hash, not just the name, because two different names
            // with one hash could not be told apart by Hash. The message says which of the two
            // cases it is.
            var hash = NameHash.Of(name);
            var clash = parameters.FindIndex(q => q.Hash == hash);
            if (clash >= 0)
            {
                throw f.Fail($"{path}.name", parameters[clash].Name == name
                    ? $"parameter \"{name}\" is declared twice"
                    : $"parameter \"{name}\" has the same hash as \"{parameters[clash].Name}\"");
            }

            parameters.Add(new AnimatorParameter(name, type, value));
        }

        return parameters;
    }

    /// <summary>
    /// Returns the states in file order; their positions are the indices that the default state and
    /// the transitions store. Clips are loaded here through loadClip, once for each state that
    /// names one, so two states with the same path call it twice.
    /// </summary>
    private static List<AnimatorState> ReadStates(JsonFields f, JsonElement root, Func<string, AnimationClip> loadClip)
    {
        var list = f.List(f.Required(root, "$", "states"), "$.states");
        if (list.GetArrayLength() == 0)
        {
            throw f.Fail("$.states", "a controller needs at least one state");
        }

        var states = new List<AnimatorState>();
        for (var i = 0; i < list.GetArrayLength(); i++)
        {
            var path = $"$.states[{i}]";
            var s = f.Object(list[i], path);
            f.OnlyKnown(s, path, "name", "clip", "speed", "length");
            var name = f.String(f.Required(s, path, "name"), $"{path}.name");
            // StateIndex turns "any" into -1 for the source of a transition, so a state with this
            // name could not be addressed there.
            if (name == "any")
            {
                throw f.Fail($"{path}.name", "\"any\" names every state in transitions and cannot name a state");
            }

            // States are compared by hash, so two names that share a hash cannot both stand in one
            // controller.
            if (states.Exists(x => x.Hash == NameHash.Of(name)))
            {
                throw f.Fail($"{path}.name", $"state \"{name}\" is declared twice");
            }

            AnimationClip? clip = null;
            if (f.Optional(s, "clip") is { } c)
            {
                var clipPath = f.String(c, $"{path}.clip");
                try
                {
                    clip = loadClip(clipPath);
                }
                catch (AnimationContentException e)
                {
                    // Fail is used here only to build the message with the file and JSON path of
                    // the state. The clip's own message is appended and the exception passed
                    // along, so both places show. Other exception types from loadClip go through
                    // unchanged.
                    throw new AnimationContentException(f.Fail($"{path}.clip", $"clip \"{clipPath}\" cannot be used").Message +
                        $" ({e.Message})", e);
                }
            }

            var speed = 1f;
            if (f.Optional(s, "speed") is { } sp)
            {
                speed = f.Number(sp, $"{path}.speed");
                if (speed <= 0f)
                {
                    throw f.Fail($"{path}.speed", "speed must be above 0");
                }
            }

            // The length comes from the clip, or is 1 second for a state without one. Only a
            // clipless state may set "length": with 2.5 it lasts 2.5 seconds, while next to a clip
            // the field is refused even if the numbers agree.
            var length = clip?.Length ?? 1f;
            if (f.Optional(s, "length") is { } len)
            {
                if (clip is not null)
                {
                    throw f.Fail($"{path}.length", "a state with a clip takes the clip's length");
                }

                length = f.Number(len, $"{path}.length");
                if (length <= 0f)
                {
                    throw f.Fail($"{path}.length", "length must be above 0");
                }
            }

            states.Add(new AnimatorState(name, clip, speed, length));
        }

        return states;
    }

    /// <summary>
    /// Needs the finished parameter and state lists, because it resolves names to indices in them.
    /// "from" may be "any", stored as -1; "to" must name a real state.
    /// </summary>
    private static AnimatorTransition ReadTransition(JsonFields f, JsonElement e, string path,
        List<AnimatorParameter> parameters, List<AnimatorState> states)
    {
        var t = f.Object(e, path);
        f.OnlyKnown(t, path, "from", "to", "conditions", "exitTime", "duration", "canTransitionToSelf");
        var from = StateIndex(f, states, f.String(f.Required(t, path, "from"), $"{path}.from"), $"{path}.from", allowAny: true);
        var to = StateIndex(f, states, f.String(f.Required(t, path, "to"), $"{path}.to"), $"{path}.to", allowAny: false);

        var conditions = new List<AnimatorCondition>();
        if (f.Optional(t, "conditions") is { } list)
        {
            f.List(list, $"{path}.conditions");
            for (var i = 0; i < list.GetArrayLength(); i++)
            {
                conditions.Add(ReadCondition(f, list[i], $"{path}.conditions[{i}]", parameters));
            }
        }

        // Null means no exit time and is not the same as 0: an exit time of 0 satisfies the check
        // below that a transition has something to wait for. Values above 1 are accepted, since
        // only negative ones are refused.
        float? exitTime = null;
        if (f.Optional(t, "exitTime") is { } x)
        {
            exitTime = f.Number(x, $"{path}.exitTime");
            if (exitTime < 0f)
            {
                throw f.Fail($"{path}.exitTime", "exit time cannot be negative");
            }
        }

        // An empty "conditions" array counts as no conditions, so it needs an exit time just as a
        // missing field does.
        if (conditions.Count == 0 && exitTime is null)
        {
            throw f.Fail(path, "a transition needs conditions or an exit time, or it would be taken at once, every frame");
        }

        var duration = 0f;
        if (f.Optional(t, "duration") is { } d)
        {
            duration = f.Number(d, $"{path}.duration");
            if (duration < 0f)
            {
                throw f.Fail($"{path}.duration", "duration cannot be negative");
            }
        }

        // A missing field means false. Writing false on a transition from a named state is
        // accepted; only true is refused there.
        var toSelf = f.Optional(t, "canTransitionToSelf") is { } self && f.Bool(self, $"{path}.canTransitionToSelf");
        if (toSelf && from >= 0)
        {
            throw f.Fail($"{path}.canTransitionToSelf", "only a transition from \"any\" can be allowed to restart its state");
        }

        return new AnimatorTransition(from, to, [.. conditions], exitTime, duration, toSelf);
    }

    /// <summary>
    /// Resolves the parameter name to its index, then checks that the mode suits the parameter's
    /// type, so a condition that is returned has a mode and threshold that fit its parameter.
    /// </summary>
    private static AnimatorCondition ReadCondition(JsonFields f, JsonElement e, string path, List<AnimatorParameter> parameters)
    {
        var c = f.Object(e, path);
        f.OnlyKnown(c, path, "parameter", "mode", "threshold");
        var name = f.String(f.Required(c, path, "parameter"), $"{path}.parameter");
        var index = parameters.FindIndex(p => p.Name == name);
        if (index < 0)
        {
            var known = parameters.Count == 0 ? "the controller declares none" : "declared: " + string.Join(", ", parameters.Select(p => p.Name));
            throw f.Fail($"{path}.parameter", $"unknown parameter \"{name}\"; {known}");
        }

        var modeName = f.String(f.Required(c, path, "mode"), $"{path}.mode");
        var modeIndex = Array.IndexOf(modeNames, modeName);
        if (modeIndex < 0)
        {
            throw f.Fail($"{path}.mode", $"unknown mode \"{modeName}\"; valid modes are {string.Join(", ", modeNames)}");
        }

        var mode = (AnimatorConditionMode)modeIndex;
        var type = parameters[index].Type;
        // The last arm covers the modes that compare with a number, which need a float parameter.
        // So "greater" on a bool fails, and so does "true" on a trigger.
        var fits = mode switch
        {
            AnimatorConditionMode.True or AnimatorConditionMode.False => type == AnimatorParameterType.Bool,
            AnimatorConditionMode.Trigger => type == AnimatorParameterType.Trigger,
            _ => type == AnimatorParameterType.Float,
        };
        if (!fits)
        {
            throw f.Fail($"{path}.mode", $"mode \"{modeName}\" does not apply to {type.ToString().ToLowerInvariant()} parameter \"{name}\"");
        }

        // A threshold is required for a float and refused for the other types, whose conditions
        // carry 0. A float condition with "greater" and no threshold, or a null one, fails as
        // "missing" rather than comparing with 0.
        var threshold = 0f;
        if (f.Optional(c, "threshold") is { } th)
        {
            if (type != AnimatorParameterType.Float)
            {
                throw f.Fail($"{path}.threshold", $"only float conditions have a threshold");
            }

            threshold = f.Number(th, $"{path}.threshold");
        }
        else if (type == AnimatorParameterType.Float)
        {
            throw f.Fail($"{path}.threshold", "missing");
        }

        return new AnimatorCondition(index, mode, threshold);
    }

    /// <summary>
    /// Finds a state by its exact name, case included, and throws with the list of known names if
    /// there is none. The result is an index into states, or -1 for "any" when allowAny is set;
    /// without allowAny, "any" fails like an unknown name, since no state can have it.
    /// </summary>
    private static int StateIndex(JsonFields f, List<AnimatorState> states, string name, string path, bool allowAny)
    {
        if (allowAny && name == "any")
        {
            return -1;
        }

        var index = states.FindIndex(s => s.Name == name);
        if (index < 0)
        {
            var names = string.Join(", ", states.Select(s => s.Name));
            throw f.Fail(path, $"unknown state \"{name}\"; states are {names}" + (allowAny ? ", or \"any\"" : string.Empty));
        }

        return index;
    }
}
