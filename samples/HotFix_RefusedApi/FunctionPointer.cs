/*
 * Calls a static method through a managed function pointer, giving 1.
 */
namespace Refused.FunctionPointer;

public static unsafe class Pointers
{
    public static int Call()
    {
        delegate*<int> target = &One;
        return target();
    }

    private static int One() => 1;
}
