/*
 * Runs the one report whose word opens the command line, or hands all arguments to
 * BenchmarkDotNet's switcher when the first word is none of them.
 */
using BenchmarkDotNet.Running;
using Corvalune.Bench.Game;

if (args.Length > 0 && args[0] == "frametimes")
{
    // "frametimes N" plays level N (default 1).
    BusyLevelFrameBenchmark.PrintFrameTimes(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1);
    return;
}
if (args.Length > 0 && args[0] == "soak")
{
    // Unlike the liquid reports, this one receives the arguments without the mode word.
    SoakRun.Start(args[1..]);
    return;
}
if (args.Length > 0 && args[0] == "liquid-threads")
{
    Corvalune.Bench.Liquid.LiquidThreadReport.Run(args);
    return;
}
if (args.Length > 0 && args[0] == "liquid")
{
    Corvalune.Bench.Liquid.LiquidReport.Run(args);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(BusyLevelFrameBenchmark).Assembly).Run(args);
