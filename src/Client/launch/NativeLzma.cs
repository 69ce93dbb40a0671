using System.Runtime.InteropServices;

namespace Client.Launch;

/// <summary>
/// The system's liblzma, reached through function pointers (no import resolver, so nothing else in the process is
/// affected): the stand-alone LZMA decoder and encoder. <see cref="IsAvailable"/> is false where the library is absent.
/// </summary>
internal static unsafe class NativeLzma
{
    public const int Ok = 0;
    public const int StreamEnd = 1;
    public const int Run = 0;
    public const int Finish = 3;

    private static readonly delegate* unmanaged<LzmaStream*, ulong, int> AloneDecoder;
    private static readonly delegate* unmanaged<LzmaStream*, void*, int> AloneEncoder;
    private static readonly delegate* unmanaged<void*, uint, byte> LzmaPreset;
    private static readonly delegate* unmanaged<LzmaStream*, int, int> Code;
    private static readonly delegate* unmanaged<LzmaStream*, void> End;

    static NativeLzma()
    {
        foreach (var name in new[] { "liblzma.so.5", "liblzma.so", "liblzma.5.dylib", "liblzma.dylib", "liblzma.dll", "lzma" })
        {
            if (!NativeLibrary.TryLoad(name, out var handle))
            {
                continue;
            }

            if (NativeLibrary.TryGetExport(handle, "lzma_alone_decoder", out var dec)
                && NativeLibrary.TryGetExport(handle, "lzma_alone_encoder", out var enc)
                && NativeLibrary.TryGetExport(handle, "lzma_lzma_preset", out var preset)
                && NativeLibrary.TryGetExport(handle, "lzma_code", out var code)
                && NativeLibrary.TryGetExport(handle, "lzma_end", out var end))
            {
                AloneDecoder = (delegate* unmanaged<LzmaStream*, ulong, int>)dec;
                AloneEncoder = (delegate* unmanaged<LzmaStream*, void*, int>)enc;
                LzmaPreset = (delegate* unmanaged<void*, uint, byte>)preset;
                Code = (delegate* unmanaged<LzmaStream*, int, int>)code;
                End = (delegate* unmanaged<LzmaStream*, void>)end;
                IsAvailable = true;
                return;
            }
        }
    }

    /// <summary>True when liblzma was found; tests may switch it off to exercise the managed path.</summary>
    public static bool IsAvailable { get; }

    /// <summary>Turns the native path off (tests and benchmarks of the managed fallback).</summary>
    public static bool Disabled { get; set; }

    public static bool Usable => IsAvailable && !Disabled;

    public static int InitDecoder(LzmaStream* stream) => AloneDecoder(stream, ulong.MaxValue);

    /// <summary>Starts a stand-alone encoder with a preset level (0..9).</summary>
    public static int InitEncoder(LzmaStream* stream, uint preset)
    {
        // lzma_options_lzma is well under 256 bytes in every release; zeroed space is what the preset call fills.
        var options = stackalloc byte[256];
        new Span<byte>(options, 256).Clear();
        if (LzmaPreset(options, preset) != 0)
        {
            return -1;
        }

        return AloneEncoder(stream, options);
    }

    public static int Step(LzmaStream* stream, int action) => Code(stream, action);

    public static void Free(LzmaStream* stream) => End(stream);

    public static string Describe(int code) => code switch
    {
        5 => "out of memory",
        6 => "memory limit reached",
        7 => "not an LZMA stream",
        8 => "unsupported LZMA options",
        9 => "corrupt LZMA data",
        10 => "LZMA data ended early",
        _ => "LZMA error " + code,
    };

    /// <summary>liblzma's lzma_stream; all zeros is its initial value.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct LzmaStream
    {
        public byte* NextIn;
        public nuint AvailIn;
        public ulong TotalIn;
        public byte* NextOut;
        public nuint AvailOut;
        public ulong TotalOut;
        public void* Allocator;
        public void* Internal;
        public void* Reserved1;
        public void* Reserved2;
        public void* Reserved3;
        public void* Reserved4;
        public ulong ReservedInt1;
        public ulong ReservedInt2;
        public nuint ReservedInt3;
        public nuint ReservedInt4;
        public int ReservedEnum1;
        public int ReservedEnum2;
    }
}
