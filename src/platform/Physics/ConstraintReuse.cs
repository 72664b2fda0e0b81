using System.Reflection;
using System.Reflection.Emit;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace KnifeOrbit.Platform.Physics;

/// <summary>
/// Puts a constraint object that was made ahead (or removed from the world earlier) between two bodies, doing
/// exactly what Jitter2's <c>CreateConstraint</c> does after it makes its new object: the same id drawn, the
/// same slot taken, the same islands joined, in the same order, so that the simulation goes on as it would
/// with a new object. Jitter2 2.13 only offers making a new object each time (a ragdoll's death made a dozen);
/// its steps are internal, so they are put together once, when first needed, from the library's own members.
/// Should a later version lack one of them, <see cref="Attach"/> says so and the caller makes a new one.
/// </summary>
internal static class ConstraintReuse
{
    private static readonly Action<World, Constraint, JitterBody, JitterBody>? attach = Build();

    /// <summary>Joins the two bodies with the constraint, which must be in no world; false if this version
    /// of the library cannot be driven so (then nothing was done).</summary>
    public static bool Attach(World world, Constraint constraint, JitterBody a, JitterBody b)
    {
        if (attach is null)
        {
            return false;
        }

        attach(world, constraint, a, b);
        return true;
    }

    private static Action<World, Constraint, JitterBody, JitterBody>? Build()
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        try
        {
            var world = typeof(World);
            var constraint = typeof(Constraint);
            var body = typeof(JitterBody);
            var requestId = world.GetMethod(nameof(World.RequestId), all, Type.EmptyTypes);
            var small = world.GetField("memSmallConstraints", all);
            var full = world.GetField("memConstraints", all);
            var islands = world.GetField("islands", all);
            var islandPool = world.GetField("islandPool", all);
            var addToActive = world.GetMethod("AddToActiveList", all);
            var updateActivation = world.GetMethod("UpdateConstraintActivation", all);
            var island = body.GetField("InternalIsland", all);
            var isSmall = constraint.GetProperty(nameof(Constraint.IsSmallConstraint), all)?.GetMethod;
            var smallHandle = constraint.GetProperty(nameof(Constraint.SmallHandle), all)?.GetMethod;
            var fullHandle = constraint.GetProperty(nameof(Constraint.Handle), all)?.GetMethod;
            var created = world.Assembly.GetType("Jitter2.Collision.IslandHelper")?.GetMethod("ConstraintCreated", all);
            if (requestId is null || small is null || full is null || islands is null || islandPool is null ||
                addToActive is null || updateActivation is null || island is null || isSmall is null ||
                smallHandle is null || fullHandle is null || created is null)
            {
                return null;
            }

            var method = new DynamicMethod("AttachConstraint", null, [world, constraint, body, body], world.Module, skipVisibility: true);
            var il = method.GetILGenerator();
            var id = il.DeclareLocal(typeof(ulong));
            if (!requestId.IsStatic)
            {
                il.Emit(OpCodes.Ldarg_0);
            }

            il.Emit(OpCodes.Call, requestId);
            il.Emit(OpCodes.Stloc, id);
            var isFull = il.DefineLabel();
            var joined = il.DefineLabel();
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Callvirt, isSmall);
            il.Emit(OpCodes.Brfalse, isFull);
            if (!EmitCreate(il, small, smallHandle, id))
            {
                return null;
            }

            il.Emit(OpCodes.Br, joined);
            il.MarkLabel(isFull);
            if (!EmitCreate(il, full, fullHandle, id))
            {
                return null;
            }

            il.MarkLabel(joined);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldfld, islands);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldfld, islandPool);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Call, created);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldarg_2);
            il.Emit(OpCodes.Ldfld, island);
            il.Emit(OpCodes.Call, addToActive);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldarg_3);
            il.Emit(OpCodes.Ldfld, island);
            il.Emit(OpCodes.Call, addToActive);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Call, updateActivation);
            il.Emit(OpCodes.Ret);
            return method.CreateDelegate<Action<World, Constraint, JitterBody, JitterBody>>();
        }
        catch (Exception e) when (e is MemberAccessException or NotSupportedException or PlatformNotSupportedException or AmbiguousMatchException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Takes a slot from the world's buffer, gives it to the constraint with its bodies, and writes the
    /// id into it.</summary>
    private static bool EmitCreate(ILGenerator il, FieldInfo buffer, MethodInfo handleOf, LocalBuilder id)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var handle = handleOf.ReturnType;
        var allocate = buffer.FieldType.GetMethod("Allocate", all, [typeof(bool), typeof(bool)]);
        var create = typeof(Constraint).GetMethod("Create", all, [handle, typeof(JitterBody), typeof(JitterBody)]);
        var data = handle.GetProperty("Data", all)?.GetMethod;
        var constraintId = data?.ReturnType.GetElementType()?.GetField("ConstraintId", all);
        if (allocate is null || create is null || data is null || constraintId is null)
        {
            return false;
        }

        // constraint.Create(world.buffer.Allocate(false, true), a, b)
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldfld, buffer);
        il.Emit(OpCodes.Ldc_I4_0);
        il.Emit(OpCodes.Ldc_I4_1);
        il.Emit(OpCodes.Callvirt, allocate);
        il.Emit(OpCodes.Ldarg_2);
        il.Emit(OpCodes.Ldarg_3);
        il.Emit(OpCodes.Callvirt, create);

        // constraint.Handle.Data.ConstraintId = id
        var local = il.DeclareLocal(handle);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Callvirt, handleOf);
        il.Emit(OpCodes.Stloc, local);
        il.Emit(OpCodes.Ldloca, local);
        il.Emit(OpCodes.Call, data);
        il.Emit(OpCodes.Ldloc, id);
        il.Emit(OpCodes.Stfld, constraintId);
        return true;
    }
}
