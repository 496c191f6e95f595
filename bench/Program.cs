using BenchmarkDotNet.Running;

// Every benchmark class in this assembly is listed; pick with --filter, e.g. --filter *Tween*.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
