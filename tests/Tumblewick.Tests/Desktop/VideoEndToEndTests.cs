using Tumblewick.Game;

namespace Tumblewick.Tests.Desktop;

/// <summary>The real executable, headless: the first launch's consent answered, the coins video watched, the coins saved.</summary>
public sealed class VideoEndToEndTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tw-video-" + Guid.NewGuid().ToString("N"));
    public VideoEndToEndTests() { Directory.CreateDirectory(_dir); }
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void Answering_consent_then_watching_the_coins_video_to_its_end_puts_the_coins_in_the_save()
    {
        var data = Path.Combine(_dir, "data");
        var script = Path.Combine(_dir, "input.txt");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, GameConfig.FileName), GameConfig.DebugLogName + " = on\n"); // the controller's messages are debug lines
        // 20 frames a second: the consent dialog is up by frame 150; its "Yes" sits at (250, 240).
        // The coins button (535, 185) shows 60 s of game time after start, the clock stopped while the dialog waited.
        File.WriteAllText(script, "150 press pointer 250 240\n152 release pointer 250 240\n" +
                                  "1400 press pointer 535 185\n1402 release pointer 535 185\n");
        var (code, _, err) = ExecutableTests.Run(new[] { "--headless", "--frame-time", "0.05", "--frames", "1760", "--data-dir", data, "--input", script });
        Assert.True(code == 0, err);
        var log = File.ReadAllText(Path.Combine(data, "logs", "tumblewick.log"));
        Assert.Contains("HandleRewardedAdOpening event received", log);
        Assert.Contains("aua", log);
        Assert.DoesNotContain("ERROR", log);
        EncryptionHelper.hash = EncryptionHelper.DefaultPassPhrase;
        var save = EncryptionHelper.Decrypt(File.ReadAllText(Path.Combine(data, "kelbor.json")));
        Assert.Contains($"\"totalGems\":{BootScene.VideoRewardCoins},", save);
    }
}
