/*
 * Sums the bytes that probes traced to each allocating instruction and sets each tick's sum beside
 * a separate count of the same tick. Add takes the traced hits, EndTick the plain counts and Print
 * writes the result, in that order: EndTick reads the sums Add has built, so a hit added after its
 * tick's end would reach its site but not the traced total. Both drop the warm-up frames by the
 * same test, so the two sides cover the same ticks. Area and Caller sort sites into team areas by
 * file path and, for common code, by stack.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Client.Bench;

/// <summary>
/// The steady ticks' allocations grouped by site (the allocating instruction), each with its heaviest stack and the
/// team area its file falls in, and each tick's sum beside the plain run's count.
/// </summary>
internal sealed partial class AllocationReport(int steadyAfterFrames, Dictionary<string, string> files)
{
    /// <summary>
    /// Keyed by the probe's name, so probes with equal names share one entry, as do all bytes found
    /// after a tick's last probe.
    /// </summary>
    private readonly Dictionary<string, Site> sites = [];
    private readonly Dictionary<int, long> tracedByTick = [];
    private readonly List<(int Frame, long Traced, long Counted)> unmatched = [];
    private long counted;
    private long traced;
    private int ticks;
    private int allocatingTicks;

    public void Add(int frame, (string Name, string File) where, long bytes, string stack)
    {
        // With a cutoff of 90, frame 90 is dropped and frame 91 is the first one counted.
        if (frame <= steadyAfterFrames)
        {
            return;
        }

        // When the hit has no file, the name's text before its first dot is looked up as a type:
        // "Foo..ctor IL_0006" asks for "Foo". A name without a dot finds nothing and stays "?".
        if (!sites.TryGetValue(where.Name, out var site))
        {
            // A constructor's hidden lines: the file of its type.
            var file = where.File == "?" ? files.GetValueOrDefault(where.Name[..Math.Max(0, where.Name.IndexOf('.', StringComparison.Ordinal))], "?") : where.File;
            site = new Site(where.Name, file);
            sites.Add(where.Name, site);
        }

        site.Bytes += bytes;
        site.Count++;
        site.Stacks[stack] = site.Stacks.GetValueOrDefault(stack) + bytes;
        // Looking at the last entry is enough as long as hits arrive in frame order; three hits in
        // frame 95 then list it once.
        if (site.Frames.Count == 0 || site.Frames[^1] != frame)
        {
            site.Frames.Add(frame);
        }

        tracedByTick[frame] = tracedByTick.GetValueOrDefault(frame) + bytes;
    }

    /// <summary>The plain run's count for a tick.</summary>
    public void EndTick(int frame, long bytes)
    {
        if (frame <= steadyAfterFrames)
        {
            return;
        }

        ticks++;
        counted += bytes;
        // A tick without hits has no entry and sums to 0, which agrees with a plain count of 0.
        var sum = tracedByTick.GetValueOrDefault(frame);
        traced += sum;
        allocatingTicks += bytes > 0 ? 1 : 0;
        if (sum != bytes)
        {
            unmatched.Add((frame, sum, bytes));
        }
    }

    public void Print(int top)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  steady ticks {ticks} (after the first {steadyAfterFrames} frames), {allocatingTicks} allocating: {counted} bytes in the plain run, {traced} traced in {sites.Count} sites; {unmatched.Count} ticks where the two differ"));
        foreach (var (frame, sum, bytes) in unmatched.Take(10))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  differs      frame {frame}: traced {sum}, plain {bytes}"));
        }

        // A site in common code counts for the first caller in another engineer's area.
        foreach (var area in sites.Values.GroupBy(s => Caller(s.File, s.Stacks.MaxBy(p => p.Value).Key).Area).OrderByDescending(g => g.Sum(s => s.Bytes)))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  area {area.Key}: {area.Sum(s => s.Bytes)} B in {area.Count()} sites"));
        }

        foreach (var site in sites.Values.OrderByDescending(s => s.Bytes).Take(top))
        {
            var frames = string.Join(",", site.Frames.Take(6).Select(f => f.ToString(CultureInfo.InvariantCulture))) + (site.Frames.Count > 6 ? ",..." : "");
            // Heaviest by bytes, not by hits: one hit of 400 B outranks ten of 24 B from another
            // stack.
            var (stack, _) = site.Stacks.MaxBy(p => p.Value);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  site {site.Bytes,7} B {site.Count,5} x in {site.Frames.Count,4} ticks  {site.Name}  ({site.File}, {Area(site.File)}{Via(site.File, stack)})  [frames {frames}]"));
            Console.WriteLine("       " + stack + (site.Stacks.Count > 1 ? string.Create(CultureInfo.InvariantCulture, $"   (+{site.Stacks.Count - 1} other stacks)") : ""));
        }
    }

    // Ownership by file, as the team list gives it.
    private static string Area(string file) =>
        BuffFiles().IsMatch(file) ? "buffpool"
        : CastFiles().IsMatch(file) ? "castpool"
        : FxFiles().IsMatch(file) ? "fxwarm"
        : "tracer";

    private string Via(string file, string stack) => Caller(file, stack) is { Frame: { } frame } caller ? ", via " + caller.Area + " " + frame : "";

    // For a site in common code (the engine, foundation, pools), the first caller in another engineer's area.
    private (string Area, string? Frame) Caller(string file, string stack)
    {
        // Only a site in common code that no area pattern claims is charged to a caller; the null
        // frame makes Via print nothing.
        if (Area(file) != "tracer" || !CommonFiles().IsMatch(file))
        {
            return (Area(file), null);
        }

        // The stack runs from the innermost frame outwards, so the first match is the nearest
        // caller in a named area.
        foreach (var frame in stack.Split(" < "))
        {
            var type = frame[..Math.Max(0, frame.LastIndexOf('.'))];
            if (files.TryGetValue(type, out var callerFile) && Area(callerFile) != "tracer")
            {
                return (Area(callerFile), frame);
            }
        }

        return ("tracer", null);
    }

    [GeneratedRegex(@"/skills/(Buff|Debuff|DeBuff|BaseUnit|Stat\w*Unit|Tick\w*Unit|GrowOnEventUnit|EffectUnit)|SkillCDEntry|SkillEffectEntry")]
    private static partial Regex BuffFiles();

    [GeneratedRegex(@"/skills/(anim_|fangzhu_|mothership_|passs?iv?e_|wudi_|zhaohuan_|HeroSkill\.|NoneSkill|ISkill|SkillLiZiPao|SkillManager\.Cast)")]
    private static partial Regex CastFiles();

    /// <summary>
    /// A file under src/Engine/Rendering/ fits both this pattern and FxFiles; Caller asks Area
    /// first, so it counts as fxwarm.
    /// </summary>
    [GeneratedRegex(@"^src/Engine/|^src/Client/foundation/|/PoolMgr\.cs")]
    private static partial Regex CommonFiles();

    [GeneratedRegex(@"battle/presentation/|Engine/Rendering/")]
    private static partial Regex FxFiles();

    private sealed class Site(string name, string file)
    {
        public string Name { get; } = name;

        public string File { get; } = file;

        public long Bytes { get; set; }

        public long Count { get; set; }

        public List<int> Frames { get; } = [];

        public Dictionary<string, long> Stacks { get; } = [];
    }
}
