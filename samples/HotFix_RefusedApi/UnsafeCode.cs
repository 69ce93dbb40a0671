/*
 * Writes 1 through a raw pointer, which the caller must keep valid.
 */
namespace Refused.UnsafeCode;

public static unsafe class Poke
{
    public static void Write(int* target) => *target = 1;
}
