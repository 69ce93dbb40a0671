namespace Client.Bench;

/// <summary>One measured battle tick: its wall and processor time, its allocation, what the main thread compiled in it, and when it ran.</summary>
internal readonly record struct TickRecord(int Frame, double Ms, double CpuMs, long Bytes, int Compiled, double CompileMs, bool Collected, DateTime From, DateTime To);
