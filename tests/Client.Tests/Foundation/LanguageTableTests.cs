namespace Client.Tests.Foundation;

/// <summary>
/// Tests that load, clear or read the process-wide language table run one after another: a launch running beside
/// a table test loads its own table into the same dictionary.
/// </summary>
[CollectionDefinition(Name)]
public sealed class LanguageTableTests
{
    public const string Name = "language table";
}
