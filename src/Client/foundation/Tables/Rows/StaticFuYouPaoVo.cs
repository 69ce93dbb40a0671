using System.Globalization;

namespace Client.Foundation;

/// <summary>A row of the floating-cannon table; its fields are filled by header name, not by position.</summary>
public sealed class StaticFuYouPaoVo
{
    public float id;
    public string? name;
    public string? paramters;

    /// <summary>
    /// Sets each field whose name is exactly a column name (case-sensitive), in header order; other columns are
    /// ignored. A value that does not convert fails with " parse " + column + " wrong : case " + value + the reason.
    /// </summary>
    public StaticFuYouPaoVo(Dictionary<string, string> paramters)
    {
        ArgumentNullException.ThrowIfNull(paramters);
        foreach (var (column, value) in paramters)
        {
            switch (column)
            {
                case nameof(id):
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out id))
                    {
                        throw new FormatException(" parse " + column + " wrong : case " + value + " is not a number");
                    }

                    break;
                case nameof(name):
                    name = value;
                    break;
                case nameof(this.paramters):
                    this.paramters = value;
                    break;
            }
        }
    }

    /// <summary>Debug text: " : name : value" per field.</summary>
    public override string ToString() => RowText.Prefixed(this);
}
