namespace Client.Foundation;

/// <summary>
/// The common part of <see cref="ScriptStaticMethod{TDelegate}"/>: every one made is told when the script domain
/// goes, so that none keeps a delegate into an unloaded script.
/// </summary>
public abstract class ScriptStaticMethod
{
    private static readonly List<ScriptStaticMethod> All = [];

    protected ScriptStaticMethod()
    {
        lock (All)
        {
            All.Add(this);
        }
    }

    /// <summary>Drops every delegate made for the script domain that is going.</summary>
    internal static void ForgetAll()
    {
        lock (All)
        {
            foreach (var method in All)
            {
                method.Forget();
            }
        }
    }

    protected abstract void Forget();
}
