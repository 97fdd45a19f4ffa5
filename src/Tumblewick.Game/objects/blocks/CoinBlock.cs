using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// A coin block: releases its coins (or its hidden heart or mana bottle) once in its life, when
/// bumped from below or stomped from above. The number of coins is drawn one second after the
/// stage starts.
/// </summary>
public class CoinBlock : Component, IStepped
{
    /// <summary>Coins of a plain block by the draw a in [1, 10): one coin 6 times in 9, two 2 times, three once.</summary>
    internal static readonly int[] CoinsByDraw = { 0, 1, 1, 2, 1, 3, 1, 2, 1, 1 };
    public const int SuperBlockCoins = 6;

    public bool isOnGround;
    public BlockTrigger? trigger;
    public bool canBeTriggered;
    public bool isHeart, isAmmo, isCoin, isSuperCoin;
    public GameObject? content;
    public GameObject? enemykiller;
    public Transform? spawnPoint, spawnPointDown;
    public GemBox? gemi;
    public int nrofGems;
    public Rigidbody2D? contentRigi;
    public Transform? contentTransform;
    public Animator? anim;

    // made with the block, so its first switch-on in play (a random stage's filling) makes nothing
    private readonly Action _populateBoxes;

    public CoinBlock() { _populateBoxes = PopulateBoxes; }

    protected override void Start()
    {
        anim ??= GetComponent<Animator>();
        anim?.SetBool("super", isSuperCoin);
        Invoke(nameof(PopulateBoxes), _populateBoxes, 1f);
        canBeTriggered = true;
    }

    public void PopulateBoxes()
    {
        if (isHeart || isAmmo)
        {
            if (content != null)
            {
                contentRigi = content.GetComponent<Rigidbody2D>();
                contentTransform = content.transform;
            }
            return;
        }
        nrofGems = isSuperCoin ? SuperBlockCoins : CoinsByDraw[Rng.Range(1, 10)];
        gemi = GameObject.Find(ObjectNames.CoinPool)?.GetComponent<GemBox>();
    }

    protected override void Update()
    {
        if (!canBeTriggered || trigger == null) return;
        if (trigger.triggered)
        {
            canBeTriggered = false;
            StepSequence.Start(this, Bumped);
        }
        else if (trigger.triggeredStomp)
        {
            canBeTriggered = false;
            StepSequence.Start(this, Stomped);
        }
    }

    /// <summary>The two openings: a bump from below (the content comes out of the top) and a stomp from
    /// above (on the ground out of the top, in the air out of the bottom).</summary>
    private const int Bumped = 0, Stomped = 1;

    /// <summary>The steps both openings share: the kill box on top for 0.1 s, the box sound, the
    /// content out, and the animator stopped once the pop has played. A pooled sequence: it allocates nothing.</summary>
    public float Step(int sequence, ref int step)
    {
        switch (step++)
        {
            case 0:
                Open(sequence == Bumped ? "Pop" : "Pop2", stomped: sequence == Stomped);
                return 0.1f;
            case 1:
                enemykiller?.SetActive(false);
                return 0.8f;
            default:
                if (anim != null) anim.enabled = false;
                return StepSequence.End;
        }
    }

    private void Open(string popTrigger, bool stomped)
    {
        enemykiller?.SetActive(true);
        if (GameMaster.isSoundOn == 0) SoundMaster.playCoinBox = true;
        if (isAmmo || isHeart)
        {
            anim?.SetTrigger(popTrigger);
            if (!stomped) ReleaseContent(spawnAt: null, new Vector2(Rng.Range(-180, 300), 700));
            else if (isOnGround) ReleaseContent(spawnPoint, new Vector2(Rng.Range(-180, 300), 700));
            else ReleaseContent(spawnPointDown, new Vector2(Rng.Range(-300, 300), Rng.Range(-49, 1)));
        }
        else if (isCoin)
        {
            anim?.SetTrigger(popTrigger);
            GetGem(downwards: stomped);
        }
    }

    private void ReleaseContent(Transform? spawnAt, Vector2 force)
    {
        if (content == null) return;
        // Hit before the block was filled: take the content's parts now.
        contentRigi ??= content.GetComponent<Rigidbody2D>();
        contentTransform ??= content.transform;
        if (spawnAt != null) contentTransform.position = spawnAt.position;
        content.SetActive(true);
        contentRigi?.AddForce(force);
    }

    /// <summary>Releases every coin inside at once: upward from the top, or downward after a stomp.</summary>
    public void GetGem(bool downwards)
    {
        // A block hit before it was filled has neither pool nor count yet: fill it now, so an
        // early bump still pays out what the block holds.
        if (gemi == null) PopulateBoxes();
        if (gemi == null) return;
        bool fromBelow = downwards && !isOnGround;
        do
        {
            var at = fromBelow ? spawnPointDown : spawnPoint;
            var pos = at != null ? at.position : transform.position;
            var force = fromBelow
                ? new Vector2(Rng.Range(-200, 200), Rng.Range(-149, 1))
                : new Vector2(Rng.Range(20, 300), Rng.Range(650, 800));
            gemi.Release(pos, force);
            nrofGems--;
        } while (nrofGems > 0);
    }
}
