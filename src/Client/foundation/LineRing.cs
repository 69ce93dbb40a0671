using System.Text;

namespace Client.Foundation;

/// <summary>The last N lines of a log, oldest first; adding past the capacity drops the oldest.</summary>
internal sealed class LineRing(int capacity)
{
    private readonly string[] lines = new string[capacity];
    private int start;

    public int Count { get; private set; }

    public void Add(string line)
    {
        if (Count < lines.Length)
        {
            lines[(start + Count) % lines.Length] = line;
            Count++;
            return;
        }

        lines[start] = line;
        start = (start + 1) % lines.Length;
    }

    public string ToNewestFirstText()
    {
        var text = new StringBuilder();
        for (var i = Count - 1; i >= 0; i--)
        {
            text.Append(lines[(start + i) % lines.Length]).Append('\n');
        }

        return text.ToString();
    }
}
