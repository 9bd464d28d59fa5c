/*
 * Hands the remaining arguments to the run named first; anything else goes whole to
 * BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;
using Velmo.Bench;

return args.FirstOrDefault() switch
{
    "random-child" => RandomChildRun.Run(args[1..]),
    "soak" => SoakRun.Run(args[1..]),
    "piled-field" => PiledFieldRun.Run(args[1..]),
    _ => Run(args),
};

static int Run(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    return 0;
}
