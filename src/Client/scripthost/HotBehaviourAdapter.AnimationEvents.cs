using System.Globalization;
using System.Text;
using Engine.Core;

namespace Client.ScriptHost;

/// <summary>The animation-event entry: a clip event's text "Method(type=value,...)" calls that script method with the parsed values.</summary>
public sealed partial class HotBehaviourAdapter
{
    /// <summary>The values of the last parse; cleared after each so it never keeps a script value.</summary>
    private static readonly List<object?> listParamValue = [];

    /// <summary>
    /// Called with a clip event's text: wakes the behaviour when it has no script object yet, then calls the script
    /// method named before "(" that takes as many parameters as the text gives values. A text without "(" calls nothing.
    /// </summary>
    public void AnimationEvent(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (instance == null)
        {
            Wake();
            if (instance == null)
            {
                return;
            }
        }

        var trimmed = text.TrimEnd(')');
        var open = trimmed.IndexOf('(', StringComparison.Ordinal);
        if (open < 0)
        {
            return;
        }

        var arguments = trimmed[(open + 1)..];
        var values = arguments.Length == 0 ? [] : ParseParamValue(arguments);
        var method = HotMethods.Find(instance.GetType(), trimmed[..open], values.Length);
        if (method != null)
        {
            HotMethods.Call(method, instance, values.Length == 0 ? null : values);
        }
    }

    /// <summary>
    /// The values of "type=value" items separated by ","; types int, float, double, long, short, bool, string (in
    /// double quotes) and char (in single quotes). An unknown type name ends the gathering; a value that does not
    /// convert fails with a format error.
    /// </summary>
    public static object?[] ParseParamValue(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        listParamValue.Clear();
        try
        {
            var typeName = new StringBuilder();
            var value = new StringBuilder();
            var readingValue = false;
            var quoteState = 0;
            for (var i = 0; i < text.Length; i++)
            {
                var c = text[i];
                var last = i == text.Length - 1;
                if (!readingValue)
                {
                    if (c == '=')
                    {
                        readingValue = true;
                    }
                    else if (c != ' ')
                    {
                        typeName.Append(c);
                    }

                    continue;
                }

                var type = typeName.ToString();
                if (type is "string" or "char")
                {
                    var quote = type == "string" ? '"' : '\'';
                    if (quoteState == 0)
                    {
                        quoteState = c == quote ? 1 : 0;
                    }
                    else if (quoteState == 1)
                    {
                        if (c != quote)
                        {
                            value.Append(c);
                        }
                        else
                        {
                            quoteState = 2;
                            if (last)
                            {
                                listParamValue.Add(Quoted(type, value.ToString()));
                            }
                        }
                    }
                    else if (c == ',')
                    {
                        listParamValue.Add(Quoted(type, value.ToString()));
                        typeName.Clear();
                        value.Clear();
                        quoteState = 0;
                        readingValue = false;
                    }
                }
                else if (type is "int" or "float" or "double" or "long" or "short" or "bool")
                {
                    if (c == ' ')
                    {
                        continue;
                    }

                    if (c == ',')
                    {
                        listParamValue.Add(Number(type, value.ToString()));
                        typeName.Clear();
                        value.Clear();
                        readingValue = false;
                        continue;
                    }

                    value.Append(c);
                    if (last)
                    {
                        listParamValue.Add(Number(type, value.ToString()));
                    }
                }
                else
                {
                    break;
                }
            }

            return [.. listParamValue];
        }
        finally
        {
            listParamValue.Clear();
        }
    }

    private static object Number(string type, string text) => type switch
    {
        "int" => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture),
        "float" => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture),
        "double" => double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture),
        "long" => long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture),
        "short" => short.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture),
        _ => bool.Parse(text),
    };

    private static object Quoted(string type, string text) =>
        type == "string" ? text : text.Length == 1 ? text[0] : throw new FormatException("A char value must be one character: '" + text + "'.");
}
