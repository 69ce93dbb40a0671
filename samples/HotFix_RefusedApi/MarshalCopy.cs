/*
 * Allocates 16 bytes of unmanaged memory and frees them at once.
 */
using System.Runtime.InteropServices;

namespace Refused.MarshalCopy;

public static class Raw
{
    public static void Leak() => Marshal.FreeHGlobal(Marshal.AllocHGlobal(16));
}
