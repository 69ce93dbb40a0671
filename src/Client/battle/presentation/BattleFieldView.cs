using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Transforms;

namespace Client.Battle.Presentation;

/// <summary>
/// What every battle stands on: the drawn battlefield (<see cref="BackgroundAtlas"/>, its pivot on the world origin), the
/// lane grid as a mesh from the same cell geometry the units move on, and both mother ships at their ends of the
/// lane (<see cref="ShipAtlas"/>). The background carries the box the battle camera is kept within and that the player drags and taps. Main thread only.
/// </summary>
public static class BattleFieldView
{
    public const string BackgroundAtlas = "HotUpdate/battle/Atlas/Battlefield";
    public const string ShipAtlas = "HotUpdate/battle/Atlas/Ships";

    /// <summary>The field a camera shows whole: from the left ship's stern to the right one's, 200 units wide.</summary>
    public const float Left = -40f;
    public const float Width = 200f;

    /// <summary>How far from the lane's end a ship's centre stands.</summary>
    public const float ShipGap = 17.9f;

    private static readonly HashSet<string> ReportedMissing = new(StringComparer.Ordinal);

    /// <summary>Adds the background, the grid and the ship pictures under <paramref name="root"/>.</summary>
    public static void Add(Transform root, ArmyManager? driver)
    {
        ArgumentNullException.ThrowIfNull(root);
        var background = Sprite(root, "Battlefield", BackgroundAtlas, "field", Vector3.Zero, SortingLayers.Environment, -100);
        background.Color = Color.White;

        // The background is what the player drags and taps; its box is the picture's.
        var box = background.Bounds;
        var scale = background.Transform.LossyScale;
        var collider = background.SceneObject.AddComponent<BoxCollider>();
        collider.Center = new Vector2((box.Center.X - background.Transform.Position.X) / scale.X, (box.Center.Y - background.Transform.Position.Y) / scale.Y);
        collider.Size = new Vector2(box.Size.X / scale.X, box.Size.Y / scale.Y);
        background.SceneObject.AddComponent<BgControl>();

        // The grid draws itself, in the field's palette: thin dark lines, the army blocks' borders light.
        if (mMapModel.Current is { } map)
        {
            var grid = new SceneObject("GridLines");
            grid.Transform.SetParent(root, false);
            map.gridLineColor = new Color(0.2f, 0.14f, 0.08f, 0.22f);
            map.gridBorderColor = new Color(1f, 0.95f, 0.8f, 0.5f);
            grid.AddComponent<MeshFilter>().Mesh = map.DrawDebugView();
            grid.AddComponent<MeshRenderer>().SortingLayerName = SortingLayers.Environment;
        }

        for (var side = 0; side < 2; side++)
        {
            // On the ship's own object when the driver made one, so it leaves with the ship.
            var parent = driver?.motherShips is { Length: 2 } ships && ships[side] is { } ship ? ship.Transform : root;
            var at = ShipPosition(side == 0);
            Sprite(parent, "ShipPicture", ShipAtlas, side == 0 ? "ship_L" : "ship_R", new Vector3(at.X, at.Y, 0f), SortingLayers.Environment, 50);
        }
    }

    /// <summary>Where a side's ship stands: beside the middle of its end of the lane.</summary>
    public static Vector2 ShipPosition(bool left)
    {
        var rows = GlobalFightConfig.MapConfig.CELL_ROW_NUM;
        var column = left ? 0 : GlobalFightConfig.MapConfig.CELL_COLUMN_NUM;
        var end = (mMapModel.GetGridCell_LeftBottom_Position(0, column) + mMapModel.GetGridCell_LeftBottom_Position(rows, column)) / 2f;
        return end + new Vector2(left ? -ShipGap : ShipGap, 0f);
    }

    private static SpriteRenderer Sprite(Transform parent, string name, string atlas, string sprite, Vector3 position, string layer, int order)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        renderer.Sprite = SpriteAtlases.Find(atlas, sprite);
        if (renderer.Sprite is null)
        {
            if (ReportedMissing.Add(atlas + "/" + sprite))
            {
                Log.Warning($"Sprite \"{atlas}/{sprite}\" is missing; a placeholder is drawn.");
            }

            renderer.Sprite = UnitClipLibrary.Placeholder;
            obj.Transform.LocalScale = new Vector3(4f, 4f, 1f);
        }

        return renderer;
    }
}
