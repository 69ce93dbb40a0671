namespace ContentBuilder;

/// <summary>The manifest's "art": the art sources (relative to the manifest) the content build draws from.</summary>
internal sealed class ArtManifest
{
    /// <summary>Soldier and hero figures (<see cref="UnitArtSpec"/>).</summary>
    public string? Units { get; set; }

    /// <summary>The battlefield and the ships (<see cref="FieldArtSpec"/>).</summary>
    public string? Field { get; set; }

    /// <summary>Panels and buttons (<see cref="UiArtSpec"/>).</summary>
    public string? Ui { get; set; }

    /// <summary>The floating-number glyphs (<see cref="HudArtSpec"/>).</summary>
    public string? Hud { get; set; }

    /// <summary>The pooled pop-up renderer's plain glyphs, a second <see cref="HudArtSpec"/>.</summary>
    public string? PopHud { get; set; }

    /// <summary>Hero portraits and their templates (<see cref="PortraitArtSpec"/>).</summary>
    public string? Portraits { get; set; }

    /// <summary>Skill and status effects with their templates (<see cref="EffectArtSpec"/>).</summary>
    public string? Effects { get; set; }

    /// <summary>The sources named, in a fixed order.</summary>
    public IEnumerable<string> Sources()
    {
        foreach (var path in new[] { Units, Field, Ui, Hud, PopHud, Portraits, Effects })
        {
            if (path is not null)
            {
                yield return path;
            }
        }
    }

    /// <summary>Draws every source named into <paramref name="add"/>.</summary>
    public void Build(string source, Action<string, byte[]> add)
    {
        if (Units is not null)
        {
            UnitArt.Add(ArtSource.Read<UnitArtSpec>(source, Units), Units, add);
        }

        if (Field is not null)
        {
            FieldArt.Add(ArtSource.Read<FieldArtSpec>(source, Field), Field, add);
        }

        if (Ui is not null)
        {
            UiArt.Add(ArtSource.Read<UiArtSpec>(source, Ui), Ui, add);
        }

        foreach (var hud in new[] { Hud, PopHud })
        {
            if (hud is not null)
            {
                HudArt.Add(ArtSource.Read<HudArtSpec>(source, hud), hud, source, add);
            }
        }

        if (Portraits is not null)
        {
            PortraitArt.Add(ArtSource.Read<PortraitArtSpec>(source, Portraits), Portraits, add);
        }

        if (Effects is not null)
        {
            EffectArt.Add(ArtSource.Read<EffectArtSpec>(source, Effects), Effects, add);
        }
    }
}
