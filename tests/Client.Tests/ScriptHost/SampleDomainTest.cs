namespace Client.Tests.ScriptHost;

/// <summary>Each test gets a freshly loaded sample domain (script statics start over) and drops it afterwards.</summary>
public abstract class SampleDomainTest : IDisposable
{
    protected SampleDomainTest()
    {
        ScriptSample.Load();
    }

    public void Dispose()
    {
        ScriptSample.Drop();
        GC.SuppressFinalize(this);
    }
}
