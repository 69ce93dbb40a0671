/*
 * Turns a picture's JSON sheet into named sprites cut from its already decoded texture. One pass
 * creates the sprites in file order; a rectangle that Sprite.Create rejects as out of range costs
 * only that sprite, while malformed JSON or a missing required field ends the pass. The caller
 * gets a list in either case, never null.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Resources;

/// <summary>
/// Reads a ".sheet" file: {"pixelsPerUnit": 100, "sprites": [{"name", "x", "y", "width", "height", "pivot": [0.5, 0.5]}]}
/// with rectangles in image pixels from the top-left corner, as image files store rows.
/// </summary>
internal static class SpriteSheet
{
    public static List<Sprite> Parse(byte[] json, Texture2D texture, string path)
    {
        var sprites = new List<Sprite>();
        if (!texture.HasPixels)
        {
            // The image's own error was logged already; its sheet has nothing to cut.
            return sprites;
        }

        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            var ppu = root.TryGetProperty("pixelsPerUnit", out var p) ? p.GetSingle() : 100f;
            foreach (var e in root.GetProperty("sprites").EnumerateArray())
            {
                // A JSON null becomes an empty name, but an absent name throws and ends the sheet.
                var name = e.GetProperty("name").GetString() ?? "";
                float x = e.GetProperty("x").GetSingle(), y = e.GetProperty("y").GetSingle();
                float w = e.GetProperty("width").GetSingle(), h = e.GetProperty("height").GetSingle();
                var pivot = new Vector2(0.5f, 0.5f);
                if (e.TryGetProperty("pivot", out var pv))
                {
                    pivot = new Vector2(pv[0].GetSingle(), pv[1].GetSingle());
                }

                try
                {
                    // Sheet y runs down from the top while the rectangle's y runs up from the
                    // bottom: in a texture 64 high, y 0 with height 16 gives 48.
                    var sprite = Sprite.Create(texture, new Rect(x, texture.Height - y - h, w, h), pivot, ppu);
                    sprite.Name = name;
                    sprites.Add(sprite);
                }
                catch (ArgumentOutOfRangeException x2)
                {
                    Log.Error($"Sprite sheet \"{path}\": sprite \"{name}\" skipped: {x2.Message}");
                }
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException)
        {
            // Sprites added before the bad entry stay in the list and are still returned.
            Log.Error($"Sprite sheet \"{path}\" is damaged: {e.Message}");
        }

        return sprites;
    }
}
