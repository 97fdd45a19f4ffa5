using System.Numerics;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>
/// The health and hit recovery of a foe that takes its hits through a weak point (the walker, the
/// lord, the mummy). Each frame the foe calls <see cref="TakeHits"/>, which reads the weak point's
/// flags in a fixed order (fire, enemy fire, box, stomp, jump), takes the damage with its pop-up
/// and health bar, and hands the outcome to the foe's own <see cref="DeadFire"/> and
/// <see cref="HeroHit"/>. A hit that leaves health starts <see cref="HitRecover"/>: the weak point
/// can be hit again after 0.1 s, the foe stands again after <see cref="recoveryDelay"/>.
/// </summary>
public abstract class FoeHealth : Component, IStepped
{
    public int scoreValue;
    public int counterSlot;
    public WeakPointScript? wp;
    public int currentHP;
    public float recoveryDelay = 0.6f;
    public GameObject[] dmgPop = Array.Empty<GameObject>();
    public GameObject? hpbarObj;
    public Slider? hpBar;
    public bool recovering;

    /// <summary>Damage of an enemy-fire hit and of a box hit.</summary>
    public const int EnemyFireDamage = 10, BoxDamage = 10;

    /// <summary>The hits a weak point collects, in the order a foe takes them.</summary>
    protected enum Hit { Fire, EnemyFire, Box, Stomp, Jump }

    /// <summary>Recoveries run as pooled sequences (a hit in play allocates nothing), numbered by the
    /// count of <see cref="StopRecoveries"/> calls when they started: a stopped one ends at its next step
    /// and does nothing more.</summary>
    private int _recoveryRound;

    protected FoeHealth(int scoreValue, int counterSlot, int currentHP)
    {
        this.scoreValue = scoreValue;
        this.counterSlot = counterSlot;
        this.currentHP = currentHP;
    }

    /// <summary>The critical roll of fire hits: an integer in [0, 20) of 5, 14 or 18.</summary>
    public static bool RollCritical()
    {
        int r = Rng.Range(0, 20);
        return r == 5 || r == 14 || r == 18;
    }

    /// <summary>The body a box hit throws up.</summary>
    protected abstract Rigidbody2D? Body { get; }

    /// <summary>Whether fire, enemy fire and box hits still count (a flag raised when not is cleared all the same).</summary>
    protected virtual bool CanBurn => true;

    /// <summary>Whether jump hits count; while not, the weak point's jump flag stays raised.</summary>
    protected virtual bool TakesJumps => true;

    /// <summary>Once true, the rest of this frame's hits are left unread.</summary>
    protected virtual bool Ended => false;

    /// <summary>What the foe does the moment a hit counts, before its damage.</summary>
    protected virtual void OnHit(Hit hit) { }

    /// <summary>After a fire, enemy-fire or box hit. The argument has no effect.</summary>
    public abstract void DeadFire(bool didCrit);

    /// <summary>After a stomp (true) or jump hit (false).</summary>
    protected abstract void HeroHit(bool stomped);

    /// <summary>The health bar starts full.</summary>
    protected void FillBar()
    {
        if (hpBar != null) { hpBar.maxValue = currentHP; hpBar.value = currentHP; }
    }

    /// <summary>Takes the hits the weak point collected, each flag cleared as it is read.</summary>
    protected void TakeHits()
    {
        var w = wp!;
        if (w.hitFire)
        {
            w.hitFire = false;
            if (CanBurn) { OnHit(Hit.Fire); TakeFire(PlayerControl.fbDmg); }
        }
        if (Ended) return;
        if (w.hitEFire)
        {
            w.hitEFire = false;
            if (CanBurn) { OnHit(Hit.EnemyFire); TakeFire(EnemyFireDamage); }
        }
        if (Ended) return;
        if (w.hitBox)
        {
            w.hitBox = false;
            if (CanBurn)
            {
                OnHit(Hit.Box);
                Take(BoxDamage, false);
                DeadFire(false);
                Body?.AddForce(new Vector2(Rng.Range(-100, 100), 500));
            }
        }
        if (Ended) return;
        if (w.playerStomped)
        {
            w.playerStomped = false;
            OnHit(Hit.Stomp);
            Take(PlayerControl.stompDmg, false);
            HeroHit(true);
        }
        if (Ended) return;
        if (w.hitPlayer && TakesJumps)
        {
            w.hitPlayer = false;
            OnHit(Hit.Jump);
            Take(PlayerControl.jumpDm, false);
            HeroHit(false);
        }
    }

    private void TakeFire(int baseDamage)
    {
        var (damage, crit) = FireDamage(baseDamage);
        Take(damage, crit);
        DeadFire(false);
    }

    private void Take(int damage, bool crit) => TakeDamage(ref currentHP, dmgPop, hpBar, damage, crit);

    /// <summary>A fire or enemy-fire hit's damage: double on a critical roll.</summary>
    public static (int damage, bool crit) FireDamage(int baseDamage)
    {
        bool crit = RollCritical();
        return (crit ? baseDamage * 2 : baseDamage, crit);
    }

    /// <summary>Damage off a foe's health, shown by one of its pop-ups and on its bar (every foe with health takes it so).</summary>
    public static void TakeDamage(ref int health, GameObject[] pops, Slider? bar, int damage, bool crit)
    {
        health -= damage;
        DmgPop.Show(pops, damage, crit);
        if (bar != null) bar.value = health;
    }

    public void PopDmg(int dmgRecieved, bool critted) => DmgPop.Show(dmgPop, dmgRecieved, critted);

    /// <summary>Starts a recovery beside any still running.</summary>
    protected void StartRecovery() => StepSequence.Start(this, _recoveryRound);

    protected void StopRecoveries() => _recoveryRound++;

    /// <summary>Seconds from the end of a recovery to the end of the hit.</summary>
    protected virtual float HitLastsAfterRecovery => 0.4f;

    /// <summary>After <see cref="recoveryDelay"/>, when health is left: the foe stands again.</summary>
    protected abstract void StandAgain();

    /// <summary>The moment <see cref="recovering"/> clears.</summary>
    protected abstract void Recovered();

    /// <summary>The end of the hit.</summary>
    protected abstract void HitOver();

    /// <summary>The hit recovery, one step at a time: the weak point can be hit again after 0.1 s, the foe
    /// stands again after <see cref="recoveryDelay"/>, recovers 0.1 s later and the hit ends after that.</summary>
    public float Step(int sequence, ref int step)
    {
        if (sequence != _recoveryRound) return StepSequence.End;
        switch (step++)
        {
            case 0:
                recovering = true;
                hpbarObj?.SetActive(true);
                if (wp != null) wp.canBoost = true;
                return 0.1f;
            case 1:
                if (wp != null) wp.canbeHit = true;
                return recoveryDelay;
            case 2:
                if (currentHP > 0) StandAgain();
                return 0.1f;
            case 3:
                recovering = false;
                Recovered();
                return HitLastsAfterRecovery;
            default:
                HitOver();
                return StepSequence.End;
        }
    }
}
