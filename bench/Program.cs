using BenchmarkDotNet.Running;

switch (args)
{
    case ["--paired-message-read"]:
        Bench.PairedMessageRead.Run();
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
