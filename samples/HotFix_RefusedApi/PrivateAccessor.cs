/*
 * Binds to a static field by name; the owner parameter only tells the runtime which type holds it.
 */
using System.Runtime.CompilerServices;

namespace Refused.PrivateAccessor;

public static class Accessor
{
    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "m_instance")]
    public static extern ref object Hidden(Client.Foundation.GameMainConfig owner);
}
