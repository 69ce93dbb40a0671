namespace Client.Foundation;

/// <summary>The shape the skill-effect pools share: rows in file order, by id and by name, filled all or nothing.</summary>
/// <remarks>
/// How to add an effect pool: derive from this (sealed) with the row's constructor and its id and name readers, keep a
/// static <c>Instance</c> set by the constructor and withdraw it in <see cref="Withdraw"/> through
/// <c>PoolFill.Withdraw</c>. Pools of another shape start from <c>PoolFill</c>'s note.
/// </remarks>
public abstract class FxPoolByIdAndName<TRow>
    where TRow : class
{
    private readonly string poolName;
    private readonly Func<string[], TRow> make;
    private readonly Func<TRow, int> idOf;
    private readonly Func<TRow, string> nameOf;

    /// <summary>Every row in file order.</summary>
    public List<TRow> _datapool = [];

    /// <summary>The rows by id.</summary>
    public Dictionary<int, TRow> _dataDic = [];

    /// <summary>The rows by name.</summary>
    public Dictionary<string, TRow> _dataDicName = [];

    private protected FxPoolByIdAndName(string poolName, Func<string[], TRow> make, Func<TRow, int> idOf, Func<TRow, string> nameOf)
    {
        this.poolName = poolName;
        this.make = make;
        this.idOf = idOf;
        this.nameOf = nameOf;
    }

    /// <summary>Adds one row per element, in order; a bad row or a repeated key adds nothing and fails with its table, line and column.</summary>
    public void AddData(List<string[]> lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        try
        {
            PoolFill.Keyed(PoolFill.Rows(lineArray, poolName, make), poolName, TableOrigin.NameOf(lineArray, poolName),
                idOf, "id", _dataDic, _datapool, nameOf, _dataDicName);
        }
        catch (TableLoadException)
        {
            Withdraw();
            throw;
        }
    }

    /// <summary>The row of that id, or null.</summary>
    public TRow? GetDataByID(int id) => _dataDic.GetValueOrDefault(id);

    /// <summary>Takes this pool off its type's <c>Instance</c> when it is the one registered there.</summary>
    private protected abstract void Withdraw();
}
