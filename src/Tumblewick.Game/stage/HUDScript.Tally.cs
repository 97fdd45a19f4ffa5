using System.Collections;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>The stage clear's tally and the experience rules: stars, foes, the experience bar and its levels.</summary>
public partial class HUDScript
{
    /// <summary>Each star is worth this much experience.</summary>
    public const int StarXp = 50;

    /// <summary>Experience needed for the next level after reaching <paramref name="newLevel"/>; 0 or below keeps the old value.</summary>
    public static int MaxXpForLevel(int newLevel, int current) => newLevel switch
    {
        <= 0 => current,
        1 => 700,
        2 => 1200,
        3 => 1500,
        _ => 1800,
    };

    /// <summary>Books <paramref name="gained"/> experience on the game state: at most one level per clear.</summary>
    public static void BookExperience(int gained)
    {
        GameMaster.nextCurrentXp = GameMaster.currentXp + gained;
        if (GameMaster.nextCurrentXp < GameMaster.maxXp) GameMaster.currentXp = GameMaster.nextCurrentXp;
        else
        {
            GameMaster.currentXp = GameMaster.nextCurrentXp - GameMaster.maxXp;
            GameMaster.xpLevel++;
            GameMaster.presentsAvailable++;
            GameMaster.maxXp = MaxXpForLevel(GameMaster.xpLevel, GameMaster.maxXp);
        }
    }

    /// <summary>Where the experience bar stops counting in the current tally phase.</summary>
    private int _xpTarget;

    /// <summary>What the clear booked: the foes' experience and the defeats per kind at the booking.
    /// The tally shows these, so a foe that falls after the booking (a late fireball, a pit) is
    /// neither shown nor booked. -1 until a clear books.</summary>
    private int _bookedEnemyXp = -1;
    private int[] _bookedDefeats = Array.Empty<int>();

    /// <summary>The tally's phases as they were reached (tests and diagnostics): "screen", "star1".., "starXp", "enemies", "enemyXp", "done".</summary>
    public readonly List<(string step, float time)> tallyLog = new();

    private void Mark(string step) => tallyLog.Add((step, engine.clock.time));

    public IEnumerator StageClear()
    {
        int sum = 0;
        foreach (var n in enemyCounter) sum += n;
        if (gmObject != null)
        {
            gmObject.enemiesKilled += sum;
            gmObject.levelsplayed++;
            gmObject.levelsplayedsession++;
        }
        presentsavab = GameMaster.presentsAvailable;
        if (xpBar != null) { xpBar.maxValue = GameMaster.maxXp; xpBar.value = GameMaster.currentXp; }
        gmObject?.SaveStageScore(totalStars);
        if (playerhealth != null) GameMaster.playerHealth = playerhealth.health;
        if (playercon != null) GameMaster.playerMana = playercon.Abilities().currentMana;
        starXpTotal = totalStars * StarXp;
        _xpTarget = gmcurrentXp + starXpTotal;
        if (_xpTarget >= gmmaxXp) tmpnextlvlxp = _xpTarget - gmmaxXp;
        Mark("booked");
        yield return Wait.Seconds(0.1f);

        _bookedEnemyXp = enemyXpRecieved;
        _bookedDefeats = (int[])enemyCounter.Clone();
        totalXpGained = starXpTotal + _bookedEnemyXp;
        BookExperience(totalXpGained);
        gmObject?.SaveGame();
        yield return Wait.Seconds(1.2f);

        hudOverlay?.SetActive(false);
        controlButtons?.SetActive(false);
        scScreen?.SetActive(true);
        Mark("screen");
        yield return Wait.Seconds(2f);

        switch (totalStars)
        {
            case 0: yield return Wait.Seconds(0.4f); break;
            case 1: ShowStar(scStar1, 1); break;
            case 2: ShowStar(scStar1, 1); yield return Wait.Seconds(0.8f); ShowStar(scStar2, 2); break;
            case 3:
                ShowStar(scStar1, 1); yield return Wait.Seconds(0.8f);
                ShowStar(scStar2, 2); yield return Wait.Seconds(0.8f);
                ShowStar(scStar3, 3);
                break;
        }

        Mark("starXp");
        countXP = true;
        while (countXP) { CountStep(); yield return null; }

        Mark("enemies");
        countEnemyXP = true;
        for (int i = 0; i < _bookedDefeats.Length; i++)
        {
            if (i < enemyAmountext.Length && enemyAmountext[i] != null) enemyAmountext[i]!.text = "x" + _bookedDefeats[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
            yield return Wait.Seconds(enemyDelay);
            yield return null;
        }

        eXpAnimator?.SetTrigger("goxp");
        _xpTarget = gmcurrentXp + enemyTotalXp;
        if (_xpTarget >= gmmaxXp) tmpnextlvlxp = _xpTarget - gmmaxXp;
        Mark("enemyXp");
        countXP = true;
        while (countXP) { CountStep(); yield return null; }
        Mark("done");
    }

    private void ShowStar(GameObject? star, int n)
    {
        Mark("star" + n);
        if (star == null) return;
        var src = star.GetComponent<AudioSource>();
        if (src != null) src.enabled = GameMaster.isSoundOn == 0;
        star.SetActive(true);
    }

    /// <summary>One frame of the experience bar's count.</summary>
    private void CountStep()
    {
        if (SoundOn && fillAudio != null && !fillAudio.isPlaying) fillAudio.Play();
        gmcurrentXp += xpCount;
        if (fillAudio != null) fillAudio.loop = true;
        if (gmcurrentXp >= _xpTarget)
        {
            gmcurrentXp = _xpTarget;
            countXP = false;
            if (fillAudio != null) { fillAudio.loop = false; fillAudio.Stop(); }
        }
        if (gmcurrentXp >= gmmaxXp)
        {
            presentsavab++;
            if (SoundOn) levelUpSound?.Play();
            gmcurrentXp = 0;
            gmmaxXp = GameMaster.maxXp;
            _xpTarget = tmpnextlvlxp;
            Mark("levelUp");
        }
    }

    /// <summary>The foes' experience on the clear screen counts up towards what was earned.</summary>
    private void CountEnemyXp()
    {
        int earned = _bookedEnemyXp >= 0 ? _bookedEnemyXp : enemyXpRecieved;
        if (enemyTotalXp != earned)
            enemyTotalXp = Math.Min(enemyTotalXp + enemyXpCount, earned);
        if (enemyXpText != null && _shownEnemyXp != enemyTotalXp)
        {
            _shownEnemyXp = enemyTotalXp;
            enemyXpText.text = "+" + N(enemyTotalXp);
        }
    }
}
