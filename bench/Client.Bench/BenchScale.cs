namespace Client.Bench;

/// <summary>Input sizes of the benchmarks: full for a measured run, small for the smoke run that only proves each body runs.</summary>
internal static class BenchScale
{
    /// <summary>Set by the smoke run before any benchmark is made.</summary>
    public static bool Smoke { get; set; }

    /// <summary>A byte count, at most 256 KB in the smoke run.</summary>
    public static int Bytes(int full) => Smoke ? Math.Min(full, 256 << 10) : full;

    /// <summary>A count of files, units or rounds, at most 4 in the smoke run.</summary>
    public static int Count(int full) => Smoke ? Math.Min(full, 4) : full;
}
