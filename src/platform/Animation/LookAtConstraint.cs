using System.Numerics;

namespace KnifeOrbit.Platform.Animation;

/// <summary>
/// Turns its object so that its +Z axis points at the weighted average of its sources' positions (world up as
/// up), after the animators and their IK pass. <c>rotationOffset</c> (Euler degrees) is applied on top of the
/// aim, for objects whose forward is another axis; <c>weight</c> blends from the object's own rotation.
/// </summary>
public sealed class LookAtConstraint : Component
{
    [Setting]
    private bool active = true;

    [Setting]
    private float weight = 1f;

    [Setting]
    private Vector3 rotationOffset;

    [Setting]
    private List<ConstraintSource> sources = [];

    private AnimationSystem? system;

    internal bool Registered { get; set; }

    /// <summary>The constraint's own switch; an inactive constraint leaves its object alone.</summary>
    public bool Active
    {
        get => active;
        set => active = value;
    }

    public float Weight
    {
        get => weight;
        set => weight = Math.Clamp(value, 0f, 1f);
    }

    public Vector3 RotationOffset
    {
        get => rotationOffset;
        set => rotationOffset = value;
    }

    public int SourceCount => sources.Count;

    /// <summary>Adds a source and returns its index.</summary>
    public int AddSource(ConstraintSource source)
    {
        sources.Add(source);
        return sources.Count - 1;
    }

    public ConstraintSource GetSource(int index) => sources[index];

    public void SetSource(int index, ConstraintSource source) => sources[index] = source;

    public void RemoveSource(int index) => sources.RemoveAt(index);

    protected internal override void Activated() => (system = Runtime.Require<AnimationSystem>(this)).Add(this);

    protected internal override void Deactivated() => system?.Remove(this);

    /// <summary>Turns the object now; the animation system calls it once a frame while active.</summary>
    internal void Apply()
    {
        if (!active || weight <= 0f)
        {
            return;
        }

        var sum = Vector3.Zero;
        var total = 0f;
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.Weight > 0f && SceneEntity.Exists(s.Source))
            {
                sum += s.Source.Transform.Position * s.Weight;
                total += s.Weight;
            }
        }

        if (total <= 0f)
        {
            return;
        }

        var direction = (sum / total) - Transform.Position;
        if (direction.LengthSquared() < 1e-10f)
        {
            return;
        }

        var aim = MathUtil.LookRotation(direction) * MathUtil.FromEuler(rotationOffset);
        Transform.Rotation = weight >= 1f ? aim : MathUtil.Slerp(Transform.Rotation, aim, weight);
    }
}
