using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;

namespace Client.Battle.Presentation;

/// <summary>
/// Steps the first material of its mesh renderer through the cells of a sprite sheet, <see cref="fps"/> cells a
/// second: the tiling is one cell and the offset is the cell's corner (column and row times the cell size). A
/// sheet without rows or columns, or a zero rate, logs one line and never steps.
/// </summary>
public sealed class TextureAnimation : Component
{
    public int rowCount = 1;
    public int colCount = 1;
    public int fps = 2;
    public bool isLoop = true;
    public float curTime;
    public float lastTime;
    public int curRow;
    public int curCol;
    public bool isEnd;
    public float scale = 1f;

    [NonSerialized]
    private Material? material;

    protected override IEnumerator? Start()
    {
        if (rowCount <= 0 || colCount <= 0 || fps <= 0)
        {
            Log.Error($"Sprite sheet animation on {SceneObject.Name} has {rowCount} rows, {colCount} columns at {fps} a second; it does not play.");
            isEnd = true;
            return null;
        }

        scale = 1f / colCount;
        curCol = rowCount - 1;
        material = GetComponent<MeshRenderer>()?.Material;
        if (material is not null)
        {
            material.MainTextureOffset = new Vector2(scale, scale);
            material.MainTextureScale = new Vector2(scale, scale);
        }

        return null;
    }

    protected override void Update()
    {
        if (isEnd)
        {
            return;
        }

        if (curTime < lastTime + (1f / fps))
        {
            curTime += Time.DeltaTime;
            return;
        }

        if (curRow >= rowCount)
        {
            curCol--;
            if (curCol <= 0)
            {
                if (!isLoop)
                {
                    isEnd = true;
                    return;
                }

                curCol = colCount - 1;
            }

            curRow = 0;
        }

        // Whole-number cells become offsets of one cell each, so every step shows one cell of the sheet.
        if (material is not null)
        {
            material.MainTextureOffset = new Vector2(curRow * scale, curCol * (1f / rowCount));
        }

        lastTime = curTime;
        curRow++;
    }
}
