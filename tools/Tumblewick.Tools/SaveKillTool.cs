using System.Diagnostics;
using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tools;

/// <summary>
/// Kills the game again and again while it saves, then checks that the save left behind always
/// opens and is never older than the last save that finished. Each round starts this tool anew as
/// a child ("save-kill --child DIR") that boots the real game on DIR and saves as fast as it can,
/// printing every finished save; the parent kills it at a random moment and loads what is on disk.
/// A probe to run by hand (minutes, hard kills); not part of the test suite.
/// </summary>
public sealed class SaveKillTool : ITool
{
    public string Name => "save-kill";
    public string Summary => "kill the game mid-save N times and check the save survives [--rounds N] [--dir DIR]";

    public int Run(string[] args)
    {
        if (args.Length == 2 && args[0] == "--child") return Child(args[1]);
        int rounds = 50;
        string dir = Path.Combine(Path.GetTempPath(), "tw-save-kill-" + Environment.ProcessId);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[++i], out rounds) && rounds is >= 1 and <= 10000) continue;
            if (args[i] == "--dir" && i + 1 < args.Length) { dir = args[++i]; continue; }
            throw new ArgumentException($"save-kill: unexpected '{args[i]}' (options: --rounds 1..10000, --dir DIR)");
        }
        Directory.CreateDirectory(dir);
        var rng = new Random(17);
        int lost = 0, damaged = 0, saves = 0;
        int lastFinished = -1;
        for (int r = 0; r < rounds; r++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(typeof(SaveKillTool).Assembly.Location);
            foreach (var a in new[] { Name, "--child", dir }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            // wait for the first save of this round, then kill at a random moment among the next ones
            var first = p.StandardOutput.ReadLine();
            if (first == null) throw new IOException("the child ended before saving: " + p.ExitCode);
            int finished = int.Parse(first);
            Thread.Sleep(rng.Next(1, 120));
            p.Kill(entireProcessTree: true);
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null) if (int.TryParse(line, out var n)) finished = n;
            p.WaitForExit();
            saves += finished;
            // what is on disk must open and hold at least the coins of the last save that finished
            int coins = Load(dir);
            if (coins < 0) damaged++;
            else if (coins < lastFinished) lost++;
            lastFinished = coins;
            Console.Write(r % 10 == 9 ? $"{r + 1}\n" : ".");
        }
        var kept = Directory.GetFiles(dir, "kelbor.json.damaged-*").Length;
        Console.WriteLine($"{rounds} kills, about {saves} saves finished before them; damaged saves found: {damaged}, saves older than the last finished: {lost}, files kept aside: {kept}");
        return damaged == 0 && lost == 0 ? 0 : 1;
    }

    /// <summary>The coins of the save in the folder, -1 when it cannot be opened.</summary>
    private static int Load(string dir)
    {
        try
        {
            var text = File.ReadAllText(Path.Combine(dir, "kelbor.json"));
            return SaveJson.Parse(EncryptionHelper.Decrypt(text.Trim())).totalGems;
        }
        catch (Exception e) when (e is IOException or FormatException or System.Security.Cryptography.CryptographicException or System.Text.Json.JsonException)
        {
            return -1;
        }
    }

    /// <summary>Boots the game on the folder and saves with ever more coins until it is killed; prints each finished save's coins.</summary>
    private static int Child(string dir)
    {
        using var game = new ProbeGame(dir, seed: 1);
        var gm = game.gm ?? throw new InvalidOperationException("no game controller after boot");
        int coins = GameMaster.totalCoins;
        var o = Console.Out;
        while (true)
        {
            GameMaster.totalCoins = ++coins;
            gm.SaveGame();
            o.WriteLine(coins);
            o.Flush();
            game.runner.Run(1);
        }
    }
}
