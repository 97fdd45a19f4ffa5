using System.Collections;
using System.Globalization;
using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The hero's mana-powered abilities (stomp dive, fireballs, coin magnet); the pipe travel is in
/// PlayerControl.Pipes.cs. Costs, strengths and durations come from per-level tables indexed
/// by the skill levels, so shop upgrades make the abilities cheaper or stronger.
/// They plug into the movement half through its ability hooks (creation, frame steps 1, 7 and 11,
/// trigger contacts, the hit that cancels a dive, the on-screen buttons).
/// </summary>
public partial class PlayerControl
{
    // Per-level tables: index = skill level 1..6 (entry 0 is a fallback for a level never bought), from SkillTables.
    public int[] maxMana = SkillTables.Copy(SkillTables.ManaCapacity);
    public int[] mRestored = SkillTables.Copy(SkillTables.ManaRestored);
    public int[] mCostFireball = SkillTables.Copy(SkillTables.FireballCost);
    public int[] mCostStomp = SkillTables.Copy(SkillTables.StompCost);
    public int[] mCostMagnet = SkillTables.Copy(SkillTables.MagnetCost);
    public int[] dmgFb = SkillTables.Copy(SkillTables.FireballDamage);
    public int[] dmgStomp = SkillTables.Copy(SkillTables.StompDamage);
    public int[] dmgJumpOn = SkillTables.Copy(SkillTables.JumpOnDamage);
    public float[] durMagnet = SkillTables.Seconds(SkillTables.MagnetSeconds);

    /// <summary>Damage values the foes read: set from the skill levels when the hero is created.</summary>
    public static int fbDmg = StartFireDamage, jumpDm = StartJumpDamage, stompDmg = StartStompDamage;
    public const int StartFireDamage = 10, StartJumpDamage = 5, StartStompDamage = 20;
    /// <summary>The double-coins item is running.</summary>
    public static bool doubleGemMode;

    /// <summary>The class-wide values back to their start (part of the game's one reset).</summary>
    internal static void ResetClassWide()
    {
        fbDmg = StartFireDamage;
        jumpDm = StartJumpDamage;
        stompDmg = StartStompDamage;
        doubleGemMode = false;
    }

    public int currentMana;
    public Slider? manaBar;
    public bool chilliMode;
    public bool canShoot = true, canMagnet = true, canStomp = true;
    public bool stomping;
    /// <summary>A stomp is armed to land: the impact has not happened yet.</summary>
    public bool canDust;
    public GameObject[] fireballs = Array.Empty<GameObject>();
    public Transform? shoothere;
    public GameObject? magnetObj;
    public GameObject? botKiller, stompKiller, boxStomper;
    public ParticleSystem? flameDash, flameRing, stompDust, spawnVfx;
    public CameraFollow? camfol;
    public HUDScript? hudi;
    public PlayerHealth? healthi;

    // Item pieces shown at the hero while an item runs (the item controller drives them).
    public GameObject[] itemInv = Array.Empty<GameObject>();
    public GameObject? jBlock;
    public Animator? bubbleShield;
    public ParticleSystem? bubblefx;

    /// <summary>Fireball cooldown, magnet cooldown after it switches off, and the stomp's waits.</summary>
    public const float ShootCooldown = 0.5f, MagnetCooldown = 0.5f;
    /// <summary>Dive speed factor: the velocity is set anew every frame to (0, -5220 × frame time).</summary>
    public const float StompDiveFactor = 5220f;
    public const float StompShakePower = 0.25f, StompShakeTime = 0.24f;
    public const float ImpactGravityScale = 2.2f;

    private static int Level(int lvl, int[] table) => Math.Clamp(lvl, 0, table.Length - 1);
    private static int At(int[] table, int lvl) => table.Length == 0 ? 0 : table[Level(lvl, table)];
    private static float At(float[] table, int lvl) => table.Length == 0 ? 0 : table[Math.Clamp(lvl, 0, table.Length - 1)];

    public int ManaCapacity => At(maxMana, GameMaster.skillvlManaPot);
    public int FireballCost => At(mCostFireball, GameMaster.skillvlFireBall);
    public int StompCost => At(mCostStomp, GameMaster.skillvlStomp);
    public int MagnetCost => At(mCostMagnet, GameMaster.skillvlMagnet);
    public int ManaRestored => At(mRestored, GameMaster.skillvlManaPot);
    public float MagnetDuration => At(durMagnet, GameMaster.skillvlMagnet);

    private bool AbilityAllowed => PlayerHealth.isAlive && !GoalScript.goalReached;

    /// <summary>Ability set-up when the hero is created (beside the movement set-up).</summary>
    partial void AbilitiesAwake()
    {
        fbDmg = At(dmgFb, GameMaster.skillvlFireBall);
        jumpDm = At(dmgJumpOn, GameMaster.skillvlJumpOn);
        stompDmg = At(dmgStomp, GameMaster.skillvlStomp);
        currentMana = GameMaster.playerMana;
        hudi ??= GameObject.Find(ObjectNames.Hud)?.GetComponent<HUDScript>();
        healthi ??= GetComponent<PlayerHealth>();
        camfol ??= GameObject.Find(ObjectNames.MainCamera)?.GetComponent<CameraFollow>();
        manaBar ??= hudi?.manaBar;
        if (manaBar != null)
        {
            manaBar.maxValue = ManaCapacity;
            manaBar.value = currentMana;
        }
        ObjectTemplates.AbilityKit(this, engine.assets);
        canShoot = canMagnet = canStomp = true;
        doubleGemMode = false;
    }

    /// <summary>The HUD hands itself over when it starts: the hero takes it and its mana bar.</summary>
    partial void AbilitiesBindHud(HUDScript hud)
    {
        hudi = hud;
        BindHud();
    }

    /// <summary>Takes the HUD and its mana bar once they exist (the HUD may be made after the hero).</summary>
    private void BindHud()
    {
        hudi ??= GameObject.Find(ObjectNames.Hud)?.GetComponent<HUDScript>();
        if (manaBar == null && hudi?.manaBar != null)
        {
            manaBar = hudi.manaBar;
            manaBar.maxValue = ManaCapacity;
            manaBar.value = currentMana;
        }
    }

    private int _shownMana = int.MinValue, _shownCap = int.MinValue;

    /// <summary>Frame step 1: the fireball damage (doubled by the chilli) and the mana text.</summary>
    partial void AbilitiesRefresh()
    {
        if (manaBar == null) BindHud();
        fbDmg = At(dmgFb, GameMaster.skillvlFireBall) * (chilliMode ? 2 : 1);
        var label = hudi?.manaBarText;
        // The label is written only when a number changes, into its own buffer (no string is made).
        if (label != null && (_shownMana != currentMana || _shownCap != ManaCapacity))
        {
            _shownMana = currentMana;
            _shownCap = ManaCapacity;
            label.SetNumbers(currentMana, " / ", _shownCap);
        }
    }

    /// <summary>Frame step 7: the mana bar follows the mana, and mana above capacity is cut back.</summary>
    partial void AbilitiesMana()
    {
        if (manaBar != null) manaBar.value = currentMana;
        int cap = ManaCapacity;
        if (currentMana > cap) currentMana = cap;
    }

    /// <summary>What the HUD draws on the ability buttons (cost labels and their colours) and health reads.</summary>
    partial void AbilitiesView(ref AbilityView view)
    {
        view.currentMana = currentMana;
        view.maxMana = ManaCapacity;
        view.costFireball = FireballCost;
        view.costStomp = StompCost;
        view.costMagnet = MagnetCost;
        view.chilliMode = chilliMode;
        view.stompReady = canStomp;
    }

    /// <summary>The on-screen ability buttons: 0 fireball, 1 stomp, 2 magnet, 3 dig down, 4 climb up.</summary>
    partial void AbilitiesButton(int which)
    {
        switch (which)
        {
            case 0: ShootFireBall(); break;
            case 1: StompAttack(); break;
            case 2: MagnetSkill(); break;
            case 3: UGButton(); break;
            case 4: UPButton(); break;
        }
    }

    partial void AbilitiesPlaySpawnVfx() => spawnVfx?.Play();

    // ---- fireballs ----

    /// <summary>The fire button.</summary>
    public void ShootFireBall()
    {
        if (inQsand) return;
        if (!canShoot || !AbilityAllowed) return;
        if (!chilliMode && currentMana < FireballCost) return;
        var ball = TakeFireball();
        if (ball == null) return; // every shot is still in flight: this press is skipped
        anim?.SetTrigger("shoot");
        ball.SetActive(true);
        if (shoothere != null) ball.transform.position = shoothere.position;
        if (!chilliMode) currentMana -= FireballCost;
        StartCoroutine(ShootCooldownRoutine());
    }

    /// <summary>A random inactive fireball of the pool; a few draws, then a scan; null when all fly.</summary>
    private GameObject? TakeFireball()
    {
        var ball = Pools.TakeInactive(fireballs, draws: 8);
        if (ball == null) PoolDry.Report("fireball");
        return ball;
    }

    private IEnumerator ShootCooldownRoutine()
    {
        canShoot = false;
        yield return Wait.Seconds(ShootCooldown);
        canShoot = true;
    }

    // ---- magnet ----

    /// <summary>The magnet button.</summary>
    public void MagnetSkill()
    {
        if (!canMagnet || currentMana < MagnetCost || !AbilityAllowed) return;
        magnetObj?.SetActive(true);
        canMagnet = false;
        currentMana -= MagnetCost;
        StartCoroutine(MagnetRoutine());
    }

    private IEnumerator MagnetRoutine()
    {
        if (GameMaster.isSoundOn == 0) SoundMaster.playMag = true;
        yield return Wait.Seconds(MagnetDuration);
        magnetObj?.SetActive(false);
        yield return Wait.Seconds(MagnetCooldown);
        canMagnet = true;
    }

    // ---- stomp dive ----

    /// <summary>The stomp button: only in the air, with the mana for it.</summary>
    public void StompAttack()
    {
        if (!canStomp || currentMana < StompCost || !AbilityAllowed || grounded) return;
        botKiller?.SetActive(false);
        canDust = true;
        canStomp = false;
        canShoot = false;
        anim?.SetTrigger("stomp");
        stomping = true;
        currentMana -= StompCost;
        StartCoroutine(StompRoutine());
    }

    private IEnumerator StompRoutine()
    {
        yield return Wait.Seconds(0.1f);
        anim?.SetBool("stompDown", true);
        goingDown = true;
        if (rigi != null)
        {
            rigi.bodyType = RigidbodyType2D.Kinematic;
            rigi.velocity = Vector2.Zero;
        }
        flameDash?.Play();
        stompKiller?.SetActive(true);
        yield return Wait.Seconds(0.4f);
        if (GameMaster.isSoundOn == 0) SoundMaster.playWhoosh = true;
        anim?.SetTrigger("stompGo");
        if (rigi != null) rigi.bodyType = RigidbodyType2D.Dynamic;
        yield return Wait.Seconds(0.1f);
        while (stomping)
        {
            // The sand swallows the dive: it ends where it meets quicksand, without an impact.
            if (inQsand) { SandEndsDive(); break; }
            if (rigi != null)
            {
                rigi.gravityScale = graScale;
                rigi.velocity = new Vector2(0, -StompDiveFactor * Time.deltaTime);
            }
            yield return Wait.Frame;
        }
        if (canDust && rigi != null) rigi.velocity = Vector2.Zero;
        RestoreGravity();
        anim?.SetBool("stompDown", false);
        goingDown = false;
        yield return Wait.Seconds(0.4f);
        botKiller?.SetActive(true);
        stompKiller?.SetActive(false);
        canShoot = true;
        yield return Wait.Seconds(0.5f);
        canStomp = true;
    }

    /// <summary>Frame step 11, when the landing segment touches ground: the dive's impact.</summary>
    partial void AbilitiesLanding() => StompImpact();

    /// <summary>The dive meets firm ground: impact ring, dust, the block-stomping box and a shake.</summary>
    internal void StompImpact()
    {
        if (!canDust || inQsand) return;
        stomping = false;
        canDust = false;
        if (rigi != null) rigi.gravityScale = ImpactGravityScale;
        boxStomper?.SetActive(true);
        flameRing?.Play();
        flameDash?.Stop();
        anim?.SetTrigger("stompImp");
        if (GameMaster.isSoundOn == 0) SoundMaster.playImpact = true;
        CameraFollow.ShakeCamera(StompShakePower, StompShakeTime);
        stompDust?.Play();
    }

    /// <summary>The dive meets quicksand: it stops there and the hero sinks like anyone in the sand.</summary>
    private void SandEndsDive()
    {
        stomping = false;
        canDust = false;
        if (rigi != null) rigi.velocity = Vector2.Zero;
        flameDash?.Stop();
    }

    /// <summary>A hit, a death, a respawn or a pipe trip ends the dive without an impact.</summary>
    partial void AbilitiesCancelStomp()
    {
        stomping = false;
        canDust = false;
        RestoreGravity();
    }

    /// <summary>
    /// The body's gravity outside a dive: the hero's tuned scale, or the quicksand's once he has
    /// touched it. The dive and the impact change it for their moments only.
    /// </summary>
    internal void RestoreGravity()
    {
        if (rigi != null) rigi.gravityScale = inQsand ? graScale : tunedGravity;
    }
}

