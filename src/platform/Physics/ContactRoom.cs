using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace KnifeOrbit.Platform.Physics;

/// <summary>
/// A body that joins the world in play (a shot's part let go) gets its set of contacts made when it is built
/// rather than by the world's step at its first contact: the same set, of the size the first contact makes, so
/// that what the body is made of is made with it. Jitter2 2.13 keeps the set internal; should a later version
/// name it otherwise, the set is simply left for the step to make.
/// </summary>
internal static class ContactRoom
{
    private static bool unavailable;

    public static void Make(JitterBody body)
    {
        if (unavailable)
        {
            return;
        }

        try
        {
            // Room for one is what the set's first entry makes; a set that has room already is left as it is.
            Contacts(body).EnsureCapacity(1);
        }
        catch (MissingMemberException)
        {
            unavailable = true;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(JitterBody body);
}
