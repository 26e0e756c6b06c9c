using BenchmarkDotNet.Running;
using Corvalune.Bench.Game;

if (args.Length > 0 && args[0] == "frametimes")
{
    BusyLevelFrameBenchmark.PrintFrameTimes();
    return;
}
if (args.Length > 0 && args[0] == "liquid")
{
    Corvalune.Bench.Liquid.LiquidReport.Run(args);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(BusyLevelFrameBenchmark).Assembly).Run(args);
