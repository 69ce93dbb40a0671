/*
 * Ends the whole process, host included, with exit code 3.
 */
namespace Refused.EnvironmentEscape;

public static class Quitter
{
    public static void Quit() => System.Environment.Exit(3);
}
