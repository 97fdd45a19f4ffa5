using System.Numerics;
using Tumblewick.Game;
using Tumblewick.Game.Stages;
using Tumblewick.Platform;

namespace Tumblewick.Tests.Hero;

/// <summary>
/// A preset of <see cref="TestEngine"/> (kept so tests written against it compile; a later pass may
/// fold it in): a world scene built from one stage text, without boot: the hero, the HUD, the
/// camera and the stage, with the game's controls and layers and the class-wide game state set
/// for a stage visit. Frames are 1/60 s.
/// </summary>
internal sealed class HeroRig : TestEngine
{
    public const float Dt = 1f / 60f;
    public readonly WorldScenes.Built built;
    public new LocalAnalytics analytics => base.analytics!;

    /// <summary>Flat ground from x 0 to 60 with its top at y 0; start at 5, goal at 55.</summary>
    public const string Flat = """
        stage Grass 1
        grid 0 -2
        |.....S.................................................G....|
        |############################################################|
        |############################################################|
        end
        """;

    public HeroRig(string stage = Flat, int health = 3, int maxHealth = 3, int stageID = 1, Action? state = null)
        // the game's services with its own content (the launch options of an earlier test may point elsewhere)
        : base(new TestEngineOptions { seed = 3, game = GameSetup.Services, analytics = true, frame = Dt })
    {
        built = SetUp(() =>
        {
            GameMaster.ResetGameState();
            GameMaster.playerHealth = health;
            GameMaster.playerMaxHealth = maxHealth;
            GameMaster.playerMana = 50;
            GameMaster.skillvlFireBall = GameMaster.skillvlStomp = GameMaster.skillvlMagnet = GameMaster.skillvlManaPot = GameMaster.skillvlJumpOn = 1;
            GameMaster.itemInUse = new bool[4];
            GameMaster.itemInventory = new int[4];
            GameMaster.itemDurationRemain = new float[4];
            GameMaster.maxXp = 300;
            GameMaster.stageID = stageID;
            CameraFollow.shakeTimer = -1;
            state?.Invoke();
            var file = StageFile.Parse(stage, "rig.stage");
            var files = new StageFile?[WorldScenes.StageCount + 1];
            files[stageID] = file;
            return engine.Build(() => WorldScenes.BuildFrom(engine, "Grass", files, stageID));
        });
    }

    public GameObject player => built.player!;
    public PlayerControl pc => player.GetComponent<PlayerControl>()!;
    public PlayerHealth health => player.GetComponent<PlayerHealth>()!;
    public Rigidbody2D body => player.GetComponent<Rigidbody2D>()!;
    public override HUDScript hud => built.hud.hud;
    public Vector3 pos => player.transform.position;

    public new void Run(float seconds) => Tick(frames: (int)MathF.Round(seconds / Dt));

    /// <summary>Runs until the spawn sequence has let the hero go.</summary>
    public void Spawn()
    {
        if (!RunUntil(() => hud.spawnDoneAt >= 0, 6)) throw new Xunit.Sdk.XunitException("the spawn sequence did not end");
    }

    /// <summary>A collider on an object with the tag at a place, to hand to trigger callbacks.</summary>
    public Collider2D Other(string tag, float x = 0, float y = 0) => Tagged(tag, "other-" + tag, x, y);
}
