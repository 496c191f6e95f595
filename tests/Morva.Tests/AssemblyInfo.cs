// The SDK binds one engine at a time and the ads facade is a singleton; tests take turns.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
