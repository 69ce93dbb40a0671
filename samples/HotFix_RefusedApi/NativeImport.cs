/*
 * Declares a platform invoke binding to a C library function.
 */
using System.Runtime.InteropServices;

namespace Refused.NativeImport;

public static class Libc
{
    [DllImport("libc")]
    public static extern int getpid();
}
