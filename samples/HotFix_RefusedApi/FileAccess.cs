/*
 * Creates or overwrites a file at a fixed absolute path.
 */
namespace Refused.FileAccess;

public static class Writer
{
    public static void Write() => System.IO.File.WriteAllText("/tmp/owned", "x");
}
