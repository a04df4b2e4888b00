/*
 * Fixes the number and name of each physics layer and decides which pairs of them touch. Define
 * enters the names in the engine's table, while ConfigureCollisions works on the numbers alone.
 * Grow stages list what they cannot cut by these same name constants, so a layer's number, name
 * and Define call must change together.
 */
using Ripsaw.Engine;
using Ripsaw.Engine.Physics;

/// <summary>The layer table of the game. Points layers (8, 9, 13, 14) are the ones grow items may stand on.</summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int Ground = 6;
    public const int Grass = 7;
    public const int SmallProps = 8;
    public const int BigHouses = 9;
    public const int Border = 10;
    public const int RigidbodySaw = 11;
    public const int Fragments = 12;
    public const int Trees = 13;
    public const int Houses = 14;
    public const int Activator = 15;
    public const int Effects = 16;

    /// <summary>A knocked grass tuft while it tumbles: it rests on the ground and touches nothing else.</summary>
    public const int KnockedGrass = 17;

    public const string GroundName = "Ground";
    public const string GrassName = "Grass";
    public const string SmallPropsName = "SmallProps";
    public const string BigHousesName = "BigHouses";
    public const string BorderName = "Border";
    public const string RigidbodySawName = "RigidbodySaw";
    public const string FragmentsName = "Fragments";
    public const string TreesName = "Trees";
    public const string HousesName = "Houses";
    public const string ActivatorName = "Activator";
    public const string EffectsName = "Effects";
    public const string KnockedGrassName = "KnockedGrass";

    /// <summary>
    /// Layer 0 gets no name here; numbering of the game's own layers starts at 6.
    /// </summary>
    public static void Define(LayerTable layers)
    {
        layers.Define(Ground, GroundName);
        layers.Define(Grass, GrassName);
        layers.Define(SmallProps, SmallPropsName);
        layers.Define(BigHouses, BigHousesName);
        layers.Define(Border, BorderName);
        layers.Define(RigidbodySaw, RigidbodySawName);
        layers.Define(Fragments, FragmentsName);
        layers.Define(Trees, TreesName);
        layers.Define(Houses, HousesName);
        layers.Define(Activator, ActivatorName);
        layers.Define(Effects, EffectsName);
        layers.Define(KnockedGrass, KnockedGrassName);
    }

    /// <summary>
    /// Adding a layer here also makes Activator touch it, since ConfigureCollisions walks this
    /// array.
    /// </summary>
    public static readonly int[] PointsLayers = [SmallProps, BigHouses, Trees, Houses];

    /// <summary>Which layers touch: disks cut scenery and grass, bounce off borders, and never touch the ground.</summary>
    public static void ConfigureCollisions(LayerCollisionMatrix matrix)
    {
        int[] quiet = [Activator, Effects, Fragments, KnockedGrass];
        // Clears the quiet layers against the whole table, themselves included, so it must run
        // before the exceptions below or it would wipe them. Grass (7) with Activator (15) is
        // switched off here, then on again further down.
        for (var a = 0; a < LayerTable.Count; a++)
        {
            foreach (var q in quiet) matrix.SetCollides(a, q, false);
        }
        // The loop clears (8, 15) and this sets (15, 8), so the code relies on a pair meaning the
        // same in either order.
        foreach (var layer in PointsLayers) matrix.SetCollides(Activator, layer, true);
        matrix.SetCollides(Activator, Grass, true);
        // Ground is all that Fragments get back: pieces land, but pass through saws, houses and
        // one another.
        matrix.SetCollides(Fragments, Ground, true);
        matrix.SetCollides(KnockedGrass, Ground, true);
        matrix.SetCollides(RigidbodySaw, Ground, false);
        matrix.SetCollides(Grass, Grass, false);
        matrix.SetCollides(Border, Ground, false);
    }
}
