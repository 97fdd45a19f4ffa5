/*
 * Checks where debug logging is switched on and what that changes in the log file. The flag, the
 * open log file and the environment variable belong to the whole process, so the tests put them
 * back when they end.
 */
using Tumblewick.Game;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Core;

/// <summary>Debug logging is a setting of the game, and the save text is a debug line: it stays out of the log file unless asked for.</summary>
public sealed class GameLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tw-gamelog-" + Guid.NewGuid().ToString("N"));
    private string LogPath => Path.Combine(_dir, "logs", "tumblewick.log");

    public void Dispose()
    {
        // The file is closed before its directory is deleted, because Windows refuses to delete an
        // open file.
        Log.CloseFile();
        Log.debugEnabled = false;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(null, "", false)]
    [InlineData(null, "debug_log = on\n", true)]
    [InlineData("off", "debug_log = on\n", false)]       // the environment wins
    [InlineData("1", "", true)]
    [InlineData(null, "debug_log = loud\n", false)]      // a bad value is refused with its line
    public void Debug_logging_is_a_setting_of_the_environment_or_the_configuration_file(string? env, string cfg, bool on)
    {
        var old = Environment.GetEnvironmentVariable(GameConfig.DebugLogVariable);
        try
        {
            // A null value removes the variable, so those rows depend on the configuration file
            // alone.
            Environment.SetEnvironmentVariable(GameConfig.DebugLogVariable, env);
            Directory.CreateDirectory(_dir);
            File.WriteAllText(Path.Combine(_dir, GameConfig.FileName), cfg);
            GameConfig.Apply(new DataStorage(_dir));
            Assert.Equal(on, Log.debugEnabled);
        }
        finally
        {
            Environment.SetEnvironmentVariable(GameConfig.DebugLogVariable, old);
            // The pass phrase is static too; it is put back so that later tests use the default.
            EncryptionHelper.hash = EncryptionHelper.DefaultPassPhrase;
        }
    }

    [Fact]
    public void The_save_text_is_a_debug_line_and_stays_out_of_the_file_unless_debug_logging_is_on()
    {
        foreach (bool debug in new[] { false, true })
        {
            using var h = new CoreHarness();
            // Set before Boot, because the save text is logged during the boot.
            Log.debugEnabled = debug;
            Assert.True(Log.OpenFile(LogPath));
            h.Boot();
            Log.CloseFile();
            var json = SaveJson.Write(new GameMaster.GameData());
            // The harness's log gets the line in both passes; only the file depends on the flag.
            Assert.Contains(h.log, l => l.level == LogLevel.Debug && l.text == json);
            Assert.Equal(debug, File.ReadAllText(LogPath).Contains(json));
            // Lets the second pass begin without a log file.
            File.Delete(LogPath);
        }
    }

}
