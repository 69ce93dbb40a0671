namespace ContentBuilder;

/// <summary>
/// Where a figure's parts point in one frame. Angles are degrees from pointing down, positive turning forward (the
/// way the figure faces); lean tips the body forward about the hips; fall tips the whole figure back about its feet.
/// </summary>
internal readonly record struct FigurePose(
    float Bob,
    float Lean,
    float FrontLeg,
    float BackLeg,
    float FrontArm,
    float BackArm,
    float Weapon,
    float Fall,
    float Glow,
    float Draw)
{
    /// <summary>The pose of frame <paramref name="frame"/> of <paramref name="count"/> in a clip, for a figure with that weapon.</summary>
    public static FigurePose Of(string clip, int frame, int count, string weapon)
    {
        var t = count <= 1 ? 0f : frame / (float)count;
        var wave = MathF.Sin(t * MathF.Tau);
        var ranged = weapon is "bow" or "crossbow";
        return clip switch
        {
            "stand" => new FigurePose(0.012f * wave, 0f, 4f, -4f, ranged ? 60f : 25f, 10f, ranged ? 90f : 120f, 0f, 0f, 0f),
            "run" => new FigurePose(0.025f * MathF.Abs(wave), 8f, 32f * wave, -32f * wave, 20f - (35f * wave), 20f + (35f * wave), ranged ? 90f : 110f, 0f, 0f, 0f),
            "charge" => new FigurePose(0.03f * MathF.Abs(wave), 18f, 40f * wave, -40f * wave, ranged ? 80f : 85f, 10f + (25f * wave), ranged ? 90f : 15f, 0f, 0f, 0f),
            "normalAttack" => ranged ? Shoot(frame) : Strike(frame),
            "skill" => new FigurePose(0.02f * frame, 0f, 10f, -10f, 150f + (10f * wave), 60f, ranged ? 90f : 20f, 0f, (frame + 1) / (float)Math.Max(1, count), 0f),
            "dead" => new FigurePose(0f, 0f, 10f, -15f, 60f + (30f * t), -30f, ranged ? 90f : 40f, 100f * MathF.Min(1f, (frame + 1) / (float)Math.Max(1, count - 1)), 0f, 0f),
            "win" => new FigurePose(0.1f * MathF.Sin(t * MathF.PI), 0f, 20f * MathF.Sin(t * MathF.PI), -20f * MathF.Sin(t * MathF.PI), 165f, 120f, ranged ? 90f : 10f, 0f, 0f, 0f),
            _ => throw new ContentException($"no pose for the clip \"{clip}\""),
        };
    }

    // Wind up behind the head, swing through, follow down.
    private static FigurePose Strike(int frame) => frame switch
    {
        0 => new FigurePose(0f, -6f, 10f, -10f, 160f, 20f, 80f, 0f, 0f, 0f),
        1 => new FigurePose(0.01f, 4f, 20f, -15f, 190f, 10f, 20f, 0f, 0f, 0f),
        2 => new FigurePose(0f, 16f, 30f, -25f, 95f, -10f, 0f, 0f, 0f, 0f),
        _ => new FigurePose(0f, 12f, 25f, -20f, 55f, 0f, 20f, 0f, 0f, 0f),
    };

    // Aim, draw the string, loose, recover.
    private static FigurePose Shoot(int frame) => frame switch
    {
        0 => new FigurePose(0f, 0f, 12f, -12f, 90f, 80f, 90f, 0f, 0f, 0.2f),
        1 => new FigurePose(0f, -3f, 12f, -12f, 90f, 70f, 90f, 0f, 0f, 0.7f),
        2 => new FigurePose(0f, -5f, 12f, -12f, 92f, 70f, 90f, 0f, 0f, 1f),
        _ => new FigurePose(0f, 4f, 14f, -14f, 88f, 40f, 90f, 0f, 0.3f, 0f),
    };
}
