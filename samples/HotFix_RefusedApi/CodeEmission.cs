/*
 * Defines an empty dynamic assembly that exists only in memory and can run.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Refused.CodeEmission;

public static class Emitter
{
    public static object Make() => AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("made"), AssemblyBuilderAccess.Run);
}
