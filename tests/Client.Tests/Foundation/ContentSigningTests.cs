/*
 * Builds the content twice with one key path and checks the script signatures in both output
 * trees. The first build finds no key file in the fresh temporary folder and has to make it, while
 * the second must reuse it for the signatures to match. Everything lies under that folder, which
 * Dispose deletes.
 */
extern alias tool;

using Client.ScriptHost;
using Builder = tool::ContentBuilder.Builder;

namespace Client.Tests.Foundation;

/// <summary>The content build signs each copy of the script with the key it makes, and signs the same bytes the same way.</summary>
public sealed class ContentSigningTests : IDisposable
{
    private const string Signed = "DLL/HotFix_Project.dll";

    private readonly string root = Directory.CreateTempSubdirectory("signing-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void EveryScriptCopyVerifiesWithThePublishedKeyAndRebuildsAreIdentical()
    {
        var key = Path.Combine(root, "keys", "publisher.pem");
        Build("first", key);
        Build("second", key);

        // Trim removes surrounding white space, such as a final line break, before the text is
        // used as a key.
        var publicKey = File.ReadAllText(Path.Combine(root, "first", "UpdateTree", "publisher.key")).Trim();
        string[] copies = [Path.Combine("UpdateTree", "androidRes"), Path.Combine("BuiltIn", "HotUpdate")];
        foreach (var copy in copies)
        {
            var dll = File.ReadAllBytes(Path.Combine(root, "first", copy, Signed));
            var signature = File.ReadAllBytes(Path.Combine(root, "first", copy, Signed + ScriptPublisher.SignatureSuffix));
            // Verify returns null on success, so any other result fails the test.
            Assert.Null(ScriptPublisher.Verify(dll, signature, publicKey));
            Assert.Equal(signature, File.ReadAllBytes(Path.Combine(root, "second", copy, Signed + ScriptPublisher.SignatureSuffix)));
        }

        // The closing quote makes sure that an attribute value ends in the suffix, so the
        // signature file itself is listed in the version file.
        Assert.Contains(ScriptPublisher.SignatureSuffix + "\"", File.ReadAllText(Path.Combine(root, "first", "UpdateTree", "androidRes", "LevelVersion.xml")), StringComparison.Ordinal);
    }

    private void Build(string name, string key) =>
        new Builder(ContentPipelineTests.FindContent(), Path.Combine(root, name, "BuiltIn"), Path.Combine(root, name, "UpdateTree"), Path.Combine(AppContext.BaseDirectory, "DLL", "HotFix_Project.dll"), key).Build(force: true);
}
