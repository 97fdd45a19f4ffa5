/*
 * Picks a benchmark by the first argument and returns its exit code, so a missed budget can reach
 * the calling shell where the benchmark reports one. The tests run from top to bottom and the
 * first match wins; with no match the usage is printed.
 */
using Tumblewick.Bench;

// Benchmarks are added per subsystem, each in its own file; see docs/performance.md.
if (args.Length > 0 && Array.IndexOf(FrameBench.Names, args[0]) >= 0) return FrameBench.Run(args);
// Needs three arguments after the name; with fewer, the call falls through to the tests below.
if (args.Length > 3 && args[0] == "scenes-cold") return CoreMenuBench.Cold(args);
if (args.Length > 0 && Array.IndexOf(CoreMenuBench.Names, args[0]) >= 0) return CoreMenuBench.Run(args[0]);
if (args.Length > 0 && Array.IndexOf(ObjectsBench.Names, args[0]) >= 0) return ObjectsBench.Run(args[0]);
if (args.Length > 0 && Array.IndexOf(ShootersBench.Names, args[0]) >= 0) return ShootersBench.Run(args[0]);
// The optional second argument chooses the stage.
if (args.Length > 0 && Array.IndexOf(StageBench.Names, args[0]) >= 0) return StageBench.Run(args[0], args.Length > 1 ? args[1] : "Grass:1");
if (args.Length > 0 && Array.IndexOf(WinterBench.Names, args[0]) >= 0) return WinterBench.Run(args[0]);
if (args.Length > 0 && Array.IndexOf(JungleBench.Names, args[0]) >= 0) return JungleBench.Run(args[0]);
if (args.Length > 0 && Array.IndexOf(CastleBench.Names, args[0]) >= 0) return CastleBench.Run(args[0]);
if (args.Length > 0 && Array.IndexOf(AdsBench.Names, args[0]) >= 0) return AdsBench.Run(args[0]);
if (args.Length > 0 && args[0] == DrawBench.Name) return DrawBench.Run();
if (args.Length > 0 && Array.IndexOf(RandomBench.Names, args[0]) >= 0) return RandomBench.Run(args[0], args.Length > 1 ? args[1] : "RGrass");
if (args.Length > 0 && args[0] == StageReadBench.Name) return StageReadBench.Run();
if (args.Length > 0 && args[0] == TrapsBench.Name) return TrapsBench.Run();
if (args.Length > 0 && Array.IndexOf(ContentBench.Names, args[0]) >= 0) return ContentBench.Run(args);
Console.WriteLine("usage: dotnet run -c Release --project bench/Tumblewick.Bench -- <benchmark>");
// This list is put together separately from the tests above, so a new benchmark has to be added in
// both places.
Console.WriteLine("benchmarks: " + string.Join(" ", FrameBench.Names.Concat(CoreMenuBench.Names).Concat(ObjectsBench.Names).Concat(ShootersBench.Names).Concat(StageBench.Names).Concat(WinterBench.Names).Concat(JungleBench.Names).Concat(CastleBench.Names).Concat(AdsBench.Names).Append(DrawBench.Name).Append(StageReadBench.Name).Append(TrapsBench.Name).Concat(RandomBench.Names).Concat(ContentBench.Names)));
// A missing or mistyped name counts as failure, so a script notices it.
return 1;
