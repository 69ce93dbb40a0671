using System.Numerics;
using Engine.Animation;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>
/// A pooled pop-up: the characters of <see cref="popValue"/> as white unit glyphs on a draw call at
/// <see cref="initPos"/>; each frame the profile's offsets and scales are sampled and applied to the draw call's
/// object (the glyphs themselves stay opaque, as one shared material draws every entry).
/// </summary>
public sealed class mPopEntry : BasePopEntry
{
    public PopEntryType popType;
    public KeyframeCurve? x_offsetCurve;
    public KeyframeCurve? y_offsetCurve;
    public KeyframeCurve? x_scaleCurve;
    public KeyframeCurve? y_scaleCurve;
    public KeyframeCurve? alphaCurve;
    public Vector3 initPos;
    public string popValue = string.Empty;

    public static mPopEntry SpawnEntry(PopEntryType popType)
    {
        _ = popType;
        return new mPopEntry();
    }

    public override void Fill(mPopEntryManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var call = drawcall!;
        for (var i = 0; i < popValue.Length; i++)
        {
            if (manager.Glyph(popValue[i]) is not { } sprite)
            {
                continue;
            }

            call.verts.Add(new Vector3(i, 0f, 0f));
            call.verts.Add(new Vector3(i, 1f, 0f));
            call.verts.Add(new Vector3(i + 1, 1f, 0f));
            call.verts.Add(new Vector3(i + 1, 0f, 0f));
            Vector2 lo = sprite.UvMin, hi = sprite.UvMax;
            call.uvs.Add(new Vector2(lo.X, lo.Y));
            call.uvs.Add(new Vector2(lo.X, hi.Y));
            call.uvs.Add(new Vector2(hi.X, hi.Y));
            call.uvs.Add(new Vector2(hi.X, lo.Y));
            for (var k = 0; k < 4; k++)
            {
                call.cols.Add(Color.White);
            }
        }
    }

    public void OnBeforeAdd(mPopEntryManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        drawcall = manager.Dequeue();
        drawcall.Transform.Position = initPos;
        drawcall.verts.Clear();
        drawcall.uvs.Clear();
        drawcall.cols.Clear();
        Fill(manager);
        drawcall.UpdateGeometry();
    }

    public void OnClose(mPopEntryManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (drawcall is not null)
        {
            manager.Enqueue(drawcall);
            drawcall = null;
        }
    }

    /// <summary>Moves and scales the entry's glyphs by the profile at its running time.</summary>
    public void SampleCurve()
    {
        if (drawcall is null)
        {
            return;
        }

        float t = curRuningTime;
        var offset = new Vector3(x_offsetCurve?.Evaluate(t) ?? 0f, y_offsetCurve?.Evaluate(t) ?? 0f, 0f);
        drawcall.Transform.Position = initPos + offset;
        drawcall.Transform.LocalScale = new Vector3(x_scaleCurve?.Evaluate(t) ?? 1f, y_scaleCurve?.Evaluate(t) ?? 1f, 1f);
    }
}
