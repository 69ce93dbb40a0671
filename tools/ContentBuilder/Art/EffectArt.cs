/*
 * Turns a list of effects into one atlas picture, its sheet and a JSON template per effect and
 * folder. Add checks each effect, takes a cell in the atlas, paints it and passes the templates on
 * at once; the atlas is written last, when all cells are filled. Template writes the usual effect
 * object and Hud the head bar piece, both pointing at the picture by atlas path and cell name. Bad
 * input stops the build with a ContentException.
 */
using System.Text.Json;
using SkiaSharp;

namespace ContentBuilder;

/// <summary>
/// The skill and status effects: every picture in one atlas and, for each folder an effect is loaded from, a template
/// "HotUpdate/FXV2/folder/name": the root with the effect component and layering, a "sprite" child on the FX layer
/// (or, for a chain, a "line" child the effect stretches from point to point).
/// </summary>
internal static class EffectArt
{
    /// <summary>
    /// These type names go into the templates as plain text, so renaming a class does not change
    /// them and the compiler won't notice a mismatch.
    /// </summary>
    public const string ComponentType = "Client.Battle.Presentation.FxComponent";
    public const string LayerType = "Client.Battle.Presentation.CFX_LayerMgr";
    public const string LineType = "Engine.Rendering.LineRenderer";

    /// <summary>
    /// Matching is by exact case: "buff" is accepted and "Buff" is refused.
    /// </summary>
    private static readonly HashSet<string> Folders = new(StringComparer.Ordinal) { "Skill", "MotherShipSkill", "buff", "DeBuff" };

    public static void Add(EffectArtSpec spec, string source, Action<string, byte[]> add)
    {
        ArgumentNullException.ThrowIfNull(spec);
        ArgumentNullException.ThrowIfNull(add);
        // The size is fixed, so adding effects can fill it, and then atlas.Add throws with the
        // name of the effect that no longer fits.
        using var atlas = new AtlasSheet(spec.Atlas, 1024, 1024, spec.PixelsPerUnit);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var effect in spec.Effects)
        {
            // Sizes 8 and 256 are both allowed. Names must be unique because a name is both the
            // cell's name in the sheet and the template's file name; a repeat would make two
            // pictures answer to one reference.
            if (string.IsNullOrEmpty(effect.Name) || !seen.Add(effect.Name) || effect.Size is < 8 or > 256 || effect.Folders.Count == 0)
            {
                throw new ContentException($"{source}: effect \"{effect.Name}\" needs a unique name, a size from 8 to 256 and a folder");
            }

            // A beam is a quarter as high as it is wide, but at least 8 pixels: size 100 gives 25,
            // while size 16 would give 4 and is raised to 8.
            var height = effect.Shape == "beam" ? Math.Max(8, effect.Size / 4) : effect.Size;
            var at = atlas.Add(effect.Name, effect.Size, height, 0.5f, 0.5f);
            EffectPainter.Draw(atlas.Canvas, effect.Shape, UnitArt.Colour(effect.Colour, source), new SKRect(at.X, at.Y, at.X + effect.Size, at.Y + height), source, effect.Name);
            foreach (var folder in effect.Folders)
            {
                // Folders are checked as they are reached, so templates for earlier folders and
                // effects have already been passed to add when this throws.
                if (!Folders.Contains(folder))
                {
                    throw new ContentException($"{source}: effect \"{effect.Name}\" names the unknown folder \"{folder}\"");
                }

                // Must be the atlas path plus the name given to atlas.Add, since that is how the
                // sheet names the cell.
                var sprite = spec.Atlas + "/" + effect.Name;
                // Hud is tested first, so for a head bar piece Line, LiveTime and Paramter have no
                // effect. Each folder gets its own copy of the same template.
                add("HotUpdate/FXV2/" + folder + "/" + effect.Name + ".template", effect.Hud ? Hud(effect.Name, sprite) : Template(effect, sprite));
            }
        }

        // Has to follow the loop: the picture is encoded and the cells are listed here, so
        // anything drawn later would be lost.
        atlas.WriteTo(add);
    }

    private static byte[] Template(EffectArtSpec.EffectArt effect, string sprite)
    {
        using var buffer = new MemoryStream();
        // The writer's own scope ends before the buffer is read, because disposing it flushes the
        // last JSON into the stream.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", "engine-objects");
            w.WriteNumber("version", 1);
            w.WriteStartArray("roots");
            w.WriteStartObject();
            w.WriteNumber("id", 1);
            w.WriteString("name", effect.Name);
            w.WriteStartArray("components");
            w.WriteStartObject();
            w.WriteString("type", ComponentType);
            w.WriteStartObject("fields");
            // Only a live time above zero makes the effect control itself; zero or less writes
            // false.
            w.WriteBoolean("isSelfControl", effect.LiveTime > 0f);
            w.WriteNumber("liveTime", effect.LiveTime);
            // The key is spelled this way on purpose of matching the spec's property; correcting
            // it here alone would change the field name in the output.
            w.WriteString("paramter", effect.Paramter);
            w.WriteStartObject("cfx_layMgr");
            // Points to the layer component written next, which carries id 2. The two numbers must
            // change together, and ids must stay distinct from the root's 1.
            w.WriteNumber("ref", 2);
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteStartObject();
            w.WriteNumber("id", 2);
            w.WriteString("type", LayerType);
            w.WriteStartObject("fields");
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteStartArray("children");
            w.WriteStartObject();
            w.WriteString("name", effect.Line ? "line" : "sprite");
            w.WriteStartArray("components");
            w.WriteStartObject();
            w.WriteString("type", effect.Line ? LineType : "Engine.Rendering.SpriteRenderer");
            w.WriteStartObject("fields");
            if (effect.Line)
            {
                // The pixel size becomes a width at 128 to the unit, so size 64 gives 0.5. Both
                // ends get the same width and colour, which keeps the line even along its length.
                w.WriteNumber("StartWidth", effect.Size / 128f);
                w.WriteNumber("EndWidth", effect.Size / 128f);
                w.WriteString("StartColor", effect.Colour);
                w.WriteString("EndColor", effect.Colour);
            }
            else
            {
                // Only this branch refers to the atlas picture; a line takes its look from width
                // and colour, though its cell is still painted.
                w.WriteStartObject("Sprite");
                w.WriteString("asset", sprite);
                w.WriteEndObject();
            }

            // Written for both kinds of child, so either renderer sorts on the same layer.
            w.WriteString("SortingLayerName", "FX");
            w.WriteNumber("SortingOrder", 0);
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    // A head bar piece: the root just above the hero's HP bar, clear of the head and the name, its "text" child the
    // picture, pivot at the left so that scaling it in x shortens it from the right.
    private static byte[] Hud(string name, string sprite)
    {
        // Nothing in this template refers to another object, so it has no ids, and the root
        // carries no components, only a position and its child.
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", "engine-objects");
            w.WriteNumber("version", 1);
            w.WriteStartArray("roots");
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteStartObject("transform");
            w.WriteStartArray("position");
            w.WriteNumberValue(0);
            w.WriteNumberValue(0.12);
            w.WriteNumberValue(0);
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteStartArray("children");
            w.WriteStartObject();
            w.WriteString("name", "text");
            w.WriteStartArray("components");
            w.WriteStartObject();
            w.WriteString("type", "Engine.Rendering.SpriteRenderer");
            w.WriteStartObject("fields");
            w.WriteStartObject("Sprite");
            w.WriteString("asset", sprite);
            w.WriteEndObject();
            w.WriteString("SortingLayerName", "Army");
            // Sorted with the army, not on the FX layer that the other effects use.
            w.WriteNumber("SortingOrder", 4);
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }

        return buffer.ToArray();
    }
}
