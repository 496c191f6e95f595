// Prints one fixed line and exits without running any benchmark.
System.Console.WriteLine("benchmarks: coming with the hot paths");
