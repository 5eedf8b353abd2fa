/*
 * Matches the whole argument list against one switch per hand-run measurement; anything else, even
 * an empty list, passes unchanged to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;

switch (args)
{
    case ["--paired-message-read"]:
        Bench.PairedMessageRead.Run();
        break;
    case ["--paired-binding"]:
        Bench.BindingFloors.Run();
        break;
    case ["--startup"]:
        Bench.StartupRatio.Run();
        break;
    // The slice lets options follow in any order; an unknown one is ignored.
    case ["--first-frames", ..]:
        Bench.StartupFrames.Run(window: args.Contains("--window"), trace: args.Contains("--trace"));
        break;
    case ["--ui-frames"]:
        Bench.UiFrameRows.Run();
        break;
    case ["--headless-frame"]:
        Bench.HeadlessFrameRow.Run();
        break;
    case ["--window-frame"]:
        Bench.WindowFrameRow.Run();
        break;
    default:
        BenchmarkSwitcher.FromAssembly(typeof(Bench.BindingBenchmarks).Assembly).Run(args);
        break;
}
