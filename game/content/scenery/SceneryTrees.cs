/*
 * Builds two variants each of round trees, pines and bushes and registers them in that order.
 * Trunks and branches are wood pieces, heavier than the foliage around them. Crowns and bush
 * leaves also pass through the kit's Seasonal step, which lets each town draw them with its own
 * leaves material; pine needles skip it and keep their colours in every town.
 */
using System.Numerics;
using static SceneryKit;

/// <summary>Trees with wooden trunks and leafy crowns, and bushes.</summary>
internal static class SceneryTrees
{
    public static void Add(SceneryKit kit, SceneryTemplates into)
    {
        for (var i = 0; i < 2; i++) into.Add(SceneryTemplates.TreeRound, RoundTree(kit, i));
        for (var i = 0; i < 2; i++) into.Add(SceneryTemplates.TreePine, PineTree(kit, i));
        for (var i = 0; i < 2; i++) into.Add(SceneryTemplates.Bush, Bush(kit, i));
    }

    private static Ripsaw.Engine.SceneObject RoundTree(SceneryKit kit, int variant)
    {
        var leaves = SceneryPalette.Leaves[variant % SceneryPalette.Leaves.Length];
        var light = SceneryPalette.Leaves[(variant + 1) % SceneryPalette.Leaves.Length];
        // Variant 0 has a trunk 1.4 high and variant 1 one of 1.7. Crown heights are measured from
        // h, so the crown rises with the trunk. The root's box encloses the trunk only.
        var h = 1.4f + 0.3f * variant;
        var tree = kit.Item(SceneryTemplates.TreeRound, GameLayers.Trees, new Vector3(0f, h * 0.5f, 0f), new Vector3(0.5f, h, 0.5f));
        kit.Piece(tree, "Trunk", Shape.Cylinder, SceneryPalette.Trunk, new Vector3(0f, h * 0.5f, 0f), new Vector3(0.36f, h, 0.36f), wood: true);
        kit.Seasonal(kit.Piece(tree, "Crown", Shape.Sphere, leaves, new Vector3(0f, h + 0.55f, 0f), new Vector3(1.9f, 1.6f, 1.9f)));
        kit.Seasonal(kit.Piece(tree, "Crown", Shape.Sphere, light, new Vector3(0.45f, h + 1.15f, -0.25f), new Vector3(1.2f, 1.05f, 1.2f)));
        kit.Seasonal(kit.Piece(tree, "Crown", Shape.Sphere, leaves, new Vector3(-0.55f, h + 0.9f, 0.35f), new Vector3(1.05f, 0.9f, 1.05f)));
        // The tilt puts one end of the branch inside the trunk and the other out to the side.
        if (variant == 1) kit.Piece(tree, "Branch", Shape.Cylinder, SceneryPalette.Trunk, new Vector3(0.3f, h * 0.75f, 0f), new Vector3(0.14f, 0.7f, 0.14f), wood: true, eulerDegrees: new Vector3(0f, 0f, -40f));
        return tree;
    }

    private static Ripsaw.Engine.SceneObject PineTree(SceneryKit kit, int variant)
    {
        // PineLight is the light tone of the first variant and the dark tone of the second.
        var dark = variant == 0 ? SceneryPalette.Pine : SceneryPalette.PineLight;
        var light = variant == 0 ? SceneryPalette.PineLight : SceneryPalette.Leaves[1];
        var tree = kit.Item(SceneryTemplates.TreePine, GameLayers.Trees, new Vector3(0f, 0.5f, 0f), new Vector3(0.45f, 1f, 0.45f));
        kit.Piece(tree, "Trunk", Shape.Cylinder, SceneryPalette.Trunk, new Vector3(0f, 0.5f, 0f), new Vector3(0.32f, 1f, 0.32f), wood: true);
        // The cones are centred 0.7 and 0.65 apart, less than their heights, so each overlaps the
        // one below and hides its tip.
        kit.Piece(tree, "Needles", Shape.Cone, dark, new Vector3(0f, 1.45f, 0f), new Vector3(1.9f, 1.3f, 1.9f));
        kit.Piece(tree, "Needles", Shape.Cone, light, new Vector3(0f, 2.15f, 0f), new Vector3(1.45f, 1.15f, 1.45f));
        kit.Piece(tree, "Needles", Shape.Cone, dark, new Vector3(0f, 2.8f, 0f), new Vector3(0.95f, 0.95f, 0.95f));
        return tree;
    }

    private static Ripsaw.Engine.SceneObject Bush(SceneryKit kit, int variant)
    {
        // Variant 0 takes leaf colours 2 and 3; variant 1 takes 3 and, wrapping past the end, 0.
        var a = SceneryPalette.Leaves[(variant + 2) % SceneryPalette.Leaves.Length];
        var b = SceneryPalette.Leaves[(variant + 3) % SceneryPalette.Leaves.Length];
        var bush = kit.Item(SceneryTemplates.Bush, GameLayers.SmallProps, new Vector3(0f, 0.4f, 0f), new Vector3(1.3f, 0.8f, 1.1f));
        kit.Seasonal(kit.Piece(bush, "Leaves", Shape.Sphere, a, new Vector3(0f, 0.4f, 0f), new Vector3(1f, 0.8f, 1f)));
        kit.Seasonal(kit.Piece(bush, "Leaves", Shape.Sphere, b, new Vector3(0.42f, 0.32f, 0.18f), new Vector3(0.7f, 0.6f, 0.7f)));
        kit.Seasonal(kit.Piece(bush, "Leaves", Shape.Sphere, b, new Vector3(-0.4f, 0.28f, -0.22f), new Vector3(0.62f, 0.52f, 0.62f)));
        return bush;
    }
}
