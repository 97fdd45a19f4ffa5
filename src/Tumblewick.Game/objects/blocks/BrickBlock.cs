using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>A breakable brick: a bump or a stomp breaks it; it vanishes 1.3 s later.</summary>
public class BrickBlock : Component, IStepped
{
    public BlockTrigger? trigger;
    public bool canBeTriggered;
    public GameObject? enemykiller;
    public BoxCollider2D? boxi;
    public Animator? anim;

    protected override void Start()
    {
        anim ??= GetComponent<Animator>();
        boxi ??= GetComponent<BoxCollider2D>();
        canBeTriggered = true;
    }

    protected override void Update()
    {
        if (!canBeTriggered || trigger == null) return;
        if (trigger.triggered)
        {
            trigger.triggered = false;
            anim?.SetTrigger("Pop");
        }
        else if (trigger.triggeredStomp)
        {
            trigger.triggeredStomp = false;
            anim?.SetTrigger("Pop2");
        }
        else return;
        canBeTriggered = false;
        StepSequence.Start(this, 0);
    }

    /// <summary>The break, on a pooled sequence: the kill box on top for 0.1 s, then the brick is gone.</summary>
    public float Step(int sequence, ref int step)
    {
        switch (step++)
        {
            case 0:
                if (GameMaster.isSoundOn == 0) SoundMaster.playBrick = true;
                enemykiller?.SetActive(true);
                return 0.1f;
            case 1:
                if (boxi != null) boxi.enabled = false;
                enemykiller?.SetActive(false);
                return 1.2f;
            default:
                gameObject.SetActive(false);
                return StepSequence.End;
        }
    }
}
