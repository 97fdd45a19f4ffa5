using System.Collections;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// One random world in the random-world list. Locked, it shows a bar filled by the star total of
/// its hand-built world, counts newly won stars into the bar and opens when the bar is full;
/// unlocked, it shows the stars won in the random world and starts it.
/// </summary>
public sealed class RandomWorldButton : Component
{
    public int worldID = 1;
    public string worldName = "RGrass";
    public MainMenu? mMenu;
    public int unlockedAt = WorldCatalogue.RandomUnlockStars;
    public int countRate = 1;
    public Slider? starSlider;
    public Text? textStarSlider;
    public Text? textTotalStars;
    public GameObject? totalStarsObj;
    public GameObject? lockedObj, padlock;
    public Animator? padLock;
    public GameObject? stargatherFx;
    public AudioSource? slocked, sfillbar;
    public bool isUnlocked;
    public int lastStarScore, newStarScore;
    public bool countStars;

    /// <summary>When set, the padlock triggers fired are recorded here (tests read it).</summary>
    public List<string>? triggerTrail;

    private GameMaster? _gm;
    private float _labelValue = float.NaN;

    private static bool SoundOn => GameMaster.isSoundOn == 0;

    protected override void OnEnable()
    {
        _gm ??= GameObject.Find(ObjectNames.GameMaster)?.GetComponent<GameMaster>();
        if (_gm == null) { Log.Error("RandomWorldButton: no object named 'GameMaster' with a GameMaster"); return; }
        stargatherFx?.SetActive(false);
        comingSoon?.SetActive(!playable);
        isUnlocked = _gm.unlockedRandom[worldID];
        if (starSlider != null) starSlider.maxValue = unlockedAt;
        if (textTotalStars != null) textTotalStars.text = _gm.totalRndStars[worldID].ToString();
        if (isUnlocked)
        {
            lockedObj?.SetActive(false);
            padlock?.SetActive(false);
            totalStarsObj?.SetActive(true);
            return;
        }
        if (SoundOn) slocked?.Play();
        newStarScore = WorldStars(worldID);
        lastStarScore = _gm.lastKnownStarScores[worldID];
        if (starSlider != null) starSlider.value = lastStarScore;
        if (lastStarScore < newStarScore) StartCoroutine(FillBar());
        _gm.lastKnownStarScores[worldID] = newStarScore;
    }

    /// <summary>The star total of hand-built world 1..4.</summary>
    public static int WorldStars(int world) => world switch
    {
        1 => GameMaster.toGrassStars,
        2 => GameMaster.toWinterStars,
        3 => GameMaster.toJungleStars,
        4 => GameMaster.toCastleStars,
        _ => 0,
    };

    protected override void Update()
    {
        if (textStarSlider == null || starSlider == null) return;
        float v = starSlider.value;
        if (v == _labelValue) return; // the label is rebuilt only when the bar moved
        _labelValue = v;
        textStarSlider.text = (v == MathF.Floor(v) ? ((int)v).ToString() : v.ToString(System.Globalization.CultureInfo.InvariantCulture)) + " / " + unlockedAt;
    }

    public IEnumerator FillBar()
    {
        Dangle();
        yield return Wait.Seconds(0.1f);
        stargatherFx?.SetActive(true);
        yield return Wait.Seconds(0.7f);
        countStars = true;
        while (countStars)
        {
            if (sfillbar != null && !sfillbar.isPlaying && SoundOn) { sfillbar.loop = true; sfillbar.Play(); }
            yield return Wait.Seconds(0.1f);
            if (starSlider == null) { countStars = false; break; }
            starSlider.value += countRate;
            if (starSlider.value == newStarScore) { countStars = false; StopFillSound(); }
            if (starSlider.value >= unlockedAt)
            {
                countStars = false;
                // The fill loop would otherwise run on for as long as the list is open.
                StopFillSound();
                isUnlocked = true;
                if (_gm != null) { _gm.unlockedRandom[worldID] = true; _gm.SaveGame(); }
                Fire("unlock");
                yield return Wait.Seconds(1.4f);
                lockedObj?.SetActive(false);
                totalStarsObj?.SetActive(true);
            }
            yield return null;
        }
    }

    private void StopFillSound()
    {
        if (sfillbar == null) return;
        sfillbar.loop = false;
        sfillbar.Stop();
    }

    /// <summary>Shown over the button while the game cannot build this world's stage yet.</summary>
    public GameObject? comingSoon;

    /// <summary>The game can build this random world's stage.</summary>
    public bool playable => WorldCatalogue.Playable(worldName);

    public void ButtonPressed()
    {
        if (isUnlocked && playable) { mMenu?.But_Stage(0, worldID, worldName); return; }
        Dangle();
        if (SoundOn) slocked?.Play();
    }

    private void Dangle() => Fire("dangle");

    private void Fire(string trigger)
    {
        padLock?.SetTrigger(trigger);
        triggerTrail?.Add(trigger);
    }
}
