// Benchmarks are added per subsystem; see docs/performance.md.
if (args.Length > 0 && Array.IndexOf(CoreMenuBench.Names, args[0]) >= 0) return CoreMenuBench.Run(args[0]);
if (args.Length > 0 && Array.IndexOf(ObjectsBench.Names, args[0]) >= 0) return ObjectsBench.Run(args[0]);
if (args.Length > 0 && Array.IndexOf(StageBench.Names, args[0]) >= 0) return StageBench.Run(args[0]);
Console.WriteLine("usage: dotnet run -c Release --project bench/Tumblewick.Bench -- <benchmark>");
return 1;
