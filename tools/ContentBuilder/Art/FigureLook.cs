using SkiaSharp;

namespace ContentBuilder;

/// <summary>What a figure wears and carries: side colours, weapon, helmet, build, and a hero's cape.</summary>
internal sealed record FigureLook(SKColor Cloth, SKColor Metal, SKColor Trim, string Weapon, string Helmet, float Build, SKColor? Cape);
