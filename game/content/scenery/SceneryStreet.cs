/*
 * Builds the street templates from kit pieces and registers them with the template store. Each
 * builder first asks the kit for a root with one solid box, then hangs pieces under it at
 * positions relative to the root, with y = 0 as the ground. Pieces marked as wood get the heavier
 * mass and the Wood component, while the others keep the light mass. Cars come in one variant per
 * paint colour and the other items in a single one.
 */
using System.Numerics;
using Ripsaw.Engine;
using static SceneryKit;

/// <summary>Street items: benches, bins, lamp posts, hydrants, fences and cars.</summary>
internal static class SceneryStreet
{
    public static void Add(SceneryKit kit, SceneryTemplates into)
    {
        into.Add(SceneryTemplates.Bench, Bench(kit));
        into.Add(SceneryTemplates.Bin, Bin(kit));
        into.Add(SceneryTemplates.LampPost, LampPost(kit));
        into.Add(SceneryTemplates.Hydrant, Hydrant(kit));
        into.Add(SceneryTemplates.Fence, Fence(kit));
        // The five paints give "Car#0" to "Car#4", in palette order.
        for (var i = 0; i < SceneryPalette.Cars.Length; i++) into.Add(SceneryTemplates.Car, Car(kit, SceneryPalette.Cars[i]));
    }

    private static SceneObject Bench(SceneryKit kit)
    {
        var bench = kit.Item(SceneryTemplates.Bench, GameLayers.SmallProps, new Vector3(0f, 0.45f, 0f), new Vector3(1.5f, 0.9f, 0.5f));
        kit.Piece(bench, "Seat", Shape.Box, SceneryPalette.BenchWood, new Vector3(0f, 0.45f, 0f), new Vector3(1.4f, 0.08f, 0.45f), wood: true);
        kit.Piece(bench, "Back", Shape.Box, SceneryPalette.BenchWood, new Vector3(0f, 0.75f, 0.2f), new Vector3(1.4f, 0.3f, 0.07f), wood: true);
        // The legs reach y = 0.44 while the seat's underside is at 0.41, so they run slightly into
        // the seat and no gap shows. Not being wood, they stay light.
        kit.Piece(bench, "Leg", Shape.Box, SceneryPalette.Metal, new Vector3(-0.6f, 0.22f, 0.02f), new Vector3(0.08f, 0.44f, 0.42f));
        kit.Piece(bench, "Leg", Shape.Box, SceneryPalette.Metal, new Vector3(0.6f, 0.22f, 0.02f), new Vector3(0.08f, 0.44f, 0.42f));
        return bench;
    }

    private static SceneObject Bin(SceneryKit kit)
    {
        var bin = kit.Item(SceneryTemplates.Bin, GameLayers.SmallProps, new Vector3(0f, 0.42f, 0f), new Vector3(0.55f, 0.84f, 0.55f));
        kit.Piece(bin, "Body", Shape.Cylinder, SceneryPalette.BinGreen, new Vector3(0f, 0.38f, 0f), new Vector3(0.5f, 0.76f, 0.5f));
        // The lid starts at 0.76, exactly where the body ends, and is 0.06 wider, so its rim
        // stands out all round.
        kit.Piece(bin, "Lid", Shape.Cylinder, SceneryPalette.Metal, new Vector3(0f, 0.8f, 0f), new Vector3(0.56f, 0.08f, 0.56f));
        return bin;
    }

    private static SceneObject LampPost(SceneryKit kit)
    {
        // The solid box follows only the base and pole. The arm and light reach out to x = 0.6,
        // beyond the box's edge at 0.15, and have just their own piece colliders there.
        var lamp = kit.Item(SceneryTemplates.LampPost, GameLayers.SmallProps, new Vector3(0f, 1.35f, 0f), new Vector3(0.3f, 2.7f, 0.3f));
        kit.Piece(lamp, "Base", Shape.Box, SceneryPalette.Metal, new Vector3(0f, 0.1f, 0f), new Vector3(0.3f, 0.2f, 0.3f));
        kit.Piece(lamp, "Pole", Shape.Cylinder, SceneryPalette.Metal, new Vector3(0f, 1.35f, 0f), new Vector3(0.13f, 2.5f, 0.13f));
        kit.Piece(lamp, "Arm", Shape.Box, SceneryPalette.Metal, new Vector3(0.22f, 2.55f, 0f), new Vector3(0.5f, 0.07f, 0.07f));
        kit.Piece(lamp, "Light", Shape.Box, SceneryPalette.LampGlow, new Vector3(0.45f, 2.45f, 0f), new Vector3(0.3f, 0.16f, 0.3f));
        return lamp;
    }

    private static SceneObject Hydrant(SceneryKit kit)
    {
        var hydrant = kit.Item(SceneryTemplates.Hydrant, GameLayers.SmallProps, new Vector3(0f, 0.35f, 0f), new Vector3(0.55f, 0.7f, 0.4f));
        kit.Piece(hydrant, "Body", Shape.Cylinder, SceneryPalette.Hydrant, new Vector3(0f, 0.28f, 0f), new Vector3(0.34f, 0.56f, 0.34f));
        kit.Piece(hydrant, "Cap", Shape.Sphere, SceneryPalette.Hydrant, new Vector3(0f, 0.58f, 0f), new Vector3(0.34f, 0.26f, 0.34f));
        // One cylinder makes both nozzles. Turned 90 degrees about Z, its 0.56 length lies along X
        // and sticks out 0.11 on each side of the 0.34 wide body.
        kit.Piece(hydrant, "Nozzles", Shape.Cylinder, SceneryPalette.Fence, new Vector3(0f, 0.38f, 0f), new Vector3(0.13f, 0.56f, 0.13f), eulerDegrees: new Vector3(0f, 0f, 90f));
        return hydrant;
    }

    private static SceneObject Fence(SceneryKit kit)
    {
        var fence = kit.Item(SceneryTemplates.Fence, GameLayers.SmallProps, new Vector3(0f, 0.4f, 0f), new Vector3(2.6f, 0.8f, 0.2f));
        // Posts stand at x = -1.2, 0 and 1.2. The rails below are 2.55 long, so they cover the
        // outer posts, whose far edges are at 1.26.
        for (var i = -1; i <= 1; i++)
        {
            kit.Piece(fence, "Post", Shape.Box, SceneryPalette.Fence, new Vector3(i * 1.2f, 0.4f, 0f), new Vector3(0.12f, 0.8f, 0.12f), wood: true);
        }
        kit.Piece(fence, "Rail", Shape.Box, SceneryPalette.Fence, new Vector3(0f, 0.33f, 0f), new Vector3(2.55f, 0.1f, 0.06f), wood: true);
        kit.Piece(fence, "Rail", Shape.Box, SceneryPalette.Fence, new Vector3(0f, 0.63f, 0f), new Vector3(2.55f, 0.1f, 0.06f), wood: true);
        return fence;
    }

    private static SceneObject Car(SceneryKit kit, Color paint)
    {
        // Cars go on the Trees layer, unlike the other street items, which use SmallProps.
        var car = kit.Item(SceneryTemplates.Car, GameLayers.Trees, new Vector3(0f, 0.6f, 0f), new Vector3(2f, 1.2f, 1f));
        kit.Piece(car, "Body", Shape.Box, paint, new Vector3(0f, 0.45f, 0f), new Vector3(2f, 0.5f, 1f));
        kit.Piece(car, "Cabin", Shape.Box, paint, new Vector3(-0.12f, 0.9f, 0f), new Vector3(1.1f, 0.42f, 0.9f));
        // The cabin spans x = -0.67 to 0.43. Both panes sink 0.01 into it and stand out 0.05,
        // which keeps their faces from coinciding with the cabin's.
        kit.Piece(car, "Windscreen", Shape.Box, SceneryPalette.Window, new Vector3(0.45f, 0.9f, 0f), new Vector3(0.06f, 0.34f, 0.82f));
        kit.Piece(car, "Rear Window", Shape.Box, SceneryPalette.Window, new Vector3(-0.69f, 0.9f, 0f), new Vector3(0.06f, 0.32f, 0.82f));
        // Size is applied before rotation, so 0.2 is the wheel's thickness and 0.44 its diameter.
        // Lying about X turns the axle along Z, and a centre height of 0.22 equals the radius, so
        // the wheels just touch the ground.
        var wheel = new Vector3(0.44f, 0.2f, 0.44f);
        var lying = new Vector3(90f, 0f, 0f);
        kit.Piece(car, "Wheel", Shape.Cylinder, SceneryPalette.Tyre, new Vector3(0.62f, 0.22f, 0.46f), wheel, eulerDegrees: lying);
        kit.Piece(car, "Wheel", Shape.Cylinder, SceneryPalette.Tyre, new Vector3(-0.62f, 0.22f, 0.46f), wheel, eulerDegrees: lying);
        kit.Piece(car, "Wheel", Shape.Cylinder, SceneryPalette.Tyre, new Vector3(0.62f, 0.22f, -0.46f), wheel, eulerDegrees: lying);
        kit.Piece(car, "Wheel", Shape.Cylinder, SceneryPalette.Tyre, new Vector3(-0.62f, 0.22f, -0.46f), wheel, eulerDegrees: lying);
        return car;
    }
}
