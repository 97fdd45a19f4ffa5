using System.Collections;
using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The hero's hearts during a stage: side contacts hurt with a knock-back and 2 s of blinking
/// safety, the last heart or a pit kills, checkpoints move the spawn point, and the game-over
/// screen's respawn brings the hero back there with full hearts.
/// </summary>
public class PlayerHealth : Component, IStepped
{
    public int health = 3;
    /// <summary>False from a death until the respawn has finished.</summary>
    public static bool isAlive;
    public bool canBeHit = true;
    public bool canFall = true;
    public bool canStomp = true;
    public bool justStomped;
    public Vector3 currentSpawnPoint;
    public bool refilling;
    public int missingHp;
    public SensorSides? right;
    public SensorBot? Sensbot;
    public GameObject? bot;
    public SpriteRenderer?[] sprites = Array.Empty<SpriteRenderer?>();
    public Color defaultCol = Color.White, hitCol = new(1f, 0.35f, 0.35f, 0.85f);
    public Collider2D? pBox, tBox;
    public ParticleSystem? partic;
    public AudioClip? s_hit, s_die;
    public PlayerControl? playercon;
    public HUDScript? hudi;
    public CameraFollow? camfol;
    public Transform? camtrans;
    /// <summary>The stage's lower bound: a dead hero's body falls no further (the world scene sets it).</summary>
    public float lowerBound = float.NegativeInfinity;

    private AudioSource? _audi;
    private Rigidbody2D? _rigi;

    protected override void Start()
    {
        canStomp = true;
        var cam = GameObject.Find(ObjectNames.MainCamera);
        camfol = cam?.GetComponent<CameraFollow>();
        camtrans = cam?.transform;
        hudi = GameObject.Find(ObjectNames.Hud)?.GetComponent<HUDScript>();
        playercon = GetComponent<PlayerControl>();
        _audi = GetComponent<AudioSource>();
        _rigi = GetComponent<Rigidbody2D>();
        SetSpawnPoint();
        health = GameMaster.playerHealth;
        canFall = canBeHit = true;
        isAlive = true;
    }

    private static bool SoundOn => GameMaster.isSoundOn == 0;

    private void Heart(int i, string trigger)
    {
        var hearts = hudi?.uihearts;
        if (hearts != null && i >= 1 && i < hearts.Length) hearts[i]?.SetTrigger(trigger);
    }

    private void PlaySound(AudioClip? clip)
    {
        if (!SoundOn || _audi == null || clip == null) return;
        _audi.clip = clip;
        _audi.pitch = 1.2f;
        _audi.Play();
    }

    protected override void Update()
    {
        if (refilling)
        {
            if (missingHp > 0) { missingHp--; HealthUp(); }
            else refilling = false;
        }

        if (GameMaster.itemInUse.Length > 0 && GameMaster.itemInUse[0]) canBeHit = false;

        // A body without colliders falls through everything: it comes to rest at the stage's lower bound.
        if (!isAlive && _rigi != null && _rigi.bodyType == RigidbodyType2D.Dynamic && transform.position.Y < lowerBound)
        {
            _rigi.bodyType = RigidbodyType2D.Kinematic;
            _rigi.velocity = Vector2.Zero;
            var p = transform.position;
            transform.position = new Vector3(p.X, lowerBound, p.Z);
        }

        // A landing on a weak point is taken before side contacts: when the feet and the sides
        // report in the same step, the jump hit wins, whichever sensor reported first.
        if (Sensbot != null && Sensbot.trigEnemyHit) OpenStompWindow();

        if (right != null && right.trigEnemy)
        {
            right.trigEnemy = false;
            if (canBeHit && !justStomped && (playercon?.stompReady ?? true))
            {
                canBeHit = false;
                TakeHit();
            }
        }
    }

    /// <summary>A landing on a foe's weak point: side contacts do no harm for the next 0.2 s.
    /// The feet sensor opens it, and so does the weak point that the hero's feet struck.</summary>
    public void OpenStompWindow()
    {
        if (!canStomp) return;
        justStomped = true;
        canStomp = false;
        StepSequence.Start(this, StompWindow);
    }

    /// <summary>The hero's timed sequences, on pooled records (a stomp or a hit in play allocates
    /// nothing): the stomp window, and the blinking recovery after a hit that left N hearts (Recovering + N).</summary>
    private const int StompWindow = 0, Recovering = 1;

    public float Step(int sequence, ref int step)
    {
        if (sequence == StompWindow)
        {
            switch (step++)
            {
                case 0: return 0.1f;
                case 1: canStomp = true; return 0.1f;
                default: justStomped = false; return StepSequence.End;
            }
        }
        return RecoverStep(sequence - Recovering, step++);
    }

    private void TakeHit()
    {
        playercon?.GotHit();
        LoseHeart();
        bot?.SetActive(false);
    }

    private void KnockBack(float x, float y, bool stopFirst)
    {
        if (right == null) return;
        float dir;
        if (right.hitRight) dir = -1;
        else if (right.hitLeft) dir = 1;
        else return;
        right.hitRight = right.hitLeft = false;
        if (playercon != null) playercon.moveForce = -playercon.moveForce;
        if (_rigi != null)
        {
            if (stopFirst) _rigi.velocity = Vector2.Zero;
            _rigi.velocity = new Vector2(dir * x, y);
        }
    }

    private void LoseHeart()
    {
        if (health > 1)
        {
            playercon?.CancelStomp();
            KnockBack(7, 25, false);
            health--;
            PlaySound(s_hit);
            StepSequence.Start(this, Recovering + health);
        }
        else if (health == 1)
        {
            KnockBack(8, 22, true);
            health = 0;
            PlaySound(s_die);
            hudi?.ReportDeath(transform.position.X, "enemy");
            Heart(1, "Hlose");
            Die();
        }
    }

    private void Tint(Color c)
    {
        foreach (var s in sprites) if (s != null) s.color = c;
    }

    /// <summary>Step <paramref name="step"/> of the blinking recovery after a hit that left <paramref name="left"/> hearts.</summary>
    private float RecoverStep(int left, int step)
    {
        switch (step)
        {
            case 0:
                if (GetComponent<ICostumeRenderers>() is { } worn && sprites.Length >= 2)
                {
                    sprites[0] = worn.hatRenderer;
                    sprites[1] = worn.jacketRenderer;
                }
                Tint(hitCol);
                return 0.2f;
            case 1:
                Heart(left + 1, "Hlose");
                bot?.SetActive(true);
                if (playercon != null) playercon.moveForce = 0.3f;
                Tint(defaultCol);
                return 0.2f;
            case 2: Tint(hitCol); return 0.2f;
            case 3: Tint(defaultCol); return 0.2f;
            case 4: Tint(hitCol); return 0.4f;
            case 5: Tint(defaultCol); return 0.4f;
            case 6: Tint(hitCol); return 0.4f;
            default:
                Tint(defaultCol);
                canBeHit = true;
                return StepSequence.End;
        }
    }

    private void Die()
    {
        if (transform.parent != null) transform.SetParent(null, true);
        playercon?.CancelStomp();
        if (pBox != null) pBox.enabled = false;
        if (tBox != null) tBox.enabled = false;
        isAlive = false;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(Tags.FallZone) && canFall)
        {
            for (int i = 1; i <= health; i++) Heart(i, "Hlose");
            canFall = false;
            health = 0;
            hudi?.ReportDeath(transform.position.X, "fall");
            PlaySound(s_die);
            if (_rigi != null) _rigi.velocity = Vector2.Zero;
            Die();
        }
        else if (other.CompareTag(Tags.Checkpoint))
        {
            SetSpawnPoint();
        }
    }

    /// <summary>Adds one heart within the capacity.</summary>
    public void HealthUp()
    {
        if (isAlive) partic?.Play();
        int max = GameMaster.playerMaxHealth;
        switch (health)
        {
            case 1: health = 2; Heart(2, "Hgain"); break;
            case 2: health = 3; Heart(3, "Hgain"); break;
            case 3 when max >= 4: health = 4; Heart(4, "Hgain"); break;
            case 4 when max >= 5: health = 5; Heart(5, "Hgain"); break;
            case 5 when max > 5: health = 6; Heart(6, "Hgain"); break;
        }
    }

    /// <summary>Refills to full capacity, one heart per frame.</summary>
    public void Refill()
    {
        refilling = true;
        missingHp = GameMaster.playerMaxHealth - health;
    }

    public void SetSpawnPoint() => currentSpawnPoint = transform.position;

    /// <summary>Brings the hero back at the spawn point with full hearts.</summary>
    public void Respawn() => StartCoroutine(Respawning());

    private IEnumerator Respawning()
    {
        if (_rigi != null) _rigi.bodyType = RigidbodyType2D.Kinematic;
        playercon?.CancelStomp();
        yield return Wait.Seconds(0.2f);
        hudi?.blackMask?.SetActive(true);
        yield return Wait.Seconds(1f);
        playercon?.anim?.SetTrigger("moveSpawn");
        bot?.SetActive(true);
        if (_rigi != null) _rigi.velocity = Vector2.Zero;
        var sp = currentSpawnPoint;
        transform.position = new Vector3(sp.X, sp.Y + 2f, 0);
        if (camtrans != null) camtrans.position = new Vector3(sp.X, sp.Y, 0);
        yield return Wait.Seconds(0.6f);
        hudi?.blackMask?.SetActive(false);
        yield return Wait.Seconds(0.8f);
        health = 1;
        Heart(1, "Hgain");
        yield return Wait.Seconds(0.1f);
        while (health != GameMaster.playerMaxHealth)
        {
            int before = health;
            HealthUp();
            yield return Wait.Seconds(0.1f);
            yield return null;
            // A capacity outside 1..6 never fills; stop rather than loop for ever.
            if (health == before) break;
        }
        hudi?.controlButtons?.SetActive(true);
        playercon?.anim?.SetTrigger("spawn");
        playercon?.PlaySpawnVfx();
        yield return Wait.Seconds(0.2f);
        if (_rigi != null) _rigi.bodyType = RigidbodyType2D.Dynamic;
        canBeHit = true;
        if (pBox != null) pBox.enabled = true;
        if (tBox != null) tBox.enabled = true;
        canFall = true;
        isAlive = true;
        if (hudi != null) { hudi.gameOver = false; hudi.pauseItem = false; }
    }
}

/// <summary>The renderers of the worn hat and jacket, which the hit blink tints too (the wardrobe provides them).</summary>
public interface ICostumeRenderers
{
    SpriteRenderer? hatRenderer { get; }
    SpriteRenderer? jacketRenderer { get; }
}
