namespace KnifeOrbit.Platform.Animation;

/// <summary>Parameters, states and transitions shared by every animator that uses this controller file.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<int, int> stateByHash = [];
    private readonly Dictionary<int, int> parameterByHash = [];

    public AnimatorController(string name, AnimatorParameter[] parameters, AnimatorState[] states, int defaultState,
        AnimatorTransition[] transitions)
    {
        if (states.Length == 0)
        {
            throw new ArgumentException("A controller needs at least one state.", nameof(states));
        }

        Name = name;
        Parameters = parameters;
        States = states;
        DefaultState = defaultState;
        Transitions = transitions;
        for (var i = 0; i < states.Length; i++)
        {
            stateByHash[states[i].Hash] = i;
        }

        for (var i = 0; i < parameters.Length; i++)
        {
            parameterByHash[parameters[i].Hash] = i;
        }

        var from = new List<AnimatorTransition>[states.Length];
        var any = new List<AnimatorTransition>();
        foreach (var t in transitions)
        {
            (t.From < 0 ? any : from[t.From] ??= []).Add(t);
        }

        AnyStateTransitions = [.. any];
        // A plain loop: the first level's controllers are made while it loads, where a query would be compiled
        // at run time.
        var byState = new AnimatorTransition[from.Length][];
        for (var i = 0; i < from.Length; i++)
        {
            byState[i] = from[i]?.ToArray() ?? [];
        }

        TransitionsFrom = byState;
    }

    /// <summary>The file it came from, or a name given in code.</summary>
    public string Name { get; }

    public AnimatorParameter[] Parameters { get; }

    public AnimatorState[] States { get; }

    public int DefaultState { get; }

    public AnimatorTransition[] Transitions { get; }

    /// <summary>Transitions from any state, in file order; they are tried before the current state's own.</summary>
    public AnimatorTransition[] AnyStateTransitions { get; }

    /// <summary>Per state index, its outgoing transitions in file order.</summary>
    public AnimatorTransition[][] TransitionsFrom { get; }

    /// <summary>The index of the state with this name hash, or −1.</summary>
    public int StateIndex(int hash) => stateByHash.TryGetValue(hash, out var i) ? i : -1;

    /// <summary>The index of the parameter with this name hash, or −1.</summary>
    public int ParameterIndex(int hash) => parameterByHash.TryGetValue(hash, out var i) ? i : -1;
}
