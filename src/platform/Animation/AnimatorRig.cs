/*
 * Turns the states an Animator plays into local rotations on its limb objects, then lets the hand
 * goals move the arms. Bind gathers the distinct limb names of the controller's clips, and a
 * name's index in that list ties together the limb, rest and pose arrays and the per-clip track
 * maps. Evaluate fills the pose buffers through Sample and writes the blend to the limbs.
 * ApplyHandGoal starts from the transforms as it finds them, so it has to come after Evaluate.
 */
using System.Numerics;

namespace KnifeOrbit.Platform.Animation;

/// <summary>
/// The limb objects an animator's clips drive, found by name below the animator's object, with their rest
/// rotations, and the two arm chains for the hand goals. Built once per controller; evaluation allocates nothing.
/// </summary>
internal sealed class AnimatorRig
{
    private readonly Animator animator;
    private readonly Transform?[] limbs;
    private readonly Quaternion[] rest;
    private readonly Quaternion[] poseA;
    private readonly Quaternion[] poseB;
    /// <summary>
    /// Per clip, the limb index of each track, so that Sample needs no name search.
    /// </summary>
    private readonly Dictionary<AnimationClip, int[]> trackLimbs = [];
    private readonly Transform?[][] arms = new Transform?[2][];

    private AnimatorRig(Animator animator, List<string> names)
    {
        this.animator = animator;
        var root = animator.Transform;
        limbs = new Transform?[names.Count];
        rest = new Quaternion[names.Count];
        poseA = new Quaternion[names.Count];
        poseB = new Quaternion[names.Count];
        for (var i = 0; i < names.Count; i++)
        {
            limbs[i] = FindBelow(root, names[i]);
            // Rest is whatever local rotation the limb has at binding; a missing limb gets
            // identity, which keeps the indices aligned.
            rest[i] = limbs[i]?.LocalRotation ?? Quaternion.Identity;
            if (limbs[i] is null)
            {
                animator.WarnOnce(NameHash.Of(names[i]), $"no limb named \"{names[i]}\" below it for its clips");
            }
        }

        for (var g = 0; g < 2; g++)
        {
            var chain = animator.ArmNames(g);
            arms[g] = [FindBelow(root, chain[0]), FindBelow(root, chain[1]), FindBelow(root, chain[2])];
        }
    }

    public static AnimatorRig Bind(Animator animator)
    {
        var names = new List<string>();
        var states = animator.Controller?.States ?? [];
        foreach (var s in states)
        {
            foreach (var track in s.Clip?.Tracks ?? [])
            {
                if (!names.Contains(track.LimbName))
                {
                    names.Add(track.LimbName);
                }
            }
        }

        var rig = new AnimatorRig(animator, names);
        foreach (var s in states)
        {
            if (s.Clip is { } clip && !rig.trackLimbs.ContainsKey(clip))
            {
                rig.trackLimbs[clip] = [.. clip.Tracks.Select(t => names.IndexOf(t.LimbName))];
            }
        }

        return rig;
    }

    /// <summary>Poses the limbs from the current state, blended towards the next by <paramref name="weight"/>.</summary>
    public void Evaluate(AnimatorState a, float timeA, AnimatorState? b, float timeB, float weight)
    {
        Sample(a, timeA, poseA);
        if (b is not null)
        {
            Sample(b, timeB, poseB);
        }

        for (var i = 0; i < limbs.Length; i++)
        {
            var limb = limbs[i];
            // A limb's object can be destroyed after binding while the rig still holds its
            // transform.
            if (limb is null || !SceneEntity.Exists(limb.Object))
            {
                continue;
            }

            limb.LocalRotation = b is null ? poseA[i] : MathUtil.Slerp(poseA[i], poseB[i], weight);
        }
    }

    public void ApplyHandGoal(int goal, Vector3 position, float positionWeight, Quaternion rotation, float rotationWeight)
    {
        if (positionWeight <= 0f && rotationWeight <= 0f)
        {
            return;
        }

        var chain = arms[goal];
        if (chain[0] is null || chain[1] is null || chain[2] is null)
        {
            var names = animator.ArmNames(goal);
            animator.WarnOnce(goal + 1, $"a hand goal is set but the arm \"{names[0]}/{names[1]}/{names[2]}\" is not below it");
            return;
        }

        var root = animator.Transform;
        // Down and half as far backwards in the animator's own axes, so the hint turns with the
        // object.
        var hint = -root.Up - (root.Forward * 0.5f);
        TwoBoneIK.Solve(chain[0]!, chain[1]!, chain[2]!, position, positionWeight, hint);
        if (rotationWeight > 0f)
        {
            // Read after the solve, so the blend starts from the rotation the hand has once the
            // arm has moved.
            chain[2]!.Rotation = MathUtil.Slerp(chain[2]!.Rotation, rotation, rotationWeight);
        }
    }

    private static Transform? FindBelow(Transform root, string name)
    {
        var count = root.ChildCount;
        for (var i = 0; i < count; i++)
        {
            var child = root.GetChild(i);
            if (child.Object.Name == name)
            {
                return child;
            }
        }

        // Direct children are checked first, then each child's whole subtree in turn. With
        // children A and B, a match at A/x/Hand therefore wins over B/Hand, although it lies
        // deeper.
        for (var i = 0; i < count; i++)
        {
            var found = FindBelow(root.GetChild(i), name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private void Sample(AnimatorState state, float stateTime, Quaternion[] pose)
    {
        // Starting from rest means a limb that this clip has no track for returns to rest instead
        // of keeping the rotation another state left in the buffer.
        Array.Copy(rest, pose, rest.Length);
        if (state.Clip is not { } clip)
        {
            return;
        }

        var map = trackLimbs[clip];
        var t = clip.ClipTime(stateTime);
        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Length; i++)
        {
            pose[map[i]] = tracks[i].Sample(t);
        }
    }
}
