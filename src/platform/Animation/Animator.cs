using System.Numerics;

namespace KnifeOrbit.Platform.Animation;

/// <summary>
/// Runs a controller's state machine on its object: parameters by name hash, transitions on their
/// conditions, cross-fades in fixed time, and the hand IK goals that components set in the IK pass. The
/// <see cref="AnimationSystem"/> advances it each frame. Without a controller it still keeps parameters,
/// made on first use with the type of the call that made them.
/// With poses evaluated, clips turn the limb objects below the animator found by name; the shipped humanoid
/// clips name Hips, Spine, Head, LeftUpperArm, LeftForearm, LeftHand (and Right…), LeftThigh, LeftShin (and
/// Right…), and the hand goals move the arm chains named by the six arm settings.
/// </summary>
public sealed class Animator : Component
{
    private const int GoalCount = 2;

    [Setting]
    private string controller = string.Empty;

    [Setting]
    private bool ikPass = true;

    [Setting]
    private string leftUpperArm = "LeftUpperArm";

    [Setting]
    private string leftForearm = "LeftForearm";

    [Setting]
    private string leftHand = "LeftHand";

    [Setting]
    private string rightUpperArm = "RightUpperArm";

    [Setting]
    private string rightForearm = "RightForearm";

    [Setting]
    private string rightHand = "RightHand";

    private readonly Dictionary<int, int> looseParameters = [];
    private AnimationSystem? system;
    private readonly HashSet<int> warned = [];
    private readonly Vector3[] ikPosition = new Vector3[GoalCount];
    private readonly Quaternion[] ikRotation = [Quaternion.Identity, Quaternion.Identity];
    private readonly float[] ikPositionWeight = new float[GoalCount];
    private readonly float[] ikRotationWeight = new float[GoalCount];
    private bool ikWeightsSet;
    private AnimatorController? asset;
    private float[] values = [];
    private AnimatorParameterType[] types = [];
    private int parameterCount;
    private int current = -1;
    private float currentTime;
    private int next = -1;
    private float nextTime;
    private float fadeTime;
    private float fadeDuration;
    private AnimatorRig? rig;

    internal bool Registered { get; set; }

    /// <summary>The controller asset path the level gave, if any.</summary>
    public string ControllerPath => controller;

    /// <summary>The controller in use; setting it restarts the machine in its default state.</summary>
    public AnimatorController? Controller
    {
        get => asset;
        set
        {
            asset = value;
            Reset();
        }
    }

    /// <summary>Whether the IK pass runs for this animator's object each frame.</summary>
    public bool IKPass
    {
        get => ikPass;
        set => ikPass = value;
    }

    public int CurrentStateHash => current >= 0 ? asset!.States[current].Hash : 0;

    public string CurrentStateName => current >= 0 ? asset!.States[current].Name : string.Empty;

    /// <summary>The state a cross-fade is heading to, or 0 when none runs.</summary>
    public int NextStateHash => next >= 0 ? asset!.States[next].Hash : 0;

    public string NextStateName => next >= 0 ? asset!.States[next].Name : string.Empty;

    public bool IsInTransition => next >= 0;

    /// <summary>Time in the current state in passes of its length: 1.5 is half way through the second pass.</summary>
    public float NormalizedTime => current >= 0 ? currentTime / asset!.States[current].Length : 0f;

    public float NextNormalizedTime => next >= 0 ? nextTime / asset!.States[next].Length : 0f;

    /// <summary>How far the running cross-fade is, from 0 to 1; 0 when none runs.</summary>
    public float TransitionProgress => next >= 0 ? Math.Clamp(fadeTime / fadeDuration, 0f, 1f) : 0f;

    public bool HasState(int stateHash) => asset is not null && asset.StateIndex(stateHash) >= 0;

    public void SetFloat(int hash, float value) => Set(hash, AnimatorParameterType.Float, value);

    public void SetFloat(string name, float value) => SetFloat(NameHash.Of(name), value);

    public float GetFloat(int hash) => Get(hash, AnimatorParameterType.Float);

    public float GetFloat(string name) => GetFloat(NameHash.Of(name));

    public void SetBool(int hash, bool value) => Set(hash, AnimatorParameterType.Bool, value ? 1f : 0f);

    public void SetBool(string name, bool value) => SetBool(NameHash.Of(name), value);

    public bool GetBool(int hash) => Get(hash, AnimatorParameterType.Bool) != 0f;

    public bool GetBool(string name) => GetBool(NameHash.Of(name));

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(int hash) => Set(hash, AnimatorParameterType.Trigger, 1f);

    public void SetTrigger(string name) => SetTrigger(NameHash.Of(name));

    public void ResetTrigger(int hash) => Set(hash, AnimatorParameterType.Trigger, 0f);

    public void ResetTrigger(string name) => ResetTrigger(NameHash.Of(name));

    public bool IsTriggerSet(int hash) => Get(hash, AnimatorParameterType.Trigger) != 0f;

    public bool IsTriggerSet(string name) => IsTriggerSet(NameHash.Of(name));

    /// <summary>Cross-fades from what plays now to the state over <paramref name="seconds"/> of game time.</summary>
    public void CrossFadeInFixedTime(int stateHash, float seconds)
    {
        var index = StateOf(stateHash, nameof(CrossFadeInFixedTime));
        if (index >= 0)
        {
            Begin(index, seconds);
        }
    }

    public void CrossFadeInFixedTime(string stateName, float seconds) => CrossFadeInFixedTime(NameHash.Of(stateName), seconds);

    /// <summary>Switches to the state at once, from its start.</summary>
    public void Play(int stateHash)
    {
        var index = StateOf(stateHash, nameof(Play));
        if (index >= 0)
        {
            Begin(index, 0f);
        }
    }

    public void Play(string stateName) => Play(NameHash.Of(stateName));

    public void SetIKPosition(HandGoal goal, Vector3 position) => ikPosition[(int)goal] = position;

    public void SetIKRotation(HandGoal goal, Quaternion rotation) => ikRotation[(int)goal] = rotation;

    public void SetIKPositionWeight(HandGoal goal, float weight)
    {
        ikPositionWeight[(int)goal] = Math.Clamp(weight, 0f, 1f);
        ikWeightsSet = true;
    }

    public void SetIKRotationWeight(HandGoal goal, float weight)
    {
        ikRotationWeight[(int)goal] = Math.Clamp(weight, 0f, 1f);
        ikWeightsSet = true;
    }

    public Vector3 GetIKPosition(HandGoal goal) => ikPosition[(int)goal];

    public Quaternion GetIKRotation(HandGoal goal) => ikRotation[(int)goal];

    public float GetIKPositionWeight(HandGoal goal) => ikPositionWeight[(int)goal];

    public float GetIKRotationWeight(HandGoal goal) => ikRotationWeight[(int)goal];

    /// <summary>Names of the left-hand chain's limbs, from the shoulder out.</summary>
    public void SetLeftArm(string upperArm, string forearm, string hand)
    {
        (leftUpperArm, leftForearm, leftHand) = (upperArm, forearm, hand);
        rig = null;
    }

    public void SetRightArm(string upperArm, string forearm, string hand)
    {
        (rightUpperArm, rightForearm, rightHand) = (upperArm, forearm, hand);
        rig = null;
    }

    protected internal override void Created()
    {
        if (asset is null && controller.Length > 0)
        {
            var library = Runtime.Services.Find<AnimationLibrary>();
            if (library is null)
            {
                Log.Error($"Animator on '{Object.Path}': cannot load controller \"{controller}\": the host has no animation library");
            }
            else
            {
                try
                {
                    Controller = library.LoadController(controller);
                }
                catch (AnimationContentException e)
                {
                    Log.Error($"Animator on '{Object.Path}': {e.Message}");
                }
            }
        }

        if (asset is null)
        {
            Reset();
        }
    }

    protected internal override void Activated() => (system = Runtime.Require<AnimationSystem>(this)).Add(this);

    protected internal override void Deactivated() => system?.Remove(this);

    /// <summary>Advances state time and cross-fades by one frame, then takes at most one transition.</summary>
    internal void AdvanceState(float deltaTime)
    {
        if (current < 0)
        {
            return;
        }

        var states = asset!.States;
        currentTime += deltaTime * states[current].Speed;
        if (next >= 0)
        {
            nextTime += deltaTime * states[next].Speed;
            fadeTime += deltaTime;
            if (fadeTime >= fadeDuration - 1e-5f)
            {
                current = next;
                currentTime = nextTime;
                next = -1;
            }
        }

        TakeTransition();
    }

    /// <summary>Clears the goals before the IK pass, so a pass that sets nothing leaves the hands alone.</summary>
    internal void BeginIKPass()
    {
        // Weights nobody set since the last pass are zero already; a crowd's animators skip touching them.
        if (ikWeightsSet)
        {
            Array.Clear(ikPositionWeight);
            Array.Clear(ikRotationWeight);
            ikWeightsSet = false;
        }
    }

    internal void EvaluatePose()
    {
        if (asset is null)
        {
            return;
        }

        rig ??= AnimatorRig.Bind(this);
        var fading = next >= 0;
        rig.Evaluate(asset.States[current], currentTime, fading ? asset.States[next] : null, nextTime, TransitionProgress);
    }

    internal void ApplyIK()
    {
        rig ??= AnimatorRig.Bind(this);
        for (var g = 0; g < GoalCount; g++)
        {
            rig.ApplyHandGoal(g, ikPosition[g], ikPositionWeight[g], ikRotation[g], ikRotationWeight[g]);
        }
    }

    internal string[] ArmNames(int goal) => goal == 0
        ? [leftUpperArm, leftForearm, leftHand]
        : [rightUpperArm, rightForearm, rightHand];

    internal void WarnOnce(int key, string text)
    {
        if (warned.Add(key))
        {
            Log.Warning($"Animator on '{Object.Path}': {text}");
        }
    }

    private void Reset()
    {
        looseParameters.Clear();
        rig = null;
        next = -1;
        currentTime = nextTime = fadeTime = fadeDuration = 0f;
        if (asset is null)
        {
            current = -1;
            parameterCount = 0;
            return;
        }

        var ps = asset.Parameters;
        parameterCount = ps.Length;
        values = new float[Math.Max(4, ps.Length)];
        types = new AnimatorParameterType[values.Length];
        for (var i = 0; i < ps.Length; i++)
        {
            values[i] = ps[i].DefaultValue;
            types[i] = ps[i].Type;
        }

        current = asset.DefaultState;
    }

    private int ParameterOf(int hash, AnimatorParameterType type, bool create)
    {
        int index;
        if (asset is not null)
        {
            index = asset.ParameterIndex(hash);
            if (index < 0)
            {
                WarnOnce(hash, $"controller \"{asset.Name}\" has no parameter with hash {hash}");
                return -1;
            }
        }
        else if (!looseParameters.TryGetValue(hash, out index))
        {
            if (!create)
            {
                return -1;
            }

            index = parameterCount++;
            if (index == values.Length)
            {
                Array.Resize(ref values, Math.Max(4, values.Length * 2));
                Array.Resize(ref types, values.Length);
            }

            values[index] = 0f;
            types[index] = type;
            looseParameters[hash] = index;
        }

        if (types[index] != type && !(type == AnimatorParameterType.Bool && types[index] == AnimatorParameterType.Trigger))
        {
            WarnOnce(hash ^ (int)type, $"parameter with hash {hash} is a {types[index].ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}");
            return -1;
        }

        return index;
    }

    private void Set(int hash, AnimatorParameterType type, float value)
    {
        var index = ParameterOf(hash, type, create: true);
        if (index >= 0)
        {
            values[index] = value;
        }
    }

    private float Get(int hash, AnimatorParameterType type)
    {
        var index = ParameterOf(hash, type, create: false);
        return index >= 0 ? values[index] : 0f;
    }

    private int StateOf(int hash, string call)
    {
        var index = asset?.StateIndex(hash) ?? -1;
        if (index < 0)
        {
            WarnOnce(hash ^ 0x5f3759df, asset is null
                ? $"{call}: there is no controller, so there is no state with hash {hash}"
                : $"{call}: controller \"{asset.Name}\" has no state with hash {hash}");
        }

        return index;
    }

    private void TakeTransition()
    {
        var target = next >= 0 ? next : current;
        var any = asset!.AnyStateTransitions;
        for (var i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if ((t.To != target || t.CanTransitionToSelf) && Passes(t))
            {
                Take(t);
                return;
            }
        }

        if (next >= 0)
        {
            return;
        }

        var own = asset.TransitionsFrom[current];
        for (var i = 0; i < own.Length; i++)
        {
            if (Passes(own[i]))
            {
                Take(own[i]);
                return;
            }
        }
    }

    private bool Passes(AnimatorTransition t)
    {
        if (t.ExitTime is { } exit && NormalizedTime < exit)
        {
            return false;
        }

        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Length; i++)
        {
            if (!conditions[i].Holds(values[conditions[i].ParameterIndex]))
            {
                return false;
            }
        }

        return true;
    }

    private void Take(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Length; i++)
        {
            if (conditions[i].Mode == AnimatorConditionMode.Trigger)
            {
                values[conditions[i].ParameterIndex] = 0f;
            }
        }

        Begin(t.To, t.Duration);
    }

    private void Begin(int state, float seconds)
    {
        if (seconds <= 0f)
        {
            current = state;
            currentTime = 0f;
            next = -1;
            return;
        }

        if (next >= 0 && fadeTime >= fadeDuration * 0.5f)
        {
            // An interrupted fade continues from whichever state showed more.
            current = next;
            currentTime = nextTime;
        }

        next = state;
        nextTime = 0f;
        fadeTime = 0f;
        fadeDuration = seconds;
    }
}
