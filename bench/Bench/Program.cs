/*
 * Runs whichever of this assembly's benchmarks the command-line arguments select; FrameBenchmark
 * only locates the assembly.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(RescueStation.Bench.FrameBenchmark).Assembly).Run(args);
