/*
 * Converts a PersistentModelData record to JSON text and back for PersistentModel, whose Save and
 * Load do the file access. Write emits the fields and then one object per slot in array order, and
 * Read rebuilds the slots in that same order, since a slot's index is its place. Read does not
 * check the number of places; Load pads a short array afterwards.
 */
using System.Text;
using System.Text.Json;

namespace Client.Battle.Model;

/// <summary>
/// The formation file's JSON: keys in a fixed order on writing, any order on reading; the long and int minimum
/// markers are plain integers read back exactly.
/// </summary>
internal static class PersistentModelFile
{
    public static string Write(PersistentModelData data)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer before the buffer is read; until then the end of the
        // text may still sit unflushed in the writer.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            if (data.identiy == null)
            {
                json.WriteNull("identiy");
            }
            else
            {
                json.WriteString("identiy", data.identiy);
            }

            json.WriteNumber("_curSelectMotherShip", data._curSelectMotherShip);
            json.WriteStartArray("_curSaveMatrix");
            // A null matrix is written as an empty array, so it reads back as zero slots, not
            // null.
            foreach (var slot in data._curSaveMatrix ?? [])
            {
                json.WriteStartObject();
                json.WriteNumber("dbId", slot.dbId);
                json.WriteNumber("soulId", slot.soulId);
                json.WriteBoolean("isFriend", slot.isFriend);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteNumber("curSoulDbId", data.curSoulDbId);
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The record of the text; anything but a JSON object of this form fails with <see cref="JsonException"/> or <see cref="FormatException"/>.</summary>
    public static PersistentModelData Read(string text)
    {
        // Text that is not valid JSON throws JsonException here. The document may be disposed on
        // return because the values are copied out into the record.
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("The formation file is not a JSON object.");
        }

        var data = new PersistentModelData();
        // Unknown names are ignored, a missing one leaves the field's default, and of duplicates
        // the last wins.
        foreach (var member in root.EnumerateObject())
        {
            switch (member.Name)
            {
                case "identiy":
                    data.identiy = member.Value.ValueKind == JsonValueKind.Null ? null : member.Value.GetString();
                    break;
                case "_curSelectMotherShip":
                    // A value that is not a number throws InvalidOperationException, one that does
                    // not fit a long FormatException; Load catches both and treats the file as
                    // absent.
                    data._curSelectMotherShip = member.Value.GetInt64();
                    break;
                case "curSoulDbId":
                    data.curSoulDbId = member.Value.GetInt64();
                    break;
                case "_curSaveMatrix":
                    data._curSaveMatrix = member.Value.ValueKind == JsonValueKind.Null ? null : Slots(member.Value);
                    break;
            }
        }

        return data;
    }

    /// <summary>
    /// Anything but an array, or an entry that is not an object, throws InvalidOperationException.
    /// </summary>
    private static Slot[] Slots(JsonElement array)
    {
        var slots = new List<Slot>();
        foreach (var item in array.EnumerateArray())
        {
            // Fields missing from an entry keep the values of new Slot(), not those set by
            // Slot.Empty().
            var slot = new Slot();
            foreach (var field in item.EnumerateObject())
            {
                switch (field.Name)
                {
                    case "dbId":
                        slot.dbId = field.Value.GetInt64();
                        break;
                    case "soulId":
                        slot.soulId = field.Value.GetInt32();
                        break;
                    case "isFriend":
                        slot.isFriend = field.Value.GetBoolean();
                        break;
                }
            }

            slots.Add(slot);
        }

        return [.. slots];
    }
}
