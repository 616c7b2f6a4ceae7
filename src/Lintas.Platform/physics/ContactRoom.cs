using System.Reflection;
using Jitter2.Dynamics;

namespace Lintas.Platform;

/// <summary>
/// Room made ahead in a moving body's own lists of touching contacts and bodies. The library
/// starts them empty and grows them the first time the body touches one, two, four … others, so a
/// pooled car meeting its first queue, tens of seconds into a drive, would allocate in the middle
/// of a step. The lists are the library's internals: if a later version names them differently,
/// nothing is reserved and the bodies simply grow them as before.
/// </summary>
internal static class ContactRoom
{
    /// <summary>Contacts a moving body has room for before its lists grow.</summary>
    public const int Touching = 8;
    /// <summary>Contacts a terrain has room for: every car on it that touches its ground at once.</summary>
    public const int TouchingGround = 128;

    static readonly FieldInfo? s_contacts = typeof(RigidBody).GetField("InternalContacts", BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly FieldInfo? s_connections = typeof(RigidBody).GetField("InternalConnections", BindingFlags.Instance | BindingFlags.NonPublic);

    public static void Reserve(RigidBody body, int touching = Touching)
    {
        if (s_contacts?.GetValue(body) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(touching);
        if (s_connections?.GetValue(body) is List<RigidBody> connections && connections.Capacity < touching) connections.Capacity = touching;
    }
}
