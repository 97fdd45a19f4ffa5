namespace Tumblewick.Game;

/// <summary>
/// The per-level values of the hero's skills, index = skill level 1..6 (entry 0 stands in for a level
/// never bought; entry 7 repeats the top level, so a panel that shows "next" at the top step reads a
/// value). The hero's control takes its tables from here and the menu's upgrade panel shows the same
/// numbers, so what the shop promises is what the hero gets.
/// </summary>
public static class SkillTables
{
    public static readonly int[] ManaCapacity = { 100, 100, 120, 140, 160, 180, 200, 200 };
    public static readonly int[] ManaRestored = { 30, 30, 35, 40, 45, 50, 60, 60 };
    public static readonly int[] FireballCost = { 10, 10, 9, 8, 7, 6, 5, 5 };
    public static readonly int[] StompCost = { 25, 25, 22, 20, 18, 16, 14, 14 };
    public static readonly int[] MagnetCost = { 30, 30, 27, 24, 21, 18, 15, 15 };
    public static readonly int[] FireballDamage = { 10, 10, 12, 14, 16, 18, 20, 20 };
    public static readonly int[] StompDamage = { 20, 20, 25, 30, 35, 40, 50, 50 };
    public static readonly int[] JumpOnDamage = { 5, 5, 6, 7, 8, 9, 10, 10 };
    public static readonly int[] MagnetSeconds = { 5, 5, 6, 7, 8, 9, 10, 10 };

    /// <summary>A copy of a table for one object to own (scene values may be tuned per object).</summary>
    public static int[] Copy(int[] table) => (int[])table.Clone();
    public static float[] Seconds(int[] table) => Array.ConvertAll(table, v => (float)v);
}
