using System.Globalization;
using System.Text.Json;

using static ContentBuilder.TemplateJson;

namespace ContentBuilder;

/// <summary>
/// Writes the battle's soldier and hero templates: a unit root with its fighting control, layering and animation
/// driver; "graphic" with the "renderer" sprite, its "beAttackedPos" and the shot sockets; "hpChangeSpawnPos"; and for
/// heroes the head bar "topHUD_bg/text".
/// </summary>
internal static class BattleUnitTemplates
{
    /// <summary>Scale of a soldier's "graphic" child; its pictures are drawn for it.</summary>
    public const float SoldierScale = 3.5f;

    /// <summary>Scale of a hero's "graphic" child: its figure stands about a third taller than a soldier's.</summary>
    public const float HeroScale = 1.3f;

    // A hero's sockets stand where they would under this scale: shots start and land at fixed points above the feet
    // whatever size the figure is drawn at, so the picture never changes how a battle plays.
    private const float HeroSocketScale = 4f;

    private const string Root = "HotUpdate/battle/Model/";

    public static void Add(SortedDictionary<string, byte[]> files, BattleUnitsSpec spec, Action<SortedDictionary<string, byte[]>, string, byte[]> add)
    {
        foreach (var (folder, ids) in spec.Soldiers)
        {
            foreach (var id in ids)
            {
                add(files, Root + "Solider/" + folder + "/" + Id(id) + ".template", Template(false));
            }
        }

        foreach (var id in spec.Heroes)
        {
            add(files, Root + "Hero/" + Id(id) + ".template", Template(true));
        }

        foreach (var id in spec.Summons)
        {
            add(files, Root + "ZhaoHuan/" + Id(id) + ".template", Template(false, "Client.Battle.Skills.ZhaoHuanControl"));
        }
    }

    private static byte[] Template(bool hero, string? control = null)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", "engine-objects");
            w.WriteNumber("version", 1);
            w.WriteStartArray("roots");
            w.WriteStartObject();
            w.WriteNumber("id", 1);
            w.WriteString("name", hero ? "Hero" : control is null ? "Solider" : "ZhaoHuan");
            w.WriteStartArray("components");
            Component(
                w,
                control ?? (hero ? "Client.Battle.Model.HeroControl" : "Client.Battle.Model.NormalControl"),
                () =>
                {
                    TemplateJson.Ref(w, "layerMgr", 2);
                    TemplateJson.Ref(w, "animatorMgr", 3);
                },
                4);
            TemplateJson.Component(w, "Client.Battle.Presentation.CFX_LayerMgr", null, 2);

            // A driver without clips: it ends every clip at once, so whoever waits for one goes on.
            TemplateJson.Component(w, hero ? "Client.Battle.Presentation.HeroAnimatorMgr" : "Client.Battle.Presentation.SoliderAnimatorMgr", () => TemplateJson.Ref(w, "owner", 4), 3);
            w.WriteEndArray();
            w.WriteStartArray("children");
            // The frames' pixels per unit allow for this scale, so they show pixel for pixel in the battle view.
            var socket = hero ? HeroSocketScale / HeroScale : 1f;
            Child(w, "graphic", hero ? HeroScale : SoldierScale, () =>
            {
                // Its frames come from the clip player the unit assembly adds (the unit atlases).
                Child(w, "renderer", 1f, () => Child(w, "beAttackedPos", 1f, null, 0f, 0.2f * socket), 0f, 0f, null, 1);
                Child(w, "normalAttack1", 1f, null, 0.3f * socket, 0.1f * socket);
                // Heroes shoot from the group their clip name ends in ("attack2" from group 2).
                if (hero)
                {
                    Child(w, "normalAttack2", 1f, null, 0.3f * socket, 0.25f * socket);
                }

                Child(w, "skill1socket", 1f, null, 0f, 0.4f * socket);
            });
            // Numbers rise from above the head, and the hero's bar sits over it.
            Child(w, "hpChangeSpawnPos", 1f, null, 0f, hero ? 6.1f : 4.8f);
            if (hero)
            {
                // The bar shows and fades on each HP change; the hero's name stands over it.
                Child(
                    w,
                    "topHUD_bg",
                    4f,
                    () =>
                    {
                        Child(w, "text", 1f, null, 0f, 0f, null, 3);
                        Child(w, "name", 1f, null, 0f, 0.55f, components: () => TemplateJson.Component(w, "Engine.Rendering.TextRenderer", () =>
                        {
                            w.WriteNumber("FontSize", 2.1);
                            w.WriteString("SortingLayerName", "Army");
                            w.WriteNumber("SortingOrder", 4);
                        }));
                    },
                    0f,
                    6f,
                    "HotUpdate/battle/Images/HeroTopBg",
                    2,
                    () => TemplateJson.Component(w, "Client.Battle.Presentation.Hero_HeadHUD", () => TemplateJson.Ref(w, "owner", 4)));
            }

            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private static void Child(Utf8JsonWriter w, string name, float scale, Action? children, float x = 0f, float y = 0f, string? sprite = null, int order = 0, Action? components = null)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        TemplateJson.Transform(w, x, y, scale);
        if (sprite != null || order != 0 || components != null)
        {
            w.WriteStartArray("components");
        }

        if (sprite != null || order != 0)
        {
            w.WriteStartObject();
            w.WriteString("type", "Engine.Rendering.SpriteRenderer");
            w.WriteStartObject("fields");
            if (sprite != null)
            {
                w.WriteStartObject("Sprite");
                w.WriteString("asset", sprite);
                w.WriteEndObject();
            }

            w.WriteString("SortingLayerName", "Army");
            w.WriteNumber("SortingOrder", order);
            w.WriteEndObject();
            w.WriteEndObject();
        }

        components?.Invoke();
        if (sprite != null || order != 0 || components != null)
        {
            w.WriteEndArray();
        }

        if (children != null)
        {
            w.WriteStartArray("children");
            children();
            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The battle unit templates to write: soldier troop ids per side folder and hero ids.</summary>
internal sealed class BattleUnitsSpec
{
    public Dictionary<string, List<int>> Soldiers { get; set; } = [];

    public List<int> Heroes { get; set; } = [];

    /// <summary>The summoned units' templates by summon row id ("battle/Model/ZhaoHuan/" + id).</summary>
    public List<int> Summons { get; set; } = [];

    /// <summary>The events of the heroes' skill clips by skill id (hero id × 10 + index, with "_pre" or "__end" for the slash's clips).</summary>
    public Dictionary<string, List<SkillEventSpec>> SkillEvents { get; set; } = [];
}
