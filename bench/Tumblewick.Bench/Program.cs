// Benchmarks are added per subsystem; see docs/performance.md.
Console.WriteLine("usage: dotnet run -c Release --project bench/Tumblewick.Bench -- <benchmark>");
