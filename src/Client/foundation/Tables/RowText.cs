using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Client.Foundation;

/// <summary>Debug texts of row records, built from their public fields in declaration order.</summary>
internal static class RowText
{
    /// <summary>" { ", then " name : value" per field with a value, or "  name [   item ... ] " for sequences (strings too), then " } ".</summary>
    internal static string Braced(object row)
    {
        var sb = new StringBuilder(" { ");
        foreach (var field in FieldsOf(row.GetType()))
        {
            var value = field.GetValue(row);
            if (value == null)
            {
                continue;
            }

            if (value is IEnumerable items)
            {
                sb.Append("  ").Append(field.Name).Append(" [ ");
                foreach (var item in items)
                {
                    sb.Append("  ").Append(Format(item));
                }

                sb.Append(" ] ");
            }
            else
            {
                sb.Append(' ').Append(field.Name).Append(" : ").Append(Format(value));
            }
        }

        return sb.Append(" } ").ToString();
    }

    /// <summary>name + " : " + value per field, nothing between fields.</summary>
    internal static string Joined(object row)
    {
        var sb = new StringBuilder();
        foreach (var field in FieldsOf(row.GetType()))
        {
            sb.Append(field.Name).Append(" : ").Append(Format(field.GetValue(row)));
        }

        return sb.ToString();
    }

    /// <summary>" : " + name + " : " + value per field.</summary>
    internal static string Prefixed(object row)
    {
        var sb = new StringBuilder();
        foreach (var field in FieldsOf(row.GetType()))
        {
            sb.Append(" : ").Append(field.Name).Append(" : ").Append(Format(field.GetValue(row)));
        }

        return sb.ToString();
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
        Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return fields;
    }

    private static string Format(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;
}
