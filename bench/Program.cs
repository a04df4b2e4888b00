/*
 * Runs the benchmark named by the first command-line word and hands it the arguments that follow.
 * A benchmark whose Run returns a number sets the process exit code with it, the others end with
 * 0, and a missing or unknown name prints the usage to standard error and ends with 2.
 */
using Ripsaw.Bench;

var name = args.Length > 0 ? args[0] : "";
switch (name)
{
    case "game-loop":
        GameLoopBench.Run(args[1..]);
        return 0;
    case "frame-loop":
        FrameLoopBench.Run(args[1..]);
        return 0;
    case "render":
        return RenderBench.Run(args[1..]);
    case "culling":
        return CullingBench.Run(args[1..]);
    case "town-load":
        TownLoadBench.Run(args[1..]);
        return 0;
    case "instantiate":
        InstantiateBench.Run(args[1..]);
        return 0;
    case "cull-sweep":
        CullSweepBench.Run(args[1..]);
        return 0;
    case "replay":
        return ReplayBench.Run(args[1..]);
    case "fuzz":
        return FuzzBench.Run(args[1..]);
    case "soak":
        return SoakBench.Run(args[1..]);
    case "write-loop":
        return WriteLoopBench.Run(args[1..]);
    case "match":
        MatchBench.Run(args[1..]);
        return 0;
    case "match-draw":
        return MatchDrawBench.Run(args[1..]);
    case "menu":
        MenuBench.Run(args[1..]);
        return 0;
    case "hud":
        HudBench.Run(args[1..]);
        return 0;
    // Stands ahead of the plain physics case because cases are tried in order. The switch is taken
    // out first, so `physics --synthetic --x 5` hands PhysicsBench only `--x 5`.
    case "physics" when args.Contains("--synthetic"):
        PhysicsBench.Run(args[1..].Where(a => a != "--synthetic").ToArray());
        return 0;
    case "physics":
        TownPhysicsBench.Run(args[1..]);
        return 0;
    default:
        Console.Error.WriteLine("Usage: Ripsaw.Bench <culling|cull-sweep|frame-loop|fuzz|game-loop|hud|instantiate|match|match-draw|menu|physics|render|replay|soak|town-load|write-loop> [options]");
        return 2;
}
