using BenchmarkDotNet.Running;
using Vornata.Bench.SideBySide;

// A figure name runs that side-by-side figure in this process; anything else goes to BenchmarkDotNet.
if (Figures.TryRun(args)) return;
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
