namespace Client.ScriptHost;

/// <summary>
/// The member tokens each method body of a script image calls (call, callvirt) or constructs with (newobj, noted as
/// the token's complement), noted by the structure check's walk over the bodies. The call-site rewrite asks it which bodies may hold a site to rewrite,
/// so the image reader decodes only those and writes the others back as they came.
/// </summary>
internal sealed class BodyCallTokens
{
    private readonly List<int> tokens = [];
    private readonly List<int> sites = [];
    private readonly int[] starts;
    private readonly int[] ends;
    private int current;

    /// <param name="methodCount">Rows of the method definition table.</param>
    public BodyCallTokens(int methodCount)
    {
        starts = new int[methodCount + 1];
        ends = new int[methodCount + 1];
    }

    /// <summary>Notes one body: <paramref name="methodRow"/>'s tokens are those added until the next body.</summary>
    public void Begin(int methodRow)
    {
        starts[methodRow] = tokens.Count;
        ends[methodRow] = tokens.Count;
        current = methodRow;
    }

    /// <summary>Notes a token of the current body; <paramref name="ilOffset"/> is where its instruction starts.</summary>
    public void Add(int token, int ilOffset, bool constrained)
    {
        tokens.Add(token);
        sites.Add((ilOffset << 1) | (constrained ? 1 : 0));
        ends[current] = tokens.Count;
    }

    /// <summary>The tokens noted for a method definition row; empty for a row without a body or out of range.</summary>
    public ReadOnlySpan<int> Of(int methodRow) =>
        methodRow > 0 && methodRow < starts.Length
            ? System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tokens)[starts[methodRow]..ends[methodRow]]
            : [];

    /// <summary>
    /// Where each of <see cref="Of"/>'s instructions starts in its body's code, shifted left by one, the low bit set
    /// when a constrained prefix comes right before it.
    /// </summary>
    public ReadOnlySpan<int> SitesOf(int methodRow) =>
        methodRow > 0 && methodRow < starts.Length
            ? System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sites)[starts[methodRow]..ends[methodRow]]
            : [];
}
