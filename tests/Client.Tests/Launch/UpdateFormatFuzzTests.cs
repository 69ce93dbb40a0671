/*
 * Feeds mutated samples to the client's readers for the master answer, version lists, packages,
 * encrypted files and script assemblies. Each test hands Fuzz its seed inputs, a length limit, the
 * exception that counts as a proper rejection and a delegate that runs the reader. Fuzz draws
 * inputs from InputMutator, fails on any other exception or on too much allocation, and requires
 * at least one rejection. The seed builders at the end make valid samples with the client's own
 * writers where it has them.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Client.Foundation;
using Client.Launch;
using Client.ScriptHost;
using Client.Tests.ScriptHost;
using LaunchComponent = Client.Launch.Launch;

namespace Client.Tests.Launch;

/// <summary>
/// Everything the update server sends, mutated from valid samples and fed to the client's own readers: each input is
/// taken or rejected with a clear error, never an unhandled exception, and none allocates past a bound. FUZZ_INPUTS
/// sets the inputs per format for a long run (FUZZ_INPUTS=1000000); the default is a short run. FUZZ_SHARD=K/N runs
/// only every Nth of those inputs from the Kth on, so N processes side by side cover one long run between them.
/// </summary>
public sealed class UpdateFormatFuzzTests : IDisposable
{
    /// <summary>
    /// Null when the variable is unset or not plain digits, in which case each test uses its own
    /// short count.
    /// </summary>
    private static readonly int? LongRun = int.TryParse(Environment.GetEnvironmentVariable("FUZZ_INPUTS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    // FUZZ_LAST=FILE keeps the input being read in FILE, so a crash of the test host leaves it behind.
    private static readonly string? LastInput = Environment.GetEnvironmentVariable("FUZZ_LAST");

    private static readonly (int Index, int Count) Shard = ParseShard(Environment.GetEnvironmentVariable("FUZZ_SHARD"));

    /// <summary>
    /// The test framework makes a new instance for each test, so each has its own folder, removed
    /// in Dispose.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("fuzz-").FullName;

    public void Dispose()
    {
        ScriptSample.Drop();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Decoding replaces invalid UTF-8 with U+FFFD instead of throwing, so a mutated byte reaches
    /// the parser as text.
    /// </summary>
    [Fact]
    public void MasterAnswer() => Fuzz(1, 20_000, 4096, MasterSeeds(), typeof(FormatException), input =>
        LaunchComponent.ParseAnswer(Encoding.UTF8.GetString(input)));

    [Fact]
    public void VersionLists() => Fuzz(2, 20_000, 16384, VersionListSeeds(), typeof(VersionListException), input =>
        LevelVersion.XmlToVerDictionary(Encoding.UTF8.GetString(input)));

    /// <summary>
    /// The last argument of Decode caps the output at 1 MiB, whatever size the header claims.
    /// </summary>
    [Fact]
    public void PackageHeaderAndLzmaStream() => Fuzz(3, 5_000, 1 << 16, PackageSeeds(), typeof(InvalidDataException), input =>
    {
        using var output = new MemoryStream();
        LzmaAlone.Decode(new MemoryStream(input), output, 1 << 20);
    });

    /// <summary>
    /// Mutates the raw records and then packs them properly, so the damage reaches the record walk
    /// instead of being stopped by the LZMA decoder.
    /// </summary>
    [Fact]
    public void PackageRecords()
    {
        var path = Path.Combine(folder, "package.lzma");
        Fuzz(4, 300, 1 << 16, RecordSeeds(), typeof(InvalidDataException), input =>
        {
            using (var file = File.Create(path))
            {
                LzmaAlone.Encode(new MemoryStream(input), file, preset: 0);
            }

            var data = new ZipDecompressAsyncData();
            // The callback drains each record into Stream.Null, so record bodies are read without
            // being written to disk.
            var walk = Zip7Tool.EnumDecompressToFiles(path, null, r =>
            {
                r.CopyTo(Stream.Null);
                return false;
            }, data);
            // The walk is stepped until it ends; the pause gives other threads a turn between
            // steps.
            while (walk.MoveNext())
            {
                Thread.Sleep(0);
            }

            // The walk reports failure through data.Error, so it is rethrown as the rejection type
            // that Fuzz counts.
            if (data.Error != null)
            {
                throw new InvalidDataException(data.Error);
            }
        });
    }

    [Fact]
    public void EncryptedFiles() => Fuzz(5, 20_000, 4096, EncryptedSeeds(), typeof(CryptographicException), input =>
        EncryptedFile.Decrypt(input));

    /// <summary>
    /// The app domain is static, so it is cleared before each input and again afterwards, even when
    /// loading throws. A refused script and a type load failure are proper rejections here too.
    /// </summary>
    [Fact]
    public void ScriptAssemblyImage() => Fuzz(6, 150, 1 << 20, [ScriptSample.Dll(ScriptSample.Refused), ScriptSample.Dll()], typeof(BadImageFormatException), input =>
    {
        try
        {
            ScriptRuntimeManager.appdomain = null;
            ScriptRuntimeManager.InstanceAppDomain(input, null);
        }
        finally
        {
            ScriptRuntimeManager.appdomain = null;
        }
    }, typeof(ScriptRefusedException), typeof(TypeLoadException));

    /// <summary>
    /// Runs one reader over the mutated inputs. The main rejection type also covers its subclasses;
    /// the other rejection types must match exactly.
    /// </summary>
    private static void Fuzz(int seed, int shortRun, int maxLength, IReadOnlyList<byte[]> seeds, Type rejection, Action<byte[]> read, params Type[] otherRejections)
    {
        var count = LongRun ?? shortRun;
        var mutator = new InputMutator(seed, seeds, maxLength);
        var rejected = 0;
        for (var i = 0; i < count; i++)
        {
            // Drawn before the shard check, so every shard walks the same sequence and input i of
            // a seed is the same bytes in each process.
            var next = mutator.Next();
            if (i % Shard.Count != Shard.Index)
            {
                continue;
            }

            var input = next.ToArray();
            // Written before the read, since nothing could be saved once the process has crashed.
            if (LastInput != null)
            {
                File.WriteAllBytes(LastInput, input);
            }
            // This total counts allocations of the whole process and never falls when memory is
            // collected, so short-lived buffers count too.
            var before = GC.GetTotalAllocatedBytes();
            try
            {
                read(input);
            }
            catch (Exception e) when (e.GetType() == rejection || e.GetType().IsSubclassOf(rejection) || Array.IndexOf(otherRejections, e.GetType()) >= 0)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message), $"input {i} of seed {seed} was rejected without a message ({e.GetType().Name}, {e.InnerException?.GetType().Name}: {e.InnerException?.Message})");
                rejected++;
            }
            catch (Exception e)
            {
                Assert.Fail($"input {i} of seed {seed}: {e.GetType().Name}: {e.Message}\n{Convert.ToHexString(input.AsSpan(0, Math.Min(input.Length, 256)))}\n{e.StackTrace}");
            }

            // Whatever the input claims, reading it costs a bounded amount.
            var allocated = GC.GetTotalAllocatedBytes() - before;
            // The bound is 64 MiB plus 64 bytes per input byte: an input of 4096 bytes must stay
            // below 67,108,864 + 262,144 = 67,371,008 bytes.
            Assert.True(allocated < (64L << 20) + (64L * input.Length), $"input {i} of seed {seed} allocated {allocated} bytes");
        }

        // Without this, a mutator that only produced acceptable inputs would pass unnoticed. A run
        // or shard too small to meet a rejection fails here as well.
        Assert.True(rejected > 0, "the mutator reaches the readers' rejections");
    }

    /// <summary>
    /// The index counts from zero: "1/4" takes inputs 1, 5, 9 and so on. Missing or malformed text,
    /// or an index not below the count such as "4/4", gives (0, 1), which runs everything. The same
    /// check rules out a count of 0, which would break the modulo in Fuzz.
    /// </summary>
    private static (int Index, int Count) ParseShard(string? text)
    {
        var parts = (text ?? "").Split('/');
        return parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var index)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count) && index < count
            ? (index, count) : (0, 1);
    }

    /// <summary>
    /// Three shapes of answer: plain JSON, JSON whose quotes are still backslash-escaped, and one
    /// with outer spaces, a null and an extra nested value.
    /// </summary>
    private static byte[][] MasterSeeds() =>
    [
        .. new[]
        {
            "{\"serverAccountIp\":\"127.0.0.1:9001\",\"serverGameIp\":\"127.0.0.1:9002\",\"hotUrl\":\"http://127.0.0.1:8080\"}",
            "{\\\"serverAccountIp\\\":\\\"a\\\",\\\"serverGameIp\\\":\\\"b\\\",\\\"hotUrl\\\":\\\"\\\"}",
            "  {\"serverAccountIp\":\"\",\"serverGameIp\":\"x\",\"hotUrl\":null,\"extra\":[1,2,{\"a\":true}]}  ",
        }.Select(Encoding.UTF8.GetBytes),
    ];

    /// <summary>
    /// The first list comes from the client's own writer and includes a name and version with
    /// characters XML must escape; the second is a minimal list written by hand.
    /// </summary>
    private static byte[][] VersionListSeeds()
    {
        var sb = new StringBuilder();
        LevelVersion.AddLevelVersion(sb, new LevelVersionData { name = "appversion", version = "1.0.2", size = 9, md5 = "x" });
        LevelVersion.AddLevelVersion(sb, new LevelVersionData { name = "DLL/HotFix_Project.dll", size = 212, md5 = "0f0e0d0c0b0a09080706050403020100", version = "2" });
        LevelVersion.AddLevelVersion(sb, new LevelVersionData { name = "Assetbundles/ui.ab", size = 50, md5 = "00112233445566778899aabbccddeeff", IsUseEncryption = true, IsMd5Name = true, version = "3" });
        LevelVersion.AddLevelVersion(sb, new LevelVersionData { name = "Data/odd&<\"name.txt", size = 1, md5 = "ff", version = "v<1>" });
        return [Encoding.UTF8.GetBytes(sb + LevelVersion.ListEnd), "<levelversion><appversion name=\"appversion\">1.0.0</appversion></levelversion>"u8.ToArray()];
    }

    private static byte[][] PackageSeeds() => [.. RecordSeeds().Select(records => Packed(records, 6)), Packed([], 0)];

    /// <summary>
    /// The fixed random seed gives the same four record sets on each run, each with a version list
    /// followed by one to five files.
    /// </summary>
    private static byte[][] RecordSeeds()
    {
        var random = new Random(17);
        var seeds = new List<byte[]>();
        for (var s = 0; s < 4; s++)
        {
            var records = new List<KeyValuePair<string, byte[]>> { new("LevelVersion.xml", VersionListSeeds()[1]) };
            for (var r = random.Next(1, 6); r > 0; r--)
            {
                var body = new byte[random.Next(0, 3000)];
                // Only the first half is random and the rest stays zero, so bodies mix poorly and
                // highly compressible data. A length of 0 or 1 gets no random bytes.
                random.NextBytes(body.AsSpan(0, body.Length / 2));
                records.Add(new($"Data/file{r}.bin", body));
            }

            using var raw = new MemoryStream();
            Zip7Tool.WriteRecords(raw, records);
            seeds.Add(raw.ToArray());
        }

        return [.. seeds];
    }

    private static byte[] Packed(byte[] records, int preset)
    {
        using var packed = new MemoryStream();
        LzmaAlone.Encode(new MemoryStream(records), packed, preset);
        return packed.ToArray();
    }

    /// <summary>
    /// The trailer is computed as 7, 14, 21 and so on, so each run passes the same one. The samples
    /// cover short text, 300 zero bytes and empty content.
    /// </summary>
    private static byte[][] EncryptedSeeds()
    {
        var trailer = Enumerable.Range(1, EncryptedFile.TrailerLength).Select(i => (byte)(i * 7)).ToArray();
        return [EncryptedFile.Encrypt("plain text of a table\n"u8, trailer), EncryptedFile.Encrypt(new byte[300], trailer), EncryptedFile.Encrypt([], trailer)];
    }
}
