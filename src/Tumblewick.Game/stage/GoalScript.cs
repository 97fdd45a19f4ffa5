using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>The goal at the end of a stage: touching it ends the stage with the clear tally.</summary>
public class GoalScript : Component
{
    /// <summary>The goal has been touched in this stage: the hero runs on by himself and can no longer jump or attack.</summary>
    public static bool goalReached;
    public HUDScript? hudi;
    public ParticleSystem? partfx;
    public string levelID = "";
    public bool funnelThis;

    protected override void Start()
    {
        goalReached = false;
        hudi = GameObject.Find(ObjectNames.Hud)?.GetComponent<HUDScript>();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player) || goalReached) return;
        goalReached = true;
        if (hudi != null) hudi.stageClear = true;
        if (GameMaster.isSoundOn == 0) GetComponent<AudioSource>()?.Play();
        partfx?.Play();
        if (funnelThis) hudi?.LevelProgFunnel(levelID);
    }
}
