namespace Client.Foundation;

/// <summary>
/// The first-read rule of the self-loading tables: the pool is registered only once its table has been read
/// completely. A failed read is remembered and raised again to every later reader, without reading the table
/// again, so no reader ever gets a silently partial pool.
/// </summary>
internal sealed class SelfLoadingPool<T>
    where T : class
{
    private readonly Func<T> load;
    private T? pool;
    private TableLoadException? failure;

    internal SelfLoadingPool(Func<T> load) => this.load = load;

    internal T Get()
    {
        if (pool != null)
        {
            return pool;
        }

        if (failure != null)
        {
            throw new TableLoadException(failure.Table, failure.Line, failure.Column, failure.Field, failure.Reason, failure);
        }

        try
        {
            pool = load();
            return pool;
        }
        catch (TableLoadException e)
        {
            failure = e;
            throw;
        }
    }

    /// <summary>Forgets the pool and any failure, so the next read loads again (tests only).</summary>
    internal void Forget()
    {
        pool = null;
        failure = null;
    }
}
