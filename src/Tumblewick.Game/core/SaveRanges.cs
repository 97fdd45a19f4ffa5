namespace Tumblewick.Game;

/// <summary>
/// The range of every value the save file holds. A loaded save is brought into these ranges
/// before the game state takes it, so a damaged or edited file can never make a table index, a
/// count or a timer go wrong in play; what was changed is logged. docs/save-file.md lists them.
/// </summary>
public static class SaveRanges
{
    /// <summary>Skill levels run 1..6 (the upgrade refuses above 5) and index the hero's per-level tables.</summary>
    public const int FirstSkillLevel = 1, TopSkillLevel = 6;
    /// <summary>Heart capacity: 3 on a new save, 6 at the top.</summary>
    public const int FirstHeartCapacity = 3, TopHeartCapacity = 6;
    /// <summary>Mana carried into a stage; the hero's capacity at the top skill level is 200.</summary>
    public const int TopMana = 200;
    /// <summary>Costume ids 0..20 index the owned-hat and owned-jacket flags.</summary>
    public const int TopCostume = GameMaster.CostumeSlots - 1;
    /// <summary>A stage score: 0 not cleared, 1..3 stars, 4 skipped.</summary>
    public const int TopStageScore = 4;
    /// <summary>Experience for the next level: 300 on a new save, 1800 from level 4 on.</summary>
    public const int FirstMaxXp = 300, TopMaxXp = 1800;
    /// <summary>Largest count (coins, experience, levels, presents, stars, stages, foes): far above any play,
    /// and low enough that adding a reward or summing a few of them stays inside 32 bits.</summary>
    public const int TopCount = 999_999_999;

    /// <summary>Brings every member of a parsed save into its range; returns the members changed ("maxHP 9 -> 6").</summary>
    public static List<string> Clamp(GameMaster.GameData d)
    {
        var changed = new List<string>();
        int C(string name, int v, int min, int max)
        {
            int c = Math.Clamp(v, min, max);
            if (c != v) changed.Add($"{name} {v} -> {c}");
            return c;
        }
        // an id out of range falls back to the one every save owns
        int Id(string name, int v, int max)
        {
            if (v >= 0 && v <= max) return v;
            changed.Add($"{name} {v} -> 0");
            return 0;
        }
        void Each(string name, int[] a, int min, int max)
        {
            for (int i = 0; i < a.Length; i++) a[i] = C($"{name}[{i}]", a[i], min, max);
        }

        d.totalGems = C(nameof(d.totalGems), d.totalGems, 0, TopCount);
        d.maxHP = C(nameof(d.maxHP), d.maxHP, FirstHeartCapacity, TopHeartCapacity);
        d.currentHP = C(nameof(d.currentHP), d.currentHP, 1, d.maxHP);
        d.currentMana = C(nameof(d.currentMana), d.currentMana, 0, TopMana);
        d.skillLvlFB = C(nameof(d.skillLvlFB), d.skillLvlFB, FirstSkillLevel, TopSkillLevel);
        d.skillLvlMag = C(nameof(d.skillLvlMag), d.skillLvlMag, FirstSkillLevel, TopSkillLevel);
        d.skillLvlStomp = C(nameof(d.skillLvlStomp), d.skillLvlStomp, FirstSkillLevel, TopSkillLevel);
        d.skillLvlManaPot = C(nameof(d.skillLvlManaPot), d.skillLvlManaPot, FirstSkillLevel, TopSkillLevel);
        d.skillLvlJumpOn = C(nameof(d.skillLvlJumpOn), d.skillLvlJumpOn, FirstSkillLevel, TopSkillLevel);
        d.totalStars = C(nameof(d.totalStars), d.totalStars, 0, TopCount);
        d.currentHat = Id(nameof(d.currentHat), d.currentHat, TopCostume);
        d.currentJacket = Id(nameof(d.currentJacket), d.currentJacket, TopCostume);
        foreach (var (name, a) in new[] { ("worldGrass", d.worldGrass), ("worldWinter", d.worldWinter), ("worldCave", d.worldCave),
                                          ("worldJungle", d.worldJungle), ("worldDungeon", d.worldDungeon), ("worldDesert", d.worldDesert) })
            Each(name, a, 0, TopStageScore);
        Each(nameof(d.totRndStars), d.totRndStars, 0, TopCount);
        d.maxXp = C(nameof(d.maxXp), d.maxXp, FirstMaxXp, TopMaxXp);
        d.currentXp = C(nameof(d.currentXp), d.currentXp, 0, d.maxXp);
        d.xpLevel = C(nameof(d.xpLevel), d.xpLevel, 0, TopCount);
        d.avPresents = C(nameof(d.avPresents), d.avPresents, 0, TopCount);
        d.presentsOpened = C(nameof(d.presentsOpened), d.presentsOpened, 0, TopCount);
        // the item counts and timers are put in range by their own reader as they are parsed (SaveItemValues)
        d.levelsPlayed = C(nameof(d.levelsPlayed), d.levelsPlayed, 0, TopCount);
        d.enemiesKilled = C(nameof(d.enemiesKilled), d.enemiesKilled, 0, TopCount);
        return changed;
    }

    /// <summary>Seconds of a running item in 0..<see cref="SaveItemValues.MaxItemSeconds"/>; a number that is not
    /// finite or below zero gives 0. Used before every write, so no non-finite number reaches the file
    /// (the reader puts loaded timers in the same range).</summary>
    public static float Seconds(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, SaveItemValues.MaxItemSeconds) : 0f;
}
