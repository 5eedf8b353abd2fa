using BenchmarkDotNet.Running;

if (args is ["--paired-message-read"])
{
    Bench.PairedMessageRead.Run();
}
else if (args is ["--paired-binding"])
{
    Bench.BindingFloors.Run();
}
else if (args is ["--startup"])
{
    Bench.StartupRatio.Run();
}
else if (args is ["--first-frames", ..])
{
    Bench.StartupFrames.Run(window: args.Contains("--window"), trace: args.Contains("--trace"));
}
else
{
    BenchmarkSwitcher.FromAssembly(typeof(Bench.BindingBenchmarks).Assembly).Run(args);
}
