namespace Tumblewick.Game;

/// <summary>Texts the game shows about its own state (not part of any one screen's layout).</summary>
public static class GameTexts
{
    /// <summary>The title screen's one notice when the data folder or the save file cannot be written.</summary>
    public static string SaveProblem(string where) => $"Progress cannot be saved: {where} cannot be written. You can play, but nothing is kept after you quit.";
}
