using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// One stage of a world's stage list: shows the stars won there, unlocks once the stage before it
/// has a score (a skipped stage counts), and starts its stage through the menu.
/// </summary>
public sealed class StageButton : Component
{
    public string sbWorldID = "Grass";
    public int sbStageID;
    /// <summary>Handed to the menu as the scene to load; the stage start replaces it from the world id.</summary>
    public int stageNr;
    public MainMenu? menu;
    public StageButton? prevStage;
    public bool isDummy;
    public bool isUnlocked;
    public bool randomGenStage;
    public bool beNew;
    public GameObject? newNotice;
    /// <summary>The stored score: 0 none, 1..3 stars, 4 cleared without stars (skipped).</summary>
    public int nrOfStars;
    public GameObject? star0, star1, star2, star3;
    public Image? spriteImage;
    public Color enabledCol = Color.White, disabledCol = new(0.45f, 0.45f, 0.5f, 1f);
    public bool canClick;
    public GameMaster? gmObject;
    /// <summary>A padlock picture shown while the stage is locked (the tint alone is easy to miss).</summary>
    public GameObject? lockIcon;

    // the interface button: pressable only while the stage can be started, so a locked stage takes
    // no press and no keyboard or pad focus (a press on it would do nothing)
    private Button? _button;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        // the grey of a locked stage is this component's tint alone; the button adds none of its own
        if (_button != null) _button.disabledColor = _button.normalColor;
        gmObject = GameObject.Find(ObjectNames.GameMaster)?.GetComponent<GameMaster>();
        if (!isDummy && gmObject != null) nrOfStars = StoredScore(gmObject, sbWorldID, sbStageID);
        hasContent = !isDummy && WorldCatalogue.HasStage(sbWorldID, sbStageID);
    }

    /// <summary>The stored score of a stage of a hand-built world; 0 for an unknown world or stage number.</summary>
    public static int StoredScore(GameMaster gm, string worldID, int stage)
    {
        var scores = gm.StarArrayOf(worldID);
        if (scores == null || (uint)stage >= (uint)scores.Length) return 0;
        return scores[stage];
    }

    protected override void Start()
    {
        canClick = true;
        Refresh();
        if (beNew) newNotice?.SetActive(nrOfStars == 0);
        if (randomGenStage) return;
        int shown = nrOfStars switch { 0 or 4 => 0, 1 => 1, 2 => 2, 3 => 3, _ => -1 };
        if (shown < 0) return;
        star0?.SetActive(shown == 0);
        star1?.SetActive(shown == 1);
        star2?.SetActive(shown == 2);
        star3?.SetActive(shown == 3);
    }

    protected override void Update() => Refresh();

    /// <summary>Unlock check, tint, padlock and whether the button takes presses.</summary>
    private void Refresh()
    {
        if (!isDummy && !isUnlocked && prevStage != null && prevStage.nrOfStars > 0) isUnlocked = true;
        bool open = isUnlocked && hasContent;
        if (spriteImage != null) spriteImage.color = open ? enabledCol : disabledCol;
        if (lockIcon != null && lockIcon.activeSelf == open) lockIcon.SetActive(!open);
        if (_button != null) _button.interactable = open;
    }

    /// <summary>The stage's content exists (its stage file); a stage of a world still being made has none.
    /// Looked up when the button wakes.</summary>
    public bool hasContent { get; private set; }

    public void Clicked()
    {
        if (!canClick || !isUnlocked || menu == null || !hasContent) return;
        canClick = false;
        menu.But_Stage(stageNr, sbStageID, sbWorldID);
    }
}
