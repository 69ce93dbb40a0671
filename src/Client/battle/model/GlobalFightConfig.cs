using System.Numerics;

namespace Client.Battle.Model;

/// <summary>Battle-wide constants: draw-order numbers and the battle lane's geometry.</summary>
public sealed class GlobalFightConfig
{
    public static int LayerInterval = 20;
    public static int NormalLimit;
    public static int DeadLimit = -10000;

    public static class MapConfig
    {
        public static Vector2 ORIGIN = Vector2.Zero;
        public static float CELLSIZE_WIDTH = 1.7f;
        public static float ANGLE = 120f;
        public static float CELLSIZE_BEVEL_HEIGHT = 1.7f;
        public static int GRID_WIDTH = 9;
        public static int GRID_HEIGHT = 7;

        private static readonly float[] RowShift = [3f, 2f, 1f];

        public static Vector2 GetGridCell_LeftBottom_Position(int row, int col)
        {
            var rad = ANGLE * 0.017453292f;
            return ORIGIN + new Vector2(col * CELLSIZE_WIDTH, 0f) + (row * CELLSIZE_BEVEL_HEIGHT * new Vector2(MathF.Cos(rad), MathF.Sin(rad)));
        }

        public static Vector2 GetGridCell_Center_Position(int row, int col)
        {
            var rad = ANGLE * 0.017453292f;
            return GetGridCell_LeftBottom_Position(row, col)
                + new Vector2((CELLSIZE_BEVEL_HEIGHT * 0.5f * MathF.Cos(rad)) + (CELLSIZE_WIDTH * 0.5f), CELLSIZE_BEVEL_HEIGHT * 0.5f * MathF.Sin(rad));
        }

        public static Vector2 GetNodePosition_FromGird(int girdRow, int gridCol)
        {
            var shift = gridCol is >= 3 and <= 5 ? 0 : (int)RowShift[girdRow];
            return GetGridCell_Center_Position((girdRow * GRID_HEIGHT) + (GRID_HEIGHT / 2) + shift, (gridCol * GRID_WIDTH) + (GRID_WIDTH / 2));
        }
    }
}
