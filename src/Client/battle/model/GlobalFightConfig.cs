using System.Numerics;
using Client.Battle.Behaviour;
using Engine.Rendering;

namespace Client.Battle.Model;

/// <summary>
/// Process-wide battle constants and the geometry of the battle lane. Plain static fields set once by the class
/// initialisers: the script may overwrite the exposed ones, and derived values are not computed again.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "The script overwrites these fields by name.")]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The script reaches the nested holders by their names.")]
public class GlobalFightConfig
{
    public static int soiliderPoolPreSpwanNum = 10;
    public static int LayerInterval = 20;
    public static int FxRenderIndex = 10;
    public static int NormalLimit;
    public static int DeadLimit = -10000;
    public static float shipSkillStartDelay = 1f;
    public static float shipSkillUseInterval = 10f;
    public static Color FightScene_BlackColor = new(0.3529412f, 0.3529412f, 0.3529412f, 1f);
    public static Color FightScene_NormalColor = new(1f, 1f, 1f, 1f);
    public static List<int> map_List = [0, 100];
    public static List<int> curUseMotherShipSkills = [10201, 10301, 10401, 10501, 10101, 10601, 10701, 10801];
    public static float BuffFreshInterval = 0.5f;
    public static int WallHp = 50000;
    public static string ENVIRONMENT_WALL_TEMPLATE = "battle/Model/EnvironMent/Wall";
    public static float battleEffectPanel_heroEffectSurviveTime = 2f;
    public static int MAX_ARMY_IF_PLAINFIGHT = 9;

    /// <summary>
    /// The battle lane: 3 rows by 9 columns of army cells (0-2 left side, 3-5 empty, 6-8 right side), each split
    /// into 7 by 9 slanted fine cells.
    /// </summary>
    public static class MapConfig
    {
        /// <summary>Degrees to radians, as the game converts them.</summary>
        public const float DegToRad = 0.017453292f;

        public static Vector2 ORIGIN = Vector2.Zero;
        public static float CELLSIZE_WIDTH = 1.7f;
        public static float ANGLE = 120f;
        public static float CELLSIZE_BEVEL_HEIGHT = 1.7f;
        public static int GRID_EMPTY_COLUMN_NUM = 3;
        public static int GRID_SIDE_COLUMN_NUM = 3;
        public static int GRID_COLUMN_NUM = GRID_EMPTY_COLUMN_NUM + (2 * GRID_SIDE_COLUMN_NUM);
        public static int GRID_ROW_NUM = 3;

        /// <summary>Per army cell [row][column], the anchor's shift in fine cells (x fine rows, y fine columns).</summary>
        public static Vector2[][] offset =
        [
            SideShift(3),
            SideShift(2),
            SideShift(1),
        ];

        public static int GRID_WIDTH = 9;
        public static int GRID_HEIGHT = 7;
        public static int EMPTY_COLUMN_NUM = GRID_EMPTY_COLUMN_NUM * GRID_WIDTH;
        public static int SIDE_COLUMN_NUM = GRID_SIDE_COLUMN_NUM * GRID_WIDTH;
        public static int CELL_COLUMN_NUM = GRID_COLUMN_NUM * GRID_WIDTH;
        public static int CELL_ROW_NUM = GRID_ROW_NUM * GRID_HEIGHT;

        /// <summary>Server position 0-8 of a side to army row and column (Right mirrored: 8 − column).</summary>
        public static void ServerPos_To_LocalPos(int pos, SideType sideType, out int row, out int col)
        {
            row = GRID_ROW_NUM - (pos % GRID_ROW_NUM) - 1;
            col = pos / GRID_ROW_NUM;
            if (sideType == SideType.Right)
            {
                col = GRID_EMPTY_COLUMN_NUM + (2 * GRID_SIDE_COLUMN_NUM) - col - 1;
            }
        }

        /// <summary>The inverse without a side: columns above the side width are mirrored first (column 3 is not).</summary>
        public static int LocalPos_To_ServerPos(int row, int col)
        {
            if (col > GRID_SIDE_COLUMN_NUM)
            {
                col = GRID_EMPTY_COLUMN_NUM + (2 * GRID_SIDE_COLUMN_NUM) - col - 1;
            }

            return (GRID_ROW_NUM * (col + 1)) - row - 1;
        }

        /// <summary>World position of the left-bottom corner of fine cell (row, col).</summary>
        public static Vector2 GetGridCell_LeftBottom_Position(int row, int col)
        {
            var angle = ANGLE * DegToRad;
            var along = row * CELLSIZE_BEVEL_HEIGHT;
            return ORIGIN + new Vector2(col * CELLSIZE_WIDTH, 0f) + new Vector2(along * MathF.Cos(angle), along * MathF.Sin(angle));
        }

        /// <summary>World position of the centre of fine cell (row, col).</summary>
        public static Vector2 GetGridCell_Center_Position(int row, int col)
        {
            var angle = ANGLE * DegToRad;
            var half = CELLSIZE_BEVEL_HEIGHT * 0.5f;
            return GetGridCell_LeftBottom_Position(row, col)
                + new Vector2((half * MathF.Cos(angle)) + (CELLSIZE_WIDTH * 0.5f), half * MathF.Sin(angle));
        }

        /// <summary>The anchor of army cell (row, column). A cell outside the lane is refused with the cell in the message.</summary>
        public static Vector2 GetNodePosition_FromGird(int girdRow, int gridCol)
        {
            if ((uint)girdRow >= (uint)offset.Length || (uint)gridCol >= (uint)offset[girdRow].Length)
            {
                throw new ArgumentOutOfRangeException(nameof(girdRow), $"Army cell ({girdRow}, {gridCol}) is outside the lane.");
            }

            var shift = offset[girdRow][gridCol];
            var fineRow = (girdRow * GRID_HEIGHT) + (GRID_HEIGHT / 2) + (int)shift.X;
            var fineCol = (gridCol * GRID_WIDTH) + (GRID_WIDTH / 2) + (int)shift.Y;
            return GetGridCell_Center_Position(fineRow, fineCol);
        }

        /// <summary>The army cell of a fine cell.</summary>
        public static void NodeToGrid(mNode node, out int gridRow, out int gridCol)
        {
            ArgumentNullException.ThrowIfNull(node);
            gridRow = node.row / GRID_HEIGHT;
            gridCol = node.col / GRID_WIDTH;
        }

        private static Vector2[] SideShift(float rows)
        {
            var line = new Vector2[9];
            for (var c = 0; c < line.Length; c++)
            {
                line[c] = c is >= 3 and <= 5 ? Vector2.Zero : new Vector2(rows, 0f);
            }

            return line;
        }
    }

    /// <summary>The formation grid inside one army.</summary>
    public static class AmryMapConfig
    {
        public static float cell_width = 3f;
        public static float angle = 120f;
        public static float cell_height = 3f;
    }

    public static class BingZhongConfig
    {
        public static string ResourceDataPath = "Data/BingZhong";
        public static string ResourceModelPath = "Model/BingZhong";
        public static float JinZhan_AttackDistance = 2f;
        public static int BingZhongMaxLevel = 100;
        public static int ZhiYuanDanYaoNum = 8;
    }

    public static class FightConfig
    {
        public static int Init_DefaultSoliderNum = 6;

        /// <summary>Attack-cell requests handled per frame at most.</summary>
        public static int seq_num = 5;
    }

    /// <summary>The map of the guild resource war; held for the script.</summary>
    public static class GuildResWarMapConfig
    {
        public static float WAR_MAX_RANG = 127f;
        public static float START_ROW;
        public static int GRID_EMPTY_COLUMN_NUM = 7;
        public static int GRID_SIDE_COLUMN_NUM = 1;
        public static int GRID_ROW_NUM = 4;
        public static int GRID_HEIGHT = 7;
        public static int col_offset = 7;
    }
}
