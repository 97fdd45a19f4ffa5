// Benchmarks are added per subsystem; see docs/performance.md.
if (args.Length > 0 && Array.IndexOf(Tumblewick.Bench.FrameBench.Names, args[0]) >= 0) return Tumblewick.Bench.FrameBench.Run(args);
Console.WriteLine("usage: dotnet run -c Release --project bench/Tumblewick.Bench -- <benchmark>");
return 1;
