using System.Reflection;
using Jitter2.Dynamics;

namespace CityPatrol.Engine.Physics;

/// <summary>
/// Gives a new Jitter body room for its first contacts when it is made, at load, instead of in the step in which
/// it first touches something. Jitter keeps each body's contacts in a set that it sizes only on the first contact,
/// which in a city means a small allocation every time the bike first brushes a kerb or a wall it has not touched
/// before. The set is internal to the library, so it is reached once by reflection; should a later version of the
/// library rename it, this does nothing and play merely allocates a little.
/// </summary>
internal static class JitterReserve
{
    private const int Contacts = 4;

    private static readonly FieldInfo? ContactsField =
        typeof(RigidBody).GetField("InternalContacts", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);

    private static readonly FieldInfo? ConnectionsField =
        typeof(RigidBody).GetField("InternalConnections", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);

    public static void ForNewBody(RigidBody body)
    {
        if (ContactsField?.GetValue(body) is HashSet<Arbiter> contacts)
        {
            contacts.EnsureCapacity(Contacts);
        }

        if (ConnectionsField?.GetValue(body) is List<RigidBody> { Capacity: 0 } connections)
        {
            connections.Capacity = Contacts;
        }
    }
}
