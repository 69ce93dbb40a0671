/*
 * Turns the id lists of a BattleFxSpec into JSON template files and hands each one, as a logical
 * path and its bytes, to the caller's add callback. Add chooses the path and the shape for an id
 * by the list it stands in. Flyer, Beam, Burst and Cannon each pass a body to Document, which
 * opens the writer, writes the single root object and calls the body inside it. The bodies nest
 * Components, Children, Node and Sprite as callbacks on one shared writer, so the order of calls
 * is the order of the JSON.
 */
using System.Globalization;
using System.Text.Json;

using static ContentBuilder.TemplateJson;

namespace ContentBuilder;

/// <summary>
/// Writes the battle's projectile, hit-effect and floating-cannon templates: a straight or curve flyer ("graphic"
/// with its picture and "front"), a beam ("graphic" with "leftPivot/render", "rightPivot/front" and the stretched
/// "middleRender"), a burst of sparks that ends itself, and a cannon ("graphic/renderer", "graphic/socket").
/// </summary>
internal static class BattleFxTemplates
{
    private const string Root = "HotUpdate/battle/Model/";
    /// <summary>
    /// Goes inside the documents as an asset name without an extension, while Root above starts the
    /// paths of the template files themselves.
    /// </summary>
    private const string Images = "HotUpdate/battle/Images/Bullet/";

    // The pictures are drawn at 100 pixels a unit; the battle view shows units at about a tenth of that.
    private const float PictureScale = 8f;

    /// <summary>
    /// The line, curve and beam lists share one file name pattern, so an id in two of them yields
    /// the same path twice, which Builder.Add rejects with an exception. Cannon ids share the
    /// "ZhaoHuan/" folder with the summons of BattleUnitTemplates and must differ from those too.
    /// </summary>
    public static void Add(SortedDictionary<string, byte[]> files, BattleFxSpec spec, Action<SortedDictionary<string, byte[]>, string, byte[]> add)
    {
        foreach (var id in spec.Line)
        {
            // Line id 4 shows the "shot" picture and the other line ids show "bolt"; apart from
            // that choice their documents are identical.
            add(files, Root + "Bullet/bullet_" + Id(id) + ".template", Flyer("Client.Battle.Presentation.ArrowControl_LineNormal", id == 4 ? "shot" : "bolt", 0.1f));
        }

        foreach (var id in spec.Curve)
        {
            add(files, Root + "Bullet/bullet_" + Id(id) + ".template", Flyer("Client.Battle.Presentation.ArrowControl_SlerpCurve", "orb", 0.08f));
        }

        foreach (var id in spec.Beam)
        {
            add(files, Root + "Bullet/bullet_" + Id(id) + ".template", Beam());
        }

        // Each flyer or beam also gets a burst named after it: bullet 7 has "bullet_7.template"
        // and "7_explosion.template".
        foreach (var id in spec.Line.Concat(spec.Curve).Concat(spec.Beam))
        {
            add(files, Root + "Bullet/" + Id(id) + "_explosion.template", Burst(id));
        }

        foreach (var id in spec.Cannons)
        {
            add(files, Root + "ZhaoHuan/" + Id(id) + ".template", Cannon());
        }
    }

    /// <summary>
    /// The front value is a position inside "graphic", which is scaled by 8, so 0.1 lies 0.8 units
    /// ahead of the root and 0.08 lies 0.64.
    /// </summary>
    private static byte[] Flyer(string kind, string picture, float front) => Document("Bullet", w =>
    {
        Components(w, () => Component(w, kind, null));
        Children(w, () => Node(w, "graphic", 0f, 0f, PictureScale, null, () =>
        {
            Node(w, "renderer", 0f, 0f, 1f, () => Sprite(w, Images + picture, 2), null);
            Node(w, "front", front, 0f, 1f, null, null);
        }));
    });

    private static byte[] Beam() => Document("Bullet", w =>
    {
        Components(w, () => Component(w, "Client.Battle.Presentation.ArrowControl_StretchNormal", null));
        Children(w, () => Node(w, "graphic", 0f, 0f, 1f, null, () =>
        {
            // The pivots' local positions are the beam's length in world units, so only the pictures are scaled.
            Node(w, "leftPivot", 0f, 0f, 1f, null, () => Node(w, "render", 0f, 0f, PictureScale, () => Sprite(w, Images + "beamEnd", 2), null));
            Node(w, "rightPivot", 0f, 0f, 1f, null, () =>
            {
                Node(w, "render", 0f, 0f, PictureScale, () => Sprite(w, Images + "beamEnd", 3), null);
                // No node above this one is scaled, so 0.4 is a plain distance from the right
                // pivot, unlike the front of a flyer.
                Node(w, "front", 0.4f, 0f, 1f, null, null);
            });
            Node(w, "middleRender", 0f, 0f, PictureScale, () =>
            {
                Sprite(w, Images + "beam", 1);
                Component(w, "Client.Battle.Presentation.BeamLine", null);
            }, null);
        }));
    });

    /// <summary>
    /// The id serves only as the random seed, so bursts of different bullets differ in that one
    /// number and a rebuild gives the same bytes. Taken per second, a rate of 80 over 0.15 yields
    /// about 12 particles, which stays under the cap of 16.
    /// </summary>
    private static byte[] Burst(int id) => Document("Explosion", w =>
    {
        Components(w, () =>
        {
            Component(w, "Client.Battle.Presentation.CFX_AutoDestroy", null);
            Component(w, "Engine.Rendering.ParticleSystem", () =>
            {
                w.WriteStartObject("Sprite");
                w.WriteString("asset", Images + "burst");
                w.WriteEndObject();
                w.WriteString("SortingLayerName", "FX");
                w.WriteNumber("SortingOrder", 5);
                w.WriteNumber("Duration", 0.15);
                w.WriteBoolean("Loop", false);
                w.WriteNumber("EmissionRate", 80);
                w.WriteNumber("StartLifetime", 0.35);
                w.WriteNumber("StartSpeed", 6);
                w.WriteNumber("StartSize", 3.2);
                w.WriteNumber("SpreadDegrees", 180);
                w.WriteNumber("MaxParticles", 16);
                w.WriteNumber("RandomSeed", id);
            });
        });
    });

    private static byte[] Cannon() => Document("FuYouPao", w =>
    {
        Components(w, () =>
        {
            Component(w, "Client.Battle.Model.FuYouPaoControl", () =>
            {
                // The numbers must match the ids given to the two components below. They start at
                // 2 because Document gives the root object id 1.
                Ref(w, "animator", 2);
                Ref(w, "layerMgr", 3);
            });
            Component(w, "Client.Battle.Presentation.FuYouPaoAnimatorMgr", null, 2);
            Component(w, "Client.Battle.Presentation.CFX_LayerMgr", null, 3);
        });
        Children(w, () => Node(w, "graphic", 0f, 0f, PictureScale, null, () =>
        {
            Node(w, "renderer", 0f, 0f, 1f, () => Sprite(w, Images + "cannon", 4), null);
            Node(w, "socket", 0.12f, 0f, 1f, null, null);
        }));
    });

    /// <summary>
    /// The body runs inside the root object, right after its name, so it may write only named
    /// properties and must close whatever it opens. Id 1 is taken here.
    /// </summary>
    private static byte[] Document(string name, Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        // The writer holds back output until it is flushed, and disposing it does that, so this
        // block has to end before the buffer is read.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", "engine-objects");
            w.WriteNumber("version", 1);
            w.WriteStartArray("roots");
            w.WriteStartObject();
            w.WriteNumber("id", 1);
            w.WriteString("name", name);
            body(w);
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private static void Components(Utf8JsonWriter w, Action items)
    {
        w.WriteStartArray("components");
        items();
        w.WriteEndArray();
    }

    private static void Children(Utf8JsonWriter w, Action items)
    {
        w.WriteStartArray("children");
        items();
        w.WriteEndArray();
    }

    /// <summary>
    /// Writes a whole component object, so it must run inside a "components" array, as it does when
    /// passed to Node as the components callback.
    /// </summary>
    private static void Sprite(Utf8JsonWriter w, string asset, int order) => Component(w, "Engine.Rendering.SpriteRenderer", () =>
    {
        w.WriteStartObject("Sprite");
        w.WriteString("asset", asset);
        w.WriteEndObject();
        w.WriteString("SortingLayerName", "FX");
        w.WriteNumber("SortingOrder", order);
    });

    /// <summary>
    /// Writes an unnamed object, so it is valid only within Children. A null callback leaves its
    /// key out altogether, which is how a bare marker such as "front" or "socket" gets just a name
    /// and a transform.
    /// </summary>
    private static void Node(Utf8JsonWriter w, string name, float x, float y, float scale, Action? components, Action? children)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        TemplateJson.Transform(w, x, y, scale);
        if (components is not null)
        {
            Components(w, components);
        }

        if (children is not null)
        {
            Children(w, children);
        }

        w.WriteEndObject();
    }

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The projectile templates to write by kind (bullet ids) and the floating-cannon summon ids.</summary>
internal sealed class BattleFxSpec
{
    /// <summary>
    /// An absent list stays empty and writes nothing, so a spec may name only the kinds it needs.
    /// </summary>
    public List<int> Line { get; set; } = [];

    public List<int> Curve { get; set; } = [];

    public List<int> Beam { get; set; } = [];

    public List<int> Cannons { get; set; } = [];
}
