using System.Diagnostics;
using Tumblewick.Platform;

namespace Tumblewick.Tools;

/// <summary>
/// Plays the real game headless with random input for a while: menu and stages, pressing and
/// releasing the game's keys at random. It reports every error the game logged (a component that
/// threw, a failed save) and the memory in use at the start and at the end, which must stay flat.
/// A probe to run by hand; not part of the test suite.
/// </summary>
public sealed class SoakTool : ITool
{
    public string Name => "soak";
    public string Summary => "play with random input and report errors and memory [--minutes M] [--seed N] [--stage WORLD:N]";

    private static readonly Key[] Keys =
    {
        Key.Left, Key.Right, Key.Up, Key.Down, Key.Space, Key.X, Key.C, Key.V, Key.Z, Key.Enter, Key.Escape,
        Key.D1, Key.D2, Key.D3, Key.D4,
    };

    public int Run(string[] args)
    {
        double minutes = 2;
        int seed = 1;
        string? stage = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--minutes" && i + 1 < args.Length && double.TryParse(args[++i], System.Globalization.CultureInfo.InvariantCulture, out minutes) && minutes > 0) continue;
            if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[++i], out seed)) continue;
            if (args[i] == "--stage" && i + 1 < args.Length) { stage = args[++i]; continue; }
            throw new ArgumentException($"soak: unexpected '{args[i]}' (options: --minutes M, --seed N, --stage WORLD:N)");
        }
        var dir = Path.Combine(Path.GetTempPath(), "tw-soak-" + Environment.ProcessId);
        var game = new ProbeGame(dir, seed, stage);
        var faults = new List<string>();
        int launches = 1;
        var rng = new Random(seed);
        var clock = Stopwatch.StartNew();
        long frames = 0;
        long startMemory = 0;
        var scenes = new HashSet<string>();
        while (clock.Elapsed.TotalMinutes < minutes)
        {
            if (game.engine.quitRequested)
            {
                // the random input found the exit button: launch again on the same data, as a player would
                faults.AddRange(game.faults);
                game.Dispose();
                game = new ProbeGame(dir, seed + launches++, stage);
            }
            if (rng.Next(8) == 0) game.engine.input.SetKey(Keys[rng.Next(Keys.Length)], rng.Next(3) != 0);
            if (rng.Next(90) == 0) game.engine.input.SetPointer(new System.Numerics.Vector2(rng.Next(640), rng.Next(360)), rng.Next(2) == 0);
            game.runner.Run(1);
            frames++;
            scenes.Add(game.scene);
            if (frames == 60 * 60) { GC.Collect(); GC.WaitForPendingFinalizers(); startMemory = GC.GetTotalMemory(true); }
        }
        GC.Collect(); GC.WaitForPendingFinalizers();
        long endMemory = GC.GetTotalMemory(true);
        faults.AddRange(game.faults);
        game.Dispose();
        Console.WriteLine($"{frames} frames ({frames / 3600.0:0.0} game minutes) in {clock.Elapsed.TotalMinutes:0.0} min, {launches} launches; scenes: {string.Join(", ", scenes)}");
        Console.WriteLine($"memory in use after the first game minute {startMemory / 1e6:0.0} MB, at the end {endMemory / 1e6:0.0} MB");
        Console.WriteLine($"errors logged: {faults.Count}");
        foreach (var f in faults.Distinct().Take(20)) Console.WriteLine("  " + f);
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return faults.Count == 0 ? 0 : 1;
    }
}
