/*
 * Assembles house templates from kit pieces and registers three colour variants for each of three
 * sizes. One builder serves all sizes: it makes the root first, because pieces are parented to it,
 * then stacks wall blocks floor by floor, adds a gable or flat roof, and fixes door and windows to
 * the front. Floor height drives the vertical layout, so walls, roof, windows and the root's box
 * move together when it changes.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Demolition;
using static SceneryKit;

/// <summary>Houses of three sizes: walls in blocks that fly apart, gable or flat roofs, doors and windows at the front (−Z).</summary>
internal static class SceneryHouses
{
    private const float FloorHeight = 1.35f;

    public static void Add(SceneryKit kit, SceneryTemplates into)
    {
        // The offsets 0, 2 and 4 start each size at a different wall colour. Large houses get
        // variants 4, 5 and 6, and 6 wraps to wall colour 0. Registration order fixes the variant
        // numbers in stable names.
        for (var i = 0; i < 3; i++)
        {
            into.Add(SceneryTemplates.HouseSmall, House(kit, SceneryTemplates.HouseSmall, GameLayers.Houses, i,
                floors: 1, columns: 2, width: 3.2f, depth: 3f, gable: true));
            into.Add(SceneryTemplates.HouseMedium, House(kit, SceneryTemplates.HouseMedium, GameLayers.Houses, i + 2,
                floors: 2, columns: 2, width: 4f, depth: 3.4f, gable: true));
            into.Add(SceneryTemplates.HouseLarge, House(kit, SceneryTemplates.HouseLarge, GameLayers.BigHouses, i + 4,
                floors: 3, columns: 2, width: 5.4f, depth: 4.2f, gable: false));
        }
    }

    private static SceneObject House(SceneryKit kit, string name, int layer, int variant, int floors, int columns,
        float width, float depth, bool gable)
    {
        var wall = SceneryPalette.Walls[variant % SceneryPalette.Walls.Length];
        var roof = SceneryPalette.Roofs[variant % SceneryPalette.Roofs.Length];
        var height = floors * FloorHeight;
        var house = kit.Item(name, layer, new Vector3(0f, height * 0.5f, 0f), new Vector3(width, height, depth));
        house.AddComponent<DemolitionConnectivity>();
        house.AddComponent<HouseCollapse>();
        var blockWidth = width / columns;
        for (var f = 0; f < floors; f++)
        {
            for (var c = 0; c < columns; c++)
            {
                for (var r = 0; r < 2; r++)
                {
                    // Columns are centred on x = 0 and the two rows on z = 0. A small house, 3.2
                    // by 3, gets blocks at x = ±0.8 and z = ±0.75. Taking 0.02 off each size
                    // leaves a thin gap, so neighbouring blocks don't touch.
                    var position = new Vector3((c - (columns - 1) * 0.5f) * blockWidth, FloorHeight * (f + 0.5f), (r - 0.5f) * depth * 0.5f);
                    kit.Piece(house, "Wall", Shape.Box, wall, position, new Vector3(blockWidth - 0.02f, FloorHeight - 0.02f, depth * 0.5f - 0.02f));
                }
            }
        }

        if (gable)
        {
            // The two halves meet at x = 0 and together span 1.08 of the width, which gives the
            // eaves their overhang. The root's box ends at the wall tops, so the roof rises above
            // it.
            var roofHeight = 0.45f * depth;
            var half = width * 1.08f * 0.5f;
            for (var side = -1; side <= 1; side += 2)
            {
                kit.Piece(house, "Roof", Shape.Prism, roof, new Vector3(side * half * 0.5f, height + roofHeight * 0.5f, 0f),
                    new Vector3(half, roofHeight, depth * 1.16f));
            }
            // The top lies at 1.15 times the roof height, so the chimney clears the ridge.
            kit.Piece(house, "Chimney", Shape.Box, SceneryPalette.Chimney,
                new Vector3(width * 0.28f, height + roofHeight * 0.7f, depth * 0.18f), new Vector3(0.35f, roofHeight * 0.9f, 0.35f));
        }
        else
        {
            for (var side = -1; side <= 1; side += 2)
            {
                kit.Piece(house, "Roof", Shape.Box, SceneryPalette.FlatRoof, new Vector3(side * width * 0.26f, height + 0.08f, 0f),
                    new Vector3(width * 0.52f, 0.16f, depth + 0.1f));
            }
            kit.Piece(house, "Roof Box", Shape.Box, SceneryPalette.Fence, new Vector3(-width * 0.2f, height + 0.4f, depth * 0.15f),
                new Vector3(0.9f, 0.5f, 0.7f));
        }

        // For depth 3 this is -1.525, which brings the door's back face to the wall's front face
        // at -1.49.
        var front = -depth * 0.5f - 0.025f;
        kit.Piece(house, "Door", Shape.Box, SceneryPalette.Door, new Vector3(0f, 0.45f, front), new Vector3(0.62f, 0.9f, 0.07f));
        // A flat-roofed block keeps its ground floor plain, which holds it at about twenty pieces.
        for (var f = gable ? 0 : 1; f < floors; f++)
        {
            var y = FloorHeight * f + FloorHeight * 0.6f;
            kit.Piece(house, "Window", Shape.Box, SceneryPalette.Window, new Vector3(-width * 0.27f, y, front), new Vector3(0.62f, 0.5f, 0.06f));
            kit.Piece(house, "Window", Shape.Box, SceneryPalette.Window, new Vector3(width * 0.27f, y, front), new Vector3(0.62f, 0.5f, 0.06f));
        }
        return house;
    }
}
