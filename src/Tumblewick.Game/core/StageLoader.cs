using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// One per hand-built world scene: when the scene's objects are created it switches on the chosen
/// stage object, its backdrop (outdoor, underground or dungeon with lava) and its music.
/// </summary>
public class StageLoader : Component
{
    public GameMaster? gmObject;
    /// <summary>Stage root objects by stage number (index 0 unused), all inactive in the scene.</summary>
    public GameObject?[] stages = Array.Empty<GameObject?>();
    public int stageID;
    public string worldID = "";
    /// <summary>The stage camera's follow component, which carries the three backdrops.</summary>
    public CameraFollow? camfol;
    /// <summary>The backdrops (outdoor, underground, dungeon) for a scene without a camera follow;
    /// those of <see cref="camfol"/> come first.</summary>
    public GameObject? backgroundOW, backgroundUW, backgroundDUN;
    public GameObject? lLava, lWater;
    public BGSet? bgScript;

    protected override void Awake()
    {
        gmObject = GameObject.Find(ObjectNames.GameMaster)?.GetComponent<GameMaster>();
        stageID = GameMaster.stageID;
        worldID = gmObject?.worldID ?? "";

        var stage = stageID >= 0 && stageID < stages.Length ? stages[stageID] : null;
        if (stage == null)
        {
            // count the stages really there: a stage whose file is missing or broken leaves a gap (its fault is logged by name)
            int held = 0;
            for (int i = 1; i < stages.Length; i++) if (stages[i] != null) held++;
            Log.Error($"world scene '{gameObject.scene.name}' has no stage {stageID} (it holds {held} of {Math.Max(0, stages.Length - 1)}; a missing or broken stage file is named above)");
            return;
        }
        bgScript = stage.GetComponent<BGSet>();
        stage.SetActive(true);
        if (bgScript == null)
        {
            Log.Error($"stage object '{stage.name}' has no BGSet");
            return;
        }

        var outdoor = camfol?.backgroundOW ?? backgroundOW;
        var underground = camfol?.backgroundUW ?? backgroundUW;
        var dungeon = camfol?.backgroundDUN ?? backgroundDUN;
        if (bgScript.normalStage) outdoor?.SetActive(true);
        else if (bgScript.undergroundStage) underground?.SetActive(true);
        else if (bgScript.dungeonStage)
        {
            dungeon?.SetActive(true);
            lLava?.SetActive(true);
            lWater?.SetActive(false);
        }

        if (gmObject != null)
        {
            gmObject.songToPlay = bgScript.musicID;
            gmObject.ChangeMusic();
        }
    }

    public void SaveStage(int stageScore) { }

    /// <summary>The stage's first frame: everything that starts on is in the physics world by now, so the
    /// pieces switched off until play needs them get their bodies and colliders made aside (and the
    /// lists they join room for them).</summary>
    protected override void Start()
    {
        var stage = stageID >= 0 && stageID < stages.Length ? stages[stageID] : null;
        if (stage != null && stage.activeInHierarchy) ReadyAhead.SwitchedOffPieces(stage);
    }
}
