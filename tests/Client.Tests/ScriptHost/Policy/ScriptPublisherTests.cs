/*
 * Checks that ScriptPublisher.Verify accepts an assembly when its bytes, signature and public key
 * belong together, and refuses it otherwise. The one theory signs the sample assembly with a fresh
 * P-256 key, spoils at most one of the three inputs as the case name says, then compares the
 * outcome: null is acceptance, a text is the refusal. "signed" matches no switch label, so its
 * inputs reach Verify untouched.
 */
using System.Security.Cryptography;
using Client.ScriptHost;

namespace Client.Tests.ScriptHost.Policy;

public sealed class ScriptPublisherTests
{
    [Theory]
    [InlineData("signed", null)]
    [InlineData("flipped assembly byte", "does not match")]
    [InlineData("flipped signature byte", "does not match")]
    [InlineData("other publisher's key", "does not match")]
    [InlineData("no signature", "without its publisher signature")]
    [InlineData("P-384 key", "not an ECDSA P-256 key")]
    [InlineData("garbage key", "cannot be read")]
    [InlineData("point off the curve", "cannot be read")]
    [InlineData("key cut short", "not an ECDSA P-256 key")]
    public void OnlyThePublishersSignatureOfTheseExactBytesPasses(string change, string? refusal)
    {
        using var publisher = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var larger = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        var dll = ScriptSample.Dll();
        var signature = ScriptPublisher.Sign(dll, publisher);
        var key = ScriptPublisher.PublicKeyText(publisher);
        switch (change)
        {
            case "flipped assembly byte":
                // The copy keeps the flipped bit out of the array that Dll() handed back; the
                // signature, made earlier, still covers the old bytes.
                dll = [.. dll];
                dll[dll.Length / 2] ^= 0x01;
                break;
            case "flipped signature byte":
                signature[5] ^= 0x80;
                break;
            case "other publisher's key":
                key = ScriptPublisher.PublicKeyText(other);
                break;
            case "no signature":
                signature = [];
                break;
            case "P-384 key":
                key = ScriptPublisher.PublicKeyText(larger);
                break;
            case "garbage key":
                key = "not base64!";
                break;
            case "point off the curve":
                var info = Convert.FromBase64String(key);
                // The length stays right here, so the refusal is "cannot be read"; the next case
                // drops a byte and is refused as not a P-256 key.
                info[^1] ^= 0x01;
                key = Convert.ToBase64String(info);
                break;
            case "key cut short":
                key = Convert.ToBase64String(Convert.FromBase64String(key)[..^1]);
                break;
        }

        var result = ScriptPublisher.Verify(dll, signature, key);

        if (refusal == null)
        {
            Assert.Null(result);
        }
        else
        {
            // A null result fails here too, so a spoiled input that Verify accepts is caught.
            Assert.Contains(refusal, result, StringComparison.Ordinal);
        }
    }
}
