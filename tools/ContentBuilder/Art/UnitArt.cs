using System.Globalization;
using SkiaSharp;

namespace ContentBuilder;

/// <summary>
/// Draws every soldier troop type and every hero, for both sides, with frames for each clip, into two atlases:
/// the soldiers' and the heroes' (under "HotUpdate/", so they travel in bundles). Sprites are named "SIDE_ID_CLIP_FRAME" ("L_101_run_2"), their
/// pivot at the feet, and their pixels per unit make them show at the battle camera's scale under the template's
/// "graphic" scale, pixel for pixel.
/// </summary>
internal static class UnitArt
{
    public const string SoldierAtlas = Client.Battle.Presentation.UnitClipLibrary.SoldierAtlas;
    public const string HeroAtlas = Client.Battle.Presentation.UnitClipLibrary.HeroAtlas;

    public static void Add(UnitArtSpec spec, string source, Action<string, byte[]> add)
    {
        ArgumentNullException.ThrowIfNull(spec);
        ArgumentNullException.ThrowIfNull(add);
        if (spec.Clips.Count == 0 || spec.Sides.Count == 0)
        {
            throw new ContentException($"{source}: needs clips and sides");
        }

        using (var soldiers = new AtlasSheet(SoldierAtlas, 1024, 512, spec.ShownPixelsPerUnit * BattleUnitTemplates.SoldierScale))
        {
            Draw(soldiers, spec, spec.Troops, spec.Soldier, source);
            soldiers.WriteTo(add);
        }

        using var heroes = new AtlasSheet(HeroAtlas, 2048, 512, spec.ShownPixelsPerUnit * BattleUnitTemplates.HeroScale);
        Draw(heroes, spec, spec.Heroes, spec.Hero, source);
        heroes.WriteTo(add);
    }

    /// <summary>The sprite name of one frame.</summary>
    public static string FrameName(string side, int id, string clip, int frame) =>
        string.Create(CultureInfo.InvariantCulture, $"{side}_{id}_{clip}_{frame}");

    private static void Draw(AtlasSheet atlas, UnitArtSpec spec, List<UnitArtSpec.FigureArt> figures, UnitArtSpec.FrameSize size, string source)
    {
        if (size.Width < 4 || size.Height < 4 || size.Figure < 4 || size.Figure > size.Height)
        {
            throw new ContentException($"{source}: frame {size.Width}x{size.Height} with a figure of {size.Figure} does not fit");
        }

        foreach (var (side, colours) in spec.Sides.OrderBy(s => s.Key, StringComparer.Ordinal))
        {
            foreach (var figure in figures)
            {
                var look = new FigureLook(
                    Colour(colours.Cloth, source),
                    Colour(colours.Metal, source),
                    Colour(colours.Trim, source),
                    figure.Weapon,
                    figure.Helmet,
                    Math.Clamp(figure.Build, 0.5f, 1.6f),
                    figure.Cape is null ? null : Colour(figure.Cape, source));
                FigurePainter.Check(look, source + " " + figure.Id.ToString(CultureInfo.InvariantCulture));
                foreach (var clip in spec.Clips)
                {
                    for (var frame = 0; frame < Math.Max(1, clip.Frames); frame++)
                    {
                        var name = FrameName(side, figure.Id, clip.Name, frame);
                        var at = atlas.Add(name, size.Width, size.Height, 0.5f, 1f / size.Height);
                        var pose = FigurePose.Of(clip.Name, frame, Math.Max(1, clip.Frames), figure.Weapon);
                        atlas.Canvas.Save();
                        atlas.Canvas.ClipRect(new SKRect(at.X, at.Y, at.X + size.Width, at.Y + size.Height));
                        FigurePainter.Draw(atlas.Canvas, look, pose, at.X + (size.Width * 0.5f), at.Y + size.Height - 1f, size.Figure);
                        atlas.Canvas.Restore();
                    }
                }
            }
        }
    }

    /// <summary>A "#RRGGBB[AA]" colour of an art source.</summary>
    public static SKColor Colour(string text, string source)
    {
        try
        {
            var c = Rgba.Parse(text, Rgba.Transparent);
            return new SKColor(c.R, c.G, c.B, c.A);
        }
        catch (ContentException e)
        {
            throw new ContentException($"{source}: {e.Message}", e);
        }
    }
}
