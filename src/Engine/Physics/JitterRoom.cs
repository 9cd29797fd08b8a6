using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TowerRunner.Engine.Physics;

/// <summary>
/// Room made ahead in Jitter's own per-body lists, which it only grows at a body's first contact (about 110 B a
/// body, in the frame the runner first steps onto a floor or a block lands on it). Jitter offers no way to size
/// them, so its field is reached by name (no reflection: the accessor is bound at compile time, and the trimmer
/// sees it). If a later Jitter renames the field, nothing is made ahead and the list grows as before.
/// </summary>
internal static class JitterRoom
{
    /// <summary>Contacts a body's list holds before it grows: a floor slab meets the runner and, at the kick, a few blocks at once.</summary>
    public const int Contacts = 4;

    private static bool _missing;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    /// <summary>Gives <paramref name="body"/>'s contact list room for <see cref="Contacts"/>; whether it could.</summary>
    public static bool MakeRoom(JBody body)
    {
        if (_missing) return false;
        try
        {
            ContactsOf(body).EnsureCapacity(Contacts);
            return true;
        }
        catch (MissingFieldException)
        {
            _missing = true;
            return false;
        }
    }

    /// <summary>The room <paramref name="body"/>'s contact list has now (tests).</summary>
    internal static int RoomOf(JBody body) => _missing ? 0 : ContactsOf(body).EnsureCapacity(0);
}
