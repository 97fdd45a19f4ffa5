using System.Collections;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>A breakable brick: a bump or a stomp breaks it; it vanishes 1.3 s later.</summary>
public class BrickBlock : Component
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
        StartCoroutine(Break());
    }

    private IEnumerator Break()
    {
        if (GameMaster.isSoundOn == 0) SoundMaster.playBrick = true;
        enemykiller?.SetActive(true);
        yield return Wait.Seconds(0.1f);
        if (boxi != null) boxi.enabled = false;
        enemykiller?.SetActive(false);
        yield return Wait.Seconds(1.2f);
        gameObject.SetActive(false);
    }
}
