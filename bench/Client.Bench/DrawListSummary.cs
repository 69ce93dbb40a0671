/*
 * Walks a draw list once in its stored order and prints what it would cost to paint. Each draw
 * adds to a total under its kind and layer, and its texture is compared with the previous one to
 * count switches. Pixel figures come from projecting corners through the camera view and summing
 * triangle areas, so overlapping draws count each time. The list must already be sorted, or the
 * switch count describes another order than the painted one.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;

namespace Client.Bench;

/// <summary>
/// What a frame's sorted draw list holds: draws, triangles and covered window pixels by kind and layer, the textures,
/// and how often painting in order switches between them. A software renderer's cost follows the pixels.
/// </summary>
internal static class DrawListSummary
{
    public static void Print(DrawList draws, in CameraView view)
    {
        var kinds = new SortedDictionary<string, (int Draws, int Triangles, double Pixels)>(StringComparer.Ordinal);
        var textures = new Dictionary<Texture2D, int>(ReferenceEqualityComparer.Instance);
        var switches = 0;
        Texture2D? last = null;
        // Allocated once outside the loop, since stack memory is released only when the method
        // returns, not after each pass.
        Span<Vector2> world = stackalloc Vector2[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        foreach (var d in draws)
        {
            var key = d.Kind + " " + d.LayerName + (d.Kind == DrawKind.Mesh ? " " + d.Mesh?.Name : "");
            // A key not seen before yields zeros. The tuple is a copy, so the new totals must be
            // stored back below.
            var (count, triangles, pixels) = kinds.GetValueOrDefault(key);
            if (d.Kind == DrawKind.Sprite && d.Sprite != null)
            {
                QuadGeometry.SpriteCorners(in d, world, uv);
                // Three corners give half the quad, and doubling it covers both triangles.
                pixels += Area(view.WorldToPixel(world[0]), view.WorldToPixel(world[1]), view.WorldToPixel(world[2])) * 2;
                triangles += 2;
            }
            else if (d.Kind is DrawKind.Mesh or DrawKind.Line && d.Mesh is { } mesh && d.SubMesh < mesh.SubMeshCount)
            {
                var indices = mesh.GetTriangles(d.SubMesh);
                for (var i = 0; i + 2 < indices.Length; i += 3)
                {
                    pixels += Area(Pixel(mesh, indices[i], in d, in view), Pixel(mesh, indices[i + 1], in d, in view), Pixel(mesh, indices[i + 2], in d, in view));
                }

                triangles += indices.Length / 3;
            }

            kinds[key] = (count + 1, triangles, pixels);
            var t = d.Kind switch
            {
                DrawKind.Sprite => d.Sprite?.Texture,
                DrawKind.Mesh or DrawKind.Line => d.Material?.MainTexture,
                DrawKind.Text => GlyphAtlas.Shared?.Texture,
                _ => null,
            };
            if (t is null)
            {
                // An untextured draw leaves the last texture as it was, so A, none, A counts one
                // switch.
                continue;
            }

            textures[t] = textures.GetValueOrDefault(t) + 1;
            if (!ReferenceEquals(t, last))
            {
                // The first textured draw counts too: A, A, B, A gives 3.
                switches++;
                last = t;
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  draw list: {draws.Count} draws, {textures.Count} textures, {switches} texture switches in order"));
        foreach (var (kind, (count, triangles, pixels)) in kinds)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {kind}: {count} draws, {triangles} triangles, {pixels / 1000:0} k pixels"));
        }

        foreach (var (t, count) in textures.OrderByDescending(p => p.Value))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    texture {t.Name} {t.Width}x{t.Height}: {count} draws"));
        }
    }

    private static Vector2 Pixel(Mesh mesh, int vertex, in DrawCommand d, in CameraView view)
    {
        var w = Vector3.Transform(mesh.Vertices[vertex], d.World);
        return view.WorldToPixel(new Vector2(w.X, w.Y));
    }

    /// <summary>
    /// Half the cross product of two edges; the absolute value makes winding irrelevant. (0,0),
    /// (4,0), (0,3) gives 6.
    /// </summary>
    private static double Area(Vector2 a, Vector2 b, Vector2 c) => Math.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) / 2;
}
